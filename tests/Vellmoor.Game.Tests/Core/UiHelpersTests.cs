/*
 * Tests a button component that posts a hub message, a sum of child heights and a width setter.
 * Scenes are built inside the callback given to CoreFixture.Host, after which the test steps
 * frames or reads the objects it captured. xUnit creates the class anew for each test, so each one
 * gets its own fixture, disposed afterwards.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Tests.Core;

[Collection("Game")]
public sealed class UiHelpersTests : IDisposable
{
    private readonly CoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void GlobalHubButton_PostsItsIdOncePerClick_WithoutPayload()
    {
        var untyped = 0;
        var typed = 0;
        // The same message gets two handlers, one without payload and one expecting a string, so
        // the counts show which form of post was used.
        GlobalHub.Connect(Messages.DetectIdealQualityPreset, () => untyped++);
        GlobalHub.Connect<string>(Messages.DetectIdealQualityPreset, _ => typed++);
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1280f, 720f));
            UiFactory.CreateEventSystem();
            var button = UiFactory.CreateButton("Detect", canvas.Transform, "Detect", Vector2.Zero, new Vector2(200f, 80f),
                Color.White, Color.Black);
            button.SceneObject.AddComponent<GlobalHubButton>().message = Messages.DetectIdealQualityPreset;
        });
        host.RunFrames(2);

        for (var click = 0; click < 2; click++)
        {
            // The point is the middle of the 1280 by 720 reference resolution, where the button
            // placed at zero is expected.
            host.Platform.MoveMouse(new Vector2(640f, 360f));
            // Press and release are each followed by frames, so they are handled apart. Posting on
            // both would give 4 instead of 2.
            host.Platform.MouseButton(MouseButton.Left, true);
            host.RunFrames(2);
            host.Platform.MouseButton(MouseButton.Left, false);
            host.RunFrames(2);
        }

        Assert.Equal((2, 0), (untyped, typed));
    }

    [Fact]
    public void GlobalHubButton_WithoutAButton_IsLoggedAndPostsNothing()
    {
        // No frames are run here, so the warning must be logged by the time Host returns.
        using var host = CoreFixture.Host(_ =>
            new SceneObject("Lonely").AddComponent<GlobalHubButton>().message = Messages.OpenMediationDebugger);

        Assert.True(fixture.LogSink.Contains(LogLevel.Warning, "GlobalHubButton on 'Lonely' has no button"));
    }

    [Fact]
    public void TotalHeightOfChildren_CountsActiveDirectChildrenOnly()
    {
        RectTransform? list = null;
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            list = UiFactory.CreateRect("List", canvas.Transform, Vector2.Zero, new Vector2(400f, 600f));
            UiFactory.CreateRect("A", list.Transform, Vector2.Zero, new Vector2(400f, 120f));
            var b = UiFactory.CreateRect("B", list.Transform, Vector2.Zero, new Vector2(400f, 80f));
            UiFactory.CreateRect("Nested", b.Transform, Vector2.Zero, new Vector2(400f, 500f));
            UiFactory.CreateRect("Hidden", list.Transform, Vector2.Zero, new Vector2(400f, 1000f)).SceneObject.SetActive(false);
        });

        // A and B give 120 + 80 = 200. Counting Nested as well would give 700, and counting Hidden
        // would give 1200.
        Assert.Equal(200f, UtilityMethods.GetTotalHeightOfChildren(list!));
    }

    [Fact]
    public void SetSizeDeltaX_ChangesTheWidthAndKeepsTheHeight()
    {
        var rect = SceneObject.Template("Slider").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 60f);

        rect.SetSizeDeltaX(300f);

        Assert.Equal(new Vector2(300f, 60f), rect.SizeDelta);
    }
}
