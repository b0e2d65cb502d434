/*
 * Checks the input system inside a running application: touches made from the mouse, gamepad
 * names, axis timing and scripted presses. Most tests assign the headless platform's Poll
 * callback, which writes raw input for a frame; RunFrame then lets the input system turn it into
 * touches, axes and buttons, which the test reads back. A small map parsed from JSON replaces the
 * system's own, so the expected values rest on numbers given here.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Input;

namespace Vellmoor.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// Vertical moves 3 / 60 = 0.05 per frame. Jump and Fire1 use 1000 per second, more than 16 per
    /// frame, so they reach their full value or zero within one frame.
    /// </summary>
    private static InputMap Map() => InputMap.Parse("""
        { "axes": [
            { "name": "Vertical", "negative": "S", "positive": "W", "gravity": 3, "sensitivity": 3, "snap": true },
            { "name": "Jump", "positive": "Space", "gravity": 1000, "sensitivity": 1000 },
            { "name": "Fire1", "positive": "mouse 0", "gravity": 1000, "sensitivity": 1000 }
        ] }
        """, "InputSystemTests");

    /// <summary>
    /// The map is replaced before any test runs a frame of its own, so the axes and buttons read
    /// later come from the definitions above.
    /// </summary>
    private static (Application App, HeadlessPlatform Platform) App(bool forceMobile)
    {
        var host = new HeadlessHost(new TestScenes.LambdaScene("Test", _ => { }), new HeadlessHostOptions { ForceMobile = forceMobile });
        host.App.GetSystem<InputSystem>().Map = Map();
        return (host.App, host.Platform);
    }

    [Fact]
    public void OnATouchDevice_TheLeftMouseButtonIsFingerZero_ThroughItsPhases()
    {
        var (app, platform) = App(forceMobile: true);
        using var _ = app;
        var input = app.GetSystem<InputSystem>();
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();
        // Six frames: up, pressed, held still, moved, released at a new place, then up. The first
        // and last must give no touch, which leaves four phases.
        var script = new (bool Down, Vector2 At)[]
        {
            (false, new(10, 10)), (true, new(10, 10)), (true, new(10, 10)), (true, new(25, 5)), (false, new(30, 5)), (false, new(30, 5)),
        };
        foreach (var (down, at) in script)
        {
            platform.Poll = a =>
            {
                a.Input.SetMouseButton(MouseButton.Left, down);
                // The raw movement is passed as zero, so the expected deltas must come from
                // successive positions: (25, 5) - (10, 10) = (15, -5), and the release still
                // reports its last move of (5, 0).
                a.Input.SetMouse(at, Vector2.Zero);
            };
            app.RunFrame();
            phases.AddRange(input.Touches.Select(t => (t.Phase, t.DeltaPosition)));
            Assert.All(input.Touches, t => Assert.Equal(0, t.FingerId));
        }
        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(15, -5)), (TouchPhase.Ended, new Vector2(5, 0))],
            phases);
    }

    [Fact]
    public void OnTheDesktop_TheMouseMakesNoTouches()
    {
        var (app, platform) = App(forceMobile: false);
        using var _ = app;
        platform.Poll = a => a.Input.SetMouseButton(MouseButton.Left, true);
        app.RunFrames(3);
        Assert.Empty(app.GetSystem<InputSystem>().Touches);
    }

    [Fact]
    public void GamepadNames_ListConnectedPadsInOrder_IncludingUnnamedOnes()
    {
        var (app, platform) = App(forceMobile: false);
        using var _ = app;
        // Pad 1 is disconnected and left out, so the list is packed and its index is not the pad
        // number: pad 2 comes second. It has no name and appears as an empty string, which keeps
        // it counted.
        platform.Poll = a =>
        {
            var first = a.Input.Gamepad(0);
            first.Connected = true;
            first.Name = "Wireless Controller";
            a.Input.Gamepad(1).Connected = false;
            a.Input.Gamepad(2).Connected = true;
        };
        app.RunFrame();
        Assert.Equal(["Wireless Controller", ""], app.GetSystem<InputSystem>().GamepadNames);
    }

    [Fact]
    public void AxesMoveOnRealTime_SoAPausedGameStillRampsItsControls()
    {
        var (app, platform) = App(forceMobile: false);
        using var _ = app;
        // A time scale of 0 stops game time. Ten frames of real time still raise the axis by 10 x
        // 0.05 = 0.5, so the ramp cannot depend on game time.
        app.Time.TimeScale = 0f;
        platform.Poll = a => a.Input.SetKey(Key.W, true);
        app.RunFrames(10);
        Assert.Equal(0.5f, app.GetSystem<InputSystem>().GetAxis("Vertical"), 3);
        Assert.True(app.GetSystem<InputSystem>().GetKey(Key.W));
    }

    [Fact]
    public void ScriptedPress_CountsInTheFrameItIsApplied_WhicheverSystemWasMadeFirst()
    {
        var (app, _) = App(forceMobile: false);
        using var _app = app;
        var input = app.GetSystem<InputSystem>();
        // The input system already exists when the player is added, yet presses due at 0 s must
        // count in the very first frame. If buttons were worked out before the script applied its
        // events, both button checks below would fail.
        app.AddSystem(new InputScriptPlayer(InputScript.Parse("0 tap Space\n0 click left\n0 down W")));
        app.RunFrame();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        app.RunFrame();
        // The tap ends in the second frame, and the high gravity leaves nothing of Jump behind.
        Assert.False(input.GetButton("Jump"));
    }
}
