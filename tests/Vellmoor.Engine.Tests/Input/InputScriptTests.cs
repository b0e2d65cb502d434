/*
 * Checks the text format for scripted input and the player that feeds it into a running
 * application. The parsing tests cover single lines, errors, ordering and comments. The player
 * tests add the player as a system, run frames one at a time and read the resulting keys, mouse,
 * pad, touches, window size or captures. An event applies in the first frame whose real time has
 * reached its own, unless an earlier press or a wait holds it back. Most expected frame numbers
 * follow from the frame length, 1/60 s or 1/4 s.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Each line must give one event and no error. The cases also show that action and key names
    /// ignore case, that text after # is dropped, and that a pad name or a wait text may contain
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("0.5 down W", InputScriptAction.KeyDown, 0.5f)]
    [InlineData("2 UP space", InputScriptAction.KeyUp, 2f)]
    [InlineData("1.25 tap Escape   # pause menu", InputScriptAction.KeyTap, 1.25f)]
    [InlineData("3 mouse 640 360", InputScriptAction.MouseMove, 3f)]
    [InlineData("3.1 click left", InputScriptAction.MouseClick, 3.1f)]
    [InlineData("3.2 press right", InputScriptAction.MouseDown, 3.2f)]
    [InlineData("3.3 release right", InputScriptAction.MouseUp, 3.3f)]
    [InlineData("4 scroll -1.5", InputScriptAction.Scroll, 4f)]
    [InlineData("5 screenshot /tmp/a.png", InputScriptAction.Screenshot, 5f)]
    [InlineData("9 quit", InputScriptAction.Quit, 9f)]
    [InlineData("1 pad connect Xbox Wireless Controller", InputScriptAction.PadConnect, 1f)]
    [InlineData("1 pad disconnect", InputScriptAction.PadDisconnect, 1f)]
    [InlineData("1 pad down rb", InputScriptAction.PadButtonDown, 1f)]
    [InlineData("1 pad tap 7", InputScriptAction.PadButtonTap, 1f)]
    [InlineData("1 pad axis lefty -0.5", InputScriptAction.PadAxis, 1f)]
    [InlineData("1 touch 2 100 200", InputScriptAction.TouchMove, 1f)]
    [InlineData("1 lift 2", InputScriptAction.TouchLift, 1f)]
    [InlineData("7 resize 800 600", InputScriptAction.Resize, 7f)]
    [InlineData("7 wait Entered QuitUiState", InputScriptAction.Wait, 7f)]
    public void GoodLine_ParsesToItsAction(string line, InputScriptAction action, float time)
    {
        var script = InputScript.Parse(line);

        var e = Assert.Single(script.Events);
        Assert.Empty(script.Errors);
        Assert.Equal(action, e.Action);
        Assert.Equal(time, e.TimeSeconds);
    }

    /// <summary>
    /// Some of these look valid at first sight: a numeric key code such as 65 is refused as a key
    /// name, NaN is refused as a time, and a wait followed only by a comment has no text left. The
    /// resize cases cover a missing height, a size too small, one too large and a negative one.
    /// </summary>
    [Theory]
    [InlineData("down W", "not a time")]
    [InlineData("-1 down W", "not a time")]
    [InlineData("1 down", "one key name")]
    [InlineData("1 down Wobble", "unknown key")]
    [InlineData("1 down 65", "unknown key")]
    [InlineData("1 hop W", "unknown action")]
    [InlineData("1 mouse 10", "two pixel coordinates")]
    [InlineData("1 click sideways", "left, right or middle")]
    [InlineData("1 scroll lots", "one amount")]
    [InlineData("1 quit now", "takes nothing")]
    [InlineData("NaN tap W", "not a time")]
    [InlineData("1 pad", "connect, disconnect")]
    [InlineData("1 pad wiggle", "unknown pad action")]
    [InlineData("1 pad tap z", "one button")]
    [InlineData("1 pad tap 40", "one button")]
    [InlineData("1 pad axis lefty 2", "from -1 to 1")]
    [InlineData("1 touch 1 5", "finger number and two pixel")]
    [InlineData("1 lift", "finger number")]
    [InlineData("1 resize 800", "'resize' takes a width of 320")]
    [InlineData("1 resize 200 600", "'resize' takes a width of 320")]
    [InlineData("1 resize 800 5000", "'resize' takes a width of 320")]
    [InlineData("1 resize -800 600", "'resize' takes a width of 320")]
    [InlineData("1 wait   # for nothing", "text of a log line")]
    public void BadLine_IsSkippedWithItsLineNumberAndReason(string line, string reason)
    {
        var script = InputScript.Parse($"0 down A\n{line}\n2 up A", "play.txt");

        Assert.Equal(2, script.Events.Count);
        var error = Assert.Single(script.Errors);
        Assert.StartsWith("play.txt:2:", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Events_AreOrderedByTime_KeepingFileOrderForEqualTimes()
    {
        // The two events at 1 s must keep their written order, so the tap of E lands at index 2,
        // after W goes down. The comment and the blank line add no events.
        var script = InputScript.Parse("2 up W\n# comment\n\n1 down W\n1 tap E\n0 mouse 1 2");

        Assert.Equal([InputScriptAction.MouseMove, InputScriptAction.KeyDown, InputScriptAction.KeyTap, InputScriptAction.KeyUp],
            script.Events.Select(e => e.Action));
        Assert.Equal(new Vector2(1f, 2f), script.Events[0].Position);
        Assert.Equal(Key.E, script.Events[2].Key);
    }

    [Fact]
    public void WaitLine_KeepsItsTextAsWritten_InnerSpacesAndCase()
    {
        var script = InputScript.Parse("5  WAIT  Main menu  Interactive 4 s  # the rest is a comment");

        // The wait text is kept in the event's Path. Spaces around it and the trailing comment are
        // removed, but the double space inside stays, since the text is later searched for in log
        // lines.
        Assert.Equal("Main menu  Interactive 4 s", Assert.Single(script.Events).Path);
    }

    [Fact]
    public void Player_HoldsKeysBetweenDownAndUp_AndTapsForExactlyOneFrame()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        // At 60 fps: frame n starts at n/60 s of real time.
        app.AddSystem(new InputScriptPlayer(InputScript.Parse("0.05 down W\n0.1 tap Space\n0.1 click left\n0.15 up W\n0.2 mouse 100 50\n0.25 quit")));
        var held = new List<bool>();
        var space = new List<bool>();
        var click = new List<bool>();
        for (var frame = 1; frame <= 12; frame++)
        {
            app.RunFrame();
            held.Add(app.Input.GetKey(Key.W));
            // Either reading counts, so a tap that stayed held into a second frame would raise the
            // total above one.
            space.Add(app.Input.GetKeyDown(Key.Space) || app.Input.GetKey(Key.Space));
            click.Add(app.Input.MouseButtonHeld(MouseButton.Left));
        }

        // W goes down at 0.05 s, which is frame 3 (3 / 60).
        Assert.Equal(3, held.IndexOf(true) + 1);
        // The up at 0.15 s applies in frame 9, so W was last held in frame 8.
        Assert.Equal(8, held.LastIndexOf(true) + 1);
        Assert.Equal(1, space.Count(x => x));
        Assert.Equal(1, click.Count(x => x));
        Assert.Equal(new Vector2(100f, 50f), app.Input.MousePosition);
        // The quit at 0.25 s falls in frame 15, so running on to frame 16 passes it.
        app.RunFrames(4);
        Assert.False(app.IsRunning);
    }

    [Fact]
    public void Player_ResizeLine_SizesTheWindow_FromTheNextFrameOn()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        app.AddSystem(new InputScriptPlayer(InputScript.Parse("0 resize 800 600\n0.05 resize 3840 2160")));

        // The resize at 0 s is applied during frame 1, but that frame still reports the starting
        // size; frame 2 is the first to show 800 x 600. The second resize is applied in frame 3
        // and has taken effect well before frame 6, where it is read.
        app.RunFrame();
        Assert.Equal((1280, 720), (app.ScreenWidth, app.ScreenHeight));
        app.RunFrame();
        Assert.Equal((800, 600), (app.ScreenWidth, app.ScreenHeight));
        app.RunFrames(4);
        Assert.Equal((3840, 2160), (app.ScreenWidth, app.ScreenHeight));
    }

    [Fact]
    public void Player_ScreenshotLine_RequestsACaptureOfThatFrame()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        app.AddSystem(new InputScriptPlayer(InputScript.Parse("0 screenshot /tmp/scripted.png")));
        var captured = new List<string>();
        // The handler must be attached before the frame runs, because the capture is reported
        // within that same RunFrame call.
        app.GetSystem<RenderWorld>().Capture.Captured += (path, _) => captured.Add(path);

        app.RunFrame();

        Assert.Equal(["/tmp/scripted.png"], captured);
    }

    [Fact]
    public void Player_DrivesAVirtualPad_HeldButtonsTapsAndAxes()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        // Events with equal times apply in file order within one frame, so the connect line has to
        // stand before the axis lines. All three show their effect in frame 1.
        app.AddSystem(new InputScriptPlayer(InputScript.Parse(
            "0 pad connect Test Pad\n0 pad axis lefty -1\n0 pad axis rt 1\n0.05 pad tap y\n0.05 pad down a\n0.1 pad up a\n0.1 pad disconnect")));
        var pressedY = 0;
        var heldA = new List<bool>();
        for (var frame = 1; frame <= 8; frame++)
        {
            app.RunFrame();
            var pad = app.Input.Gamepad(InputScriptPlayer.VirtualPad);
            pressedY += pad.WasPressed(InputMap.PadButton.FaceUp) ? 1 : 0;
            heldA.Add(pad.IsDown(InputMap.PadButton.FaceDown));
            if (frame == 1)
            {
                Assert.True(pad.Connected);
                Assert.Equal("Test Pad", pad.Name);
                Assert.Equal(-1f, pad.Axis(InputMap.PadAxis.LeftY));
                Assert.Equal(1f, pad.Axis(InputMap.PadAxis.RightTrigger));
            }
        }
        Assert.Equal(1, pressedY);
        // A goes down in frame 3 (0.05 s) and up in frame 6 (0.1 s), so it is held in frames 3, 4
        // and 5. The pad is disconnected in frame 6 as well.
        Assert.Equal(3, heldA.Count(x => x));
        Assert.False(app.Input.Gamepad(InputScriptPlayer.VirtualPad).Connected);
    }

    [Fact]
    public void Player_PutsSeveralFingersDown_MovesThem_AndLiftsThem()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        app.AddSystem(new InputScriptPlayer(InputScript.Parse("0 touch 1 100 600\n0 touch 2 900 300\n0.05 touch 2 950 300\n0.1 lift 1")));
        var input = app.GetSystem<InputSystem>();
        var frames = new List<List<Touch>>();
        for (var frame = 1; frame <= 8; frame++)
        {
            app.RunFrame();
            // The touches are copied each frame, so that later frames cannot change what was
            // recorded.
            frames.Add([.. input.Touches]);
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], frames[0].Select(t => t.Phase));
        // Finger 2 goes from x 900 to 950 in frame 3, which must give one Moved touch with a delta
        // of 50. In its other frames it may not report a move, or Single would throw.
        var moved = frames.SelectMany(f => f).Single(t => t.FingerId == 2 && t.Phase == TouchPhase.Moved);
        Assert.Equal(new Vector2(50f, 0f), moved.DeltaPosition);
        Assert.Single(frames.SelectMany(f => f), t => t.FingerId == 1 && t.Phase == TouchPhase.Ended);
        // Finger 1 shows as Ended once, in frame 6, and is gone by the last frame, while finger 2
        // is still down.
        Assert.Equal([2], frames[^1].Select(t => t.FingerId));
    }

    [Fact]
    public void Player_OnAMachineTooSlowToDrawAFrameBetweenThem_StillGivesTwoTapsTwoPresses()
    {
        // Quarter-second frames: the second tap of each pair falls due in the very frame after the first.
        using var host = TestScenes.Stepped();
        var app = host.App;
        // Frames fall at 0.25, 0.5, 0.75 and 1 s, so the 0.3 s events apply in frame 2 and the 0.7
        // s events fall due in frame 3. That frame is needed for the release, as a press merged
        // into it would not be seen as a new one, so the second press waits until frame 4.
        app.AddSystem(new InputScriptPlayer(InputScript.Parse(string.Join('\n',
            "0.3 tap Down", "0.7 tap Down",
            "0.3 mouse 10 10", "0.3 click left", "0.7 mouse 50 50", "0.7 click left",
            "0.3 pad connect Test Pad", "0.3 pad tap a", "0.7 pad tap a",
            "0.3 down W", "0.6 up W", "0.7 down W",
            // Written after the second presses, so it must not overtake them, nor share their frame once they wait.
            "0.71 tap E", "0.95 tap Right"))));
        var presses = new Dictionary<string, List<int>> { ["Down"] = [], ["click"] = [], ["pad"] = [], ["W"] = [], ["E"] = [], ["Right"] = [] };
        var releasedAt = new List<Vector2>();
        for (var frame = 1; frame <= 8; frame++)
        {
            app.RunFrame();
            var input = app.Input;
            // Records the number of the frame in which a press began, taking the frame from the
            // enclosing loop. A list of frames shows merged, late and doubled presses alike.
            void Note(string what, bool pressed)
            {
                if (pressed)
                {
                    presses[what].Add(frame);
                }
            }
            Note("Down", input.GetKeyDown(Key.Down));
            Note("click", input.MouseButtonDown(MouseButton.Left));
            Note("pad", input.Gamepad(InputScriptPlayer.VirtualPad).WasPressed(InputMap.PadButton.FaceDown));
            Note("W", input.GetKeyDown(Key.W));
            Note("E", input.GetKeyDown(Key.E));
            Note("Right", input.GetKeyDown(Key.Right));
            if (input.MouseButtonUp(MouseButton.Left))
            {
                releasedAt.Add(input.MousePosition);
            }
        }

        // Pressed in frame 2 (0.5 s), up in frame 3, pressed again in frame 4 instead of running on through frame 3.
        foreach (var what in new[] { "Down", "click", "pad", "W" })
        {
            Assert.True(presses[what].SequenceEqual([2, 4]), $"{what} pressed in frames {string.Join(", ", presses[what])}");
        }
        // E at 0.71 s was due in frame 3 with the delayed presses, so it moves to frame 4 with
        // them. Right at 0.95 s was due in frame 4 itself and is pushed on to frame 5, which keeps
        // the script's order and spacing.
        Assert.Equal([4], presses["E"]);
        Assert.Equal([5], presses["Right"]);
        // Each click lets go where it went down: the move towards the second waited for the first to end.
        Assert.Equal([new Vector2(10f, 10f), new Vector2(50f, 50f)], releasedAt);
    }

    [Fact]
    public void Player_Wait_HoldsTheScriptUntilItsLineIsLogged_ThenGoesOnFromTheWaitsTime()
    {
        // The GUID makes the text unique, so a line logged by another test cannot end the wait.
        var line = $"Screen ready {Guid.NewGuid():N}";
        using var host = TestScenes.Stepped();
        var app = host.App;
        using var player = new InputScriptPlayer(InputScript.Parse($"0.5 wait {line}\n1.0 tap Space\n9.0 quit"));
        app.AddSystem(player);
        var pressedAt = new List<float>();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                app.RunFrame();
                if (app.Input.GetKeyDown(Key.Space))
                {
                    pressedAt.Add(app.Time.RealTime);
                }
            }
        }

        // Twelve quarter-second frames reach 3 s. The tap at 1 s is long overdue by then, yet it
        // must not have fired while the wait is open.
        Run(12);
        Assert.True(player.Waiting);
        Assert.Empty(pressedAt);
        // Logged from another thread, as a worker finishing its part would.
        var worker = new Thread(() => Log.Info($"Loading: {line}, after 3 s"));
        worker.Start();
        // Joining the thread makes sure the line is logged before the next frame, so the wait must
        // end in exactly that frame. The text only has to occur somewhere within the logged line.
        worker.Join();
        Run(1);
        Assert.False(player.Waiting);
        Run(20);

        // The wait ended at 3.25 s; the tap half a second after the wait's time comes half a second after that.
        Assert.Equal([3.75f], pressedAt);
        // The quit is shifted like the tap: 8.5 s after the wait's time becomes 3.25 + 8.5 = 11.75
        // s. Frame 33 is at 8.25 s, so the application still runs; frame 53 is at 13.25 s, past
        // the quit.
        Assert.True(app.IsRunning);
        Run(20);
        Assert.False(app.IsRunning);
    }

    [Fact]
    public void Player_Wait_CountsALineLoggedBeforeIt_AndTheSecondWaitForATextWaitsForItsSecondLine()
    {
        var line = $"Entered a screen {Guid.NewGuid():N}";
        using var host = TestScenes.Stepped();
        var app = host.App;
        using var player = new InputScriptPlayer(InputScript.Parse($"1 wait {line}\n1 tap A\n1 wait {line}\n1 tap B"));
        app.AddSystem(player);
        var pressed = new List<Key>();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                app.RunFrame();
                pressed.AddRange(new[] { Key.A, Key.B }.Where(app.Input.GetKeyDown));
            }
        }

        // The player already exists, but its first wait is not due until frame 4 (1 s). The line
        // logged now must satisfy that wait, and it is then used up, so the second wait for the
        // same text stays open until the line is logged again.
        Log.Info(line);
        Run(8);
        Assert.Equal([Key.A], pressed);
        Assert.True(player.Waiting);
        Log.Info(line);
        Run(2);
        Assert.Equal([Key.A, Key.B], pressed);
    }

    [Fact]
    public void Player_Wait_ForALineThatNeverComes_GoesOnAfterItsCapWithAWarning()
    {
        var line = $"Never logged {Guid.NewGuid():N}";
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var host = TestScenes.Stepped();
            var app = host.App;
            using var player = new InputScriptPlayer(InputScript.Parse($"0 wait {line}\n0 tap Space"));
            app.AddSystem(player);
            var frames = 0;
            // The limit of 1000 frames ends the loop if the tap never comes, so a broken cap fails
            // the count below instead of hanging.
            while (!app.Input.GetKeyDown(Key.Space) && frames < 1000)
            {
                app.RunFrame();
                frames++;
            }

            // Waiting from the first frame (0.25 s), the cap runs out in the frame at 60.25 s.
            Assert.Equal(241, frames);
            Assert.True(sink.Contains(LogLevel.Warning, $"Input script line 1: no log line with \"{line}\""),
                string.Join("\n", sink.Entries.Select(e => e.Message).Where(m => m.Contains(line, StringComparison.Ordinal))));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
