using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

[Collection("Game")]
public sealed class SmallComponentTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: false));
        core.Dispose();
    }

    [Fact]
    public void Spinner_ShowsItsSpritesInTurn_AndWithoutSpritesDoesNothing()
    {
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.Whole(new Texture2D("s" + i, 2, 2))).ToArray();
        LoadingSpinner? spinner = null;
        LoadingSpinner? empty = null;
        using var host = CoreFixture.Host(_ =>
        {
            var obj = new SceneObject("Spinner");
            obj.AddComponent<RectTransform>();
            spinner = obj.AddComponent<LoadingSpinner>();
            spinner.spinnerImage = obj.AddComponent<Image>();
            spinner.spinnerSprites = sprites;
            spinner.spriteChangeDuration = 0.05f;
            empty = new SceneObject("Empty").AddComponent<LoadingSpinner>();
        });
        var seen = new List<int>();
        for (var i = 0; i < 40 && seen.Count < 5; i++)
        {
            host.RunFrames(1);
            var index = Array.IndexOf(sprites, spinner!.spinnerImage!.Sprite);
            if (index >= 0 && (seen.Count == 0 || seen[^1] != index))
            {
                seen.Add(index);
            }
        }
        Assert.Equal([1, 2, 3, 0, 1], seen);
        Assert.Equal(0, empty!.spriteIndex);
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Message.Contains("LoadingSpinner"));
    }

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, true)]
    public void PlatformObjects_DecideAtCreation(bool mobile, bool dev, bool nonMobileShown, bool mobileShown)
    {
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: mobile));
        SceneObject? mobileOnly = null, nonMobile = null, devOnly = null;
        using var host = new GameHost(new Scene(s =>
        {
            mobileOnly = new SceneObject("MobileOnly");
            mobileOnly.AddComponent<MobileOnlyObject>();
            nonMobile = new SceneObject("NonMobile");
            nonMobile.AddComponent<NonMobileOnlyObject>();
            devOnly = new SceneObject("DevOnly");
            devOnly.AddComponent<DevBuildOnlyObject>();
        }), new GameHostOptions { IsDevBuild = dev });
        host.RunFrames(1);
        Assert.Equal(mobileShown, mobileOnly!.ActiveSelf);
        Assert.Equal(nonMobileShown, nonMobile!.ActiveSelf);
        Assert.Equal(dev, devOnly!.ActiveSelf);
    }

    private sealed class Scene(Action<Vellmoor.Engine.Core.Scene> build) : ISceneBuilder
    {
        public string Name => "Components";

        public void Build(Vellmoor.Engine.Core.Scene scene) => build(scene);
    }

    [Fact]
    public void CollapsibleGroup_FoldsToItsHeader_AndOpensToItsShownRows()
    {
        CollapsibleGroup? group = null;
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var rect = UiFactory.CreateRect("Group", canvas.Transform, Vector2.Zero, new Vector2(300f, 10f));
            var header = UiFactory.CreateRect("Header", rect.Transform, Vector2.Zero, new Vector2(300f, 40f));
            UiFactory.CreateRect("Row1", rect.Transform, Vector2.Zero, new Vector2(300f, 30f));
            UiFactory.CreateRect("Hidden", rect.Transform, Vector2.Zero, new Vector2(300f, 500f)).SceneObject.SetActive(false);
            group = rect.SceneObject.AddComponent<CollapsibleGroup>();
            group.headerRectTransform = header;
            group.button = header.SceneObject.AddComponent<Button>();
        });
        host.RunFrames(2);
        var rect = group!.rectTransform!;
        Assert.Equal(70f, rect.SizeDelta.Y, 1);
        group.button!.OnClick.Invoke();
        host.RunFor(CollapsibleGroup.tweenDuration + 0.1f);
        Assert.True(group.collapsed);
        Assert.Equal(40f, rect.SizeDelta.Y, 1);
        group.ExpandImmediately();
        Assert.Equal(70f, rect.SizeDelta.Y, 1);
        Assert.False(group.collapsed);
    }
}
