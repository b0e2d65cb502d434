/*
 * Feeds made-up device state through the input map and checks what the game would read. A test
 * sets keys, mouse or pad values on a RawInput, passes it to InputMap.Update and then reads axes
 * and buttons by name; where frames matter, RawInput.BeginFrame comes before the new values. Maps
 * and raw state are created per test, because readings depend on earlier updates. Other tests
 * compare the shipped file, the built-in definitions and the fallback used by GameHost.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Hosting;

namespace Vellmoor.Game.Tests.Core;

/// <summary>The game's axes and buttons: the shipped file, its built-in copy, and how the pads and mouse read through it.</summary>
[Collection("Game")]
public sealed class InputBindingsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ShippedFile_LoadsWithoutComplaint_AndMatchesTheBuiltInMap()
    {
        var path = Path.Combine(RepositoryRoot(), "content", "input.json");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        InputMap map;
        try
        {
            map = InputBindings.Load(path);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // Looks just for entries that mention this path, so unrelated log lines cannot fail the
        // test.
        Assert.DoesNotContain(sink.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
        // The sequences are compared in order, so the file and the built-in list must also agree
        // on the order of definitions.
        Assert.Equal(InputBindings.DefaultDefinitions(), map.Definitions);
    }

    /// <summary>
    /// The rows with several names reach the test as one params array: the first long row holds the
    /// general joystick names and the second the PS ones.
    /// </summary>
    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("Mouse X")]
    [InlineData("Mouse Y")]
    [InlineData("Mouse ScrollWheel")]
    [InlineData("Jump")]
    [InlineData("Submit")]
    [InlineData("Cancel")]
    [InlineData("Interact")]
    [InlineData("Fire1")]
    [InlineData("Fire2")]
    [InlineData("HorizontalJoystick", "VerticalJoystick", "SubmitJoystick", "Joystick Options", "Mouse X Joystick", "Mouse Y Joystick",
        "YJoystick", "AJoystick", "XJoystick", "LeftStickClickJoystick", "RightStickClickJoystick", "LeftTriggerJoystick",
        "RightTriggerJoystick", "BJoystick", "BackJoystick")]
    [InlineData("PS Left Stick Horizontal", "PS Left Stick Vertical", "PSX", "PS Options", "PS Right Stick Horizontal",
        "PS Right Stick Vertical", "PSSquare", "PSTriangle", "PSL1", "PSL3", "PSR3", "PSL2", "PSR2", "PSCircle")]
    public void BuiltInMap_DefinesEveryNameTheGameReads(params string[] names)
    {
        var map = InputBindings.Defaults();
        Assert.All(names, name => Assert.True(map.HasAxis(name), name));
    }

    /// <summary>
    /// Sticks have a dead zone of 0.19 with the rest rescaled: (0.8 - 0.19) / 0.81 = 0.753, and
    /// VerticalJoystick also flips the sign. Triggers are first mapped from -1..1 to 0..1 and then
    /// use a dead zone of 0.05: 0.2 becomes 0.6, and (0.6 - 0.05) / 0.95 = 0.5789. The PSL2 row
    /// with 0 expects 0 and not half, because a trigger still at its initial zero counts as not yet
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("VerticalJoystick", 1, -0.8f, 0.753f)]
    [InlineData("VerticalJoystick", 1, 0.1f, 0f)]
    [InlineData("Mouse Y Joystick", 3, 0.8f, 0.753f)]
    [InlineData("RightTriggerJoystick", 5, -1f, 0f)]
    [InlineData("RightTriggerJoystick", 5, 1f, 1f)]
    [InlineData("PSL2", 4, 0f, 0f)]
    [InlineData("PSL2", 4, -0.9f, 0f)]
    [InlineData("PSL2", 4, 0.2f, 0.5789f)]
    public void GamepadAxes_ReadThroughDeadZoneInversionAndTriggerRange(string name, int axis, float polled, float expected)
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        var pad = raw.Gamepad(0);
        pad.Connected = true;
        pad.Axes[axis] = polled;
        map.Update(raw, Frame);
        Assert.Equal(expected, map.GetAxis(name), 3);
        // The smoothed and raw readings must already agree after a single update, so pad axes are
        // not eased in over time.
        Assert.Equal(expected, map.GetAxisRaw(name), 3);
    }

    /// <summary>
    /// An untouched pad axis holds 0, which on a -1..1 trigger would mean half pressed. The map
    /// therefore reads it as released until another value has been seen; after the -1 below, the
    /// same 0 does count as half, giving (0.5 - 0.05) / 0.95, about 0.474.
    /// </summary>
    [Fact]
    public void Trigger_ReadsAtRestUntilThePadFirstReportsIt_ThenHalfWayAtZero()
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        var pad = raw.Gamepad(0);
        pad.Connected = true;
        map.Update(raw, Frame);
        Assert.Equal(0f, map.GetAxis("RightTriggerJoystick"));
        pad.Axes[InputMap.PadAxis.RightTrigger] = -1f;
        map.Update(raw, Frame);
        pad.Axes[InputMap.PadAxis.RightTrigger] = 0f;
        map.Update(raw, Frame);
        Assert.Equal(InputMap.ApplyDeadZone(0.5f, 0.05f), map.GetAxis("RightTriggerJoystick"), 4);
    }

    /// <summary>
    /// Strength is judged by size without the sign, but the sign is kept: -0.9 beats 0.5 and reads
    /// as about -0.877. The third pad has the largest value, but its Connected flag was not set.
    /// </summary>
    [Fact]
    public void GamepadAxis_TakesTheStrongestConnectedPad_AndIgnoresDisconnectedOnes()
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        var first = raw.Gamepad(0);
        first.Connected = true;
        first.Axes[0] = 0.5f;
        var second = raw.Gamepad(1);
        second.Connected = true;
        second.Axes[0] = -0.9f;
        var gone = raw.Gamepad(2);
        gone.Axes[0] = 1f;
        map.Update(raw, Frame);
        Assert.Equal(InputMap.ApplyDeadZone(-0.9f, 0.19f), map.GetAxis("HorizontalJoystick"), 4);
    }

    [Fact]
    public void MouseAxes_AreThisFramesDeltaTimesSensitivity_WithUpPositive()
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        raw.BeginFrame();
        // The second vector is the movement. At 0.1 per unit, 10 gives 1, and -4 gives +0.4
        // because mouse Y grows downwards while the axis counts up as positive.
        raw.SetMouse(new Vector2(110, 96), new Vector2(10, -4));
        raw.AddScroll(2f);
        map.Update(raw, Frame);
        Assert.Equal(1f, map.GetAxis("Mouse X"), 4);
        Assert.Equal(0.4f, map.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, map.GetAxis("Mouse ScrollWheel"), 4);

        // A new frame without movement must drop the old deltas, or the view would keep turning
        // after the mouse stops.
        raw.BeginFrame();
        map.Update(raw, Frame);
        Assert.Equal(0f, map.GetAxis("Mouse X"));
        Assert.Equal(0f, map.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Buttons_ReportDownHeldAndUpOnTheRightFrames_ForKeysMouseAndPads()
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        var pad = raw.Gamepad(0);
        pad.Connected = true;

        // Plays one frame. BeginFrame has to come before the new states, so that the map can tell
        // a change from a button that is merely held.
        void Step(bool space, bool mouse, bool padA)
        {
            raw.BeginFrame();
            raw.SetKey(Key.Space, space);
            raw.SetMouseButton(MouseButton.Left, mouse);
            pad.Buttons[InputMap.PadButton.FaceDown] = padA;
            map.Update(raw, Frame);
        }

        Step(true, true, true);
        Assert.True(map.GetButtonDown("Jump"));
        Assert.True(map.GetButton("Jump"));
        Assert.True(map.GetButtonDown("Fire1"));
        Assert.True(map.GetButtonDown("AJoystick"));
        // One physical pad button feeds several names: AJoystick, PSX and, below, SubmitJoystick.
        Assert.True(map.GetButtonDown("PSX"));
        Assert.False(map.GetButton("Fire2"));

        // Same input for a second frame: still held, but no longer newly pressed.
        Step(true, true, true);
        Assert.False(map.GetButtonDown("Jump"));
        Assert.True(map.GetButton("Jump"));
        Assert.True(map.GetButton("AJoystick"));

        // Release is reported on the first frame without the press, when the held state is already
        // false.
        Step(false, false, false);
        Assert.True(map.GetButtonUp("Jump"));
        Assert.True(map.GetButtonUp("Fire1"));
        Assert.True(map.GetButtonUp("SubmitJoystick"));
        Assert.False(map.GetButton("Jump"));
    }

    [Fact]
    public void ConsumedKey_IsHiddenFromNamedButtonsToo()
    {
        var map = InputBindings.Defaults();
        var raw = new RawInput();
        raw.BeginFrame();
        raw.SetKey(Key.Escape, true);
        map.Update(raw, Frame);
        // Consumed after Update and with no second Update, so the hiding has to take effect when
        // the button is read.
        raw.ConsumeKey(Key.Escape);
        Assert.False(map.GetButtonDown("Cancel"));
        Assert.False(map.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void UnknownName_ReadsAsNothing_AndIsLoggedOnce()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var map = InputBindings.Defaults();
            // The misspelling is deliberate. It is read once as an axis and once as a button, and
            // both reads together may log just one entry.
            Assert.Equal(0f, map.GetAxis("Horizontl"));
            Assert.False(map.GetButton("Horizontl"));
            Assert.Single(sink.Entries, e => e.Message.Contains("'Horizontl'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void PadOnlyInterfaceNames_AreNamesTheBindingsDefine()
    {
        var map = InputBindings.Defaults();
        // These names are plain strings kept apart from the definitions, so renaming an axis in
        // one place alone would leave the interface asking for a name that does not exist.
        Assert.All(InputBindings.PadOnlyUiNames.Keys, name => Assert.True(map.HasAxis(name), name));
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        public string Name => "Empty";

        public void Build(Scene scene)
        {
        }
    }

    /// <summary>
    /// Covers two routes to the defaults: loading a path that does not exist, and the delegate that
    /// GameHost installs on the input system, which has to be called to get its map.
    /// </summary>
    [Fact]
    public void WithoutTheFile_TheGameFallsBackToTheBuiltInBindings()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vellmoor-missing-{Guid.NewGuid():N}.json");
        Assert.Equal(InputBindings.DefaultDefinitions(), InputBindings.Load(path).Definitions);
        using var host = new GameHost(new EmptyScene());
        var fallback = host.App.GetSystem<InputSystem>().Fallback;
        Assert.NotNull(fallback);
        Assert.Equal(InputBindings.DefaultDefinitions(), fallback().Definitions);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found");
    }
}
