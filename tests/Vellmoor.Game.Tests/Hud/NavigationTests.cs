/*
 * Drives a small menu of two buttons with a simulated gamepad and keyboard. Host installs a poll
 * callback that copies this class's pad fields into the engine's input whenever the platform is
 * polled, so a test changes a field and then runs a frame to make it count. UsePad brings the pad
 * into use and is called before the tests look at the frame. Input state is static in InputHelper,
 * so it is reset both before and after each test.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.Tests.Player;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

/// <summary>Gamepad navigation: the event system's names follow the device, and the focus frame follows the selection.</summary>
[Collection("Game")]
public sealed class NavigationTests : IDisposable
{
    private readonly CoreFixture core = new();
    /// <summary>
    /// Together with leftX this is the simulated pad's state; a change has no effect until the next
    /// poll.
    /// </summary>
    private bool padConnected;
    private float leftX;
    /// <summary>
    /// Set by the build callback in Host, so this and the three fields below are null until a test
    /// has called it.
    /// </summary>
    private EventSystem? events;
    private HUDNavigationManager? manager;
    private Button? first;
    private Button? second;

    public NavigationTests() => InputHelper.Init();

    /// <summary>
    /// Resets the static input state before the core fixture is torn down, so the next test does
    /// not begin with the pad still marked as in use.
    /// </summary>
    public void Dispose()
    {
        InputHelper.Init();
        core.Dispose();
    }

    /// <summary>
    /// Builds the menu, then installs the poll callback and runs two frames with the pad still
    /// unconnected. The two buttons differ in place and size, so a frame left on the wrong one
    /// shows up in the measurements. The caller disposes the host.
    /// </summary>
    private GameHost Host()
    {
        var host = CoreFixture.Host(scene =>
        {
            scene.Application.CreateObject("Snapshots").AddComponent<SnapshotDriver>();
            events = UiFactory.CreateEventSystem();
            var canvas = UiFactory.CreateCanvas("Menu", 0, UiStyle.Reference);
            first = UiStyle.Button(UiStyle.Place("First", canvas.Transform, 100f, 100f, 300f, 60f), "一");
            second = UiStyle.Button(UiStyle.Place("Second", canvas.Transform, 100f, 400f, 200f, 80f), "二");
            manager = GameUiBuilder.BuildNavigation(events);
        });
        host.Platform.Poll = app =>
        {
            var pad = app.Input.Gamepad(0);
            pad.Connected = padConnected;
            pad.Name = "Xbox Wireless Controller";
            pad.Axes[InputMap.PadAxis.LeftX] = leftX;
            // Both triggers are held at -1 on every poll, so the stick is the one pad control
            // whose value a test changes.
            pad.Axes[InputMap.PadAxis.LeftTrigger] = -1f;
            pad.Axes[InputMap.PadAxis.RightTrigger] = -1f;
        };
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Connects the pad and lets 1.1 seconds pass before touching the stick, so the connection is
    /// noticed first. One frame of 0.9 then marks the pad as the device in use, and the stick
    /// returns to 0 so that it does not go on pushing the selection. The closing assertion makes a
    /// failed switch show here, not later in the test.
    /// </summary>
    private void UsePad(GameHost host)
    {
        padConnected = true;
        host.RunFor(1.1f);
        leftX = 0.9f;
        host.RunFrames(1);
        leftX = 0f;
        host.RunFrames(1);
        Assert.True(InputHelper.ControllerInputActive);
    }

    /// <summary>
    /// Gives centre and size as the object's screen rectangle has them, so that objects under
    /// different canvases can be compared.
    /// </summary>
    private static (Vector2 Centre, Vector2 Size) Screen(SceneObject o)
    {
        var rect = o.GetComponent<RectTransform>()!.ScreenRect;
        return (rect.Center, rect.Size);
    }

    /// <summary>
    /// The counter is connected after start-up, so it sees the switches alone: one reset when the
    /// pad takes over, a second when the W key hands control back to the keyboard.
    /// </summary>
    [Fact]
    public void ThePad_SwitchesTheInterfaceToItsOwnNames_AndAsksForTheDefaultSelection()
    {
        using var host = Host();
        var resets = 0;
        GlobalHub.Connect(Messages.ResetSelectedNavigableObject, () => resets++);

        UsePad(host);
        Assert.Equal("HorizontalJoystick", events!.HorizontalAxis);
        Assert.Equal("SubmitJoystick", events.SubmitButton);
        Assert.Equal("BackJoystick", events.CancelButton);
        Assert.Equal(1, resets);

        host.Platform.KeyDown(Key.W);
        host.RunFrames(1);
        Assert.Equal("Horizontal", events.HorizontalAxis);
        Assert.Equal("Submit", events.SubmitButton);
        Assert.Equal(2, resets);
    }

    /// <summary>
    /// The wait is a little longer than the move, so the frame has settled when measured. Its
    /// offset is in canvas units and is multiplied by the scale factor to compare with pixels.
    /// Halfway through the second move the centre must lie between the two buttons with a pixel to
    /// spare on each side, which rules out both a jump and a standstill. Min and Max keep the check
    /// independent of which button is higher.
    /// </summary>
    [Fact]
    public void TheFrame_GrowsOverTheSelectedControlInFourTenths_AndGlidesToTheNext()
    {
        using var host = Host();
        var frame = manager!.navigationFrame!;
        var frameObject = frame.SceneObject;
        UsePad(host);

        manager.Select(first!.SceneObject);
        Assert.True(frame.Shown);
        host.RunFor(NavigationFrame.MoveSeconds + 0.05f);
        var target = Screen(first.SceneObject);
        var scale = frameObject.GetComponent<RectTransform>()!.Canvas!.ScaleFactor;
        var (centre, size) = Screen(frameObject);
        Assert.Equal(target.Centre.X, centre.X, 1);
        Assert.Equal(target.Centre.Y, centre.Y, 1);
        Assert.Equal(target.Size.X + frame._frameOffset.X * scale, size.X, 1);

        // The event system's own selection change is followed too, over the same time.
        events!.SetSelected(second!.SceneObject);
        host.RunFor(NavigationFrame.MoveSeconds / 2f);
        var halfway = Screen(frameObject).Centre;
        var next = Screen(second.SceneObject);
        Assert.InRange(halfway.Y, Math.Min(target.Centre.Y, next.Centre.Y) + 1f, Math.Max(target.Centre.Y, next.Centre.Y) - 1f);
        host.RunFor(NavigationFrame.MoveSeconds);
        Assert.Equal(next.Centre.Y, Screen(frameObject).Centre.Y, 1);
    }

    /// <summary>
    /// W is released before the stick moves, so the held key does not compete with the pad. Setting
    /// leftX back to 0 does not affect the assertion after it, because no poll has happened yet.
    /// When the selected button is destroyed the frame has to hide but stay alive, ready for the
    /// next selection.
    /// </summary>
    [Fact]
    public void TheFrame_HidesWithTheKeyboard_AndOutlivesAControlThatIsDestroyed()
    {
        using var host = Host();
        var frame = manager!.navigationFrame!;
        UsePad(host);
        manager.Select(first!.SceneObject);
        host.RunFrames(2);
        Assert.True(frame.Shown);

        host.Platform.KeyDown(Key.W);
        host.RunFrames(1);
        Assert.False(frame.Shown, "the keyboard has its own frame");

        host.Platform.KeyUp(Key.W);
        leftX = 0.9f;
        host.RunFrames(1);
        leftX = 0f;
        Assert.True(frame.Shown, "back to the pad with the control still selected");
        host.App.Destroy(first.SceneObject);
        host.RunFrames(2);
        Assert.False(frame.Shown);
        Assert.True(frame.SceneObject.IsAlive);
    }
}
