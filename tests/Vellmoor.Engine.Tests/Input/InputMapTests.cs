using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tests.Input;

public sealed class InputMapTests
{
    private const float Frame = 1f / 60f;

    private static InputMap KeyboardMap(bool snap = true) => new([
        new InputAxisDefinition
        {
            Name = "Horizontal",
            Negative = InputBinding.Of(Key.A),
            Positive = InputBinding.Of(Key.D),
            Gravity = 3f,
            Sensitivity = 3f,
            Snap = snap,
        },
    ]);

    /// <summary>Runs frames holding the given keys, the way the platform fills the raw state each frame.</summary>
    private static void Frames(InputMap map, RawInput raw, int count, params Key[] held)
    {
        for (var i = 0; i < count; i++)
        {
            raw.BeginFrame();
            foreach (var key in raw.KeysDown.ToArray())
            {
                raw.SetKey(key, false);
            }
            foreach (var key in held)
            {
                raw.SetKey(key, true);
            }
            map.Update(raw, Frame);
        }
    }

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(40, 1f)]
    public void KeyboardAxis_RampsTowardOneAtSensitivity_WhileRawJumpsAtOnce(int frames, float expected)
    {
        var map = KeyboardMap();
        var raw = new RawInput();
        Frames(map, raw, frames, Key.D);
        Assert.Equal(expected, map.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, map.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void KeyboardAxis_FallsBackAtGravity_WhenReleased()
    {
        var map = KeyboardMap();
        var raw = new RawInput();
        Frames(map, raw, 30, Key.D);
        Frames(map, raw, 6);
        Assert.Equal(0.7f, map.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, map.GetAxisRaw("Horizontal"));
        Frames(map, raw, 30);
        Assert.Equal(0f, map.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(true, -0.05f)]
    [InlineData(false, 0.95f)]
    public void PressingTheOppositeKey_SnapsThroughZeroOnlyWhenSnapIsOn(bool snap, float afterOneFrame)
    {
        var map = KeyboardMap(snap);
        var raw = new RawInput();
        Frames(map, raw, 30, Key.D);
        Frames(map, raw, 1, Key.A);
        Assert.Equal(afterOneFrame, map.GetAxis("Horizontal"), 3);
        Assert.Equal(-1f, map.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void BothDirectionsHeld_CancelOut()
    {
        var map = KeyboardMap();
        var raw = new RawInput();
        Frames(map, raw, 30, Key.A, Key.D);
        Assert.Equal(0f, map.GetAxis("Horizontal"));
        Assert.Equal(0f, map.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(0.1f, 0.19f, 0f)]
    [InlineData(0.19f, 0.19f, 0f)]
    [InlineData(0.595f, 0.19f, 0.5f)]
    [InlineData(-0.595f, 0.19f, -0.5f)]
    [InlineData(1f, 0.19f, 1f)]
    [InlineData(0.3f, 0f, 0.3f)]
    [InlineData(float.NaN, 0.19f, 0f)]
    public void DeadZone_ZeroesSmallValuesAndRescalesTheRest(float value, float dead, float expected) =>
        Assert.Equal(expected, InputMap.ApplyDeadZone(value, dead), 4);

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
        var map = InputMap.Defaults();
        var raw = new RawInput();
        var pad = raw.Gamepad(0);
        pad.Connected = true;
        pad.Axes[axis] = polled;
        map.Update(raw, Frame);
        Assert.Equal(expected, map.GetAxis(name), 3);
        Assert.Equal(expected, map.GetAxisRaw(name), 3);
    }

    [Fact]
    public void Trigger_ReadsAtRestUntilThePadFirstReportsIt_ThenHalfWayAtZero()
    {
        var map = InputMap.Defaults();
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

    [Fact]
    public void GamepadAxis_TakesTheStrongestConnectedPad_AndIgnoresDisconnectedOnes()
    {
        var map = InputMap.Defaults();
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
        var map = InputMap.Defaults();
        var raw = new RawInput();
        raw.BeginFrame();
        raw.SetMouse(new Vector2(110, 96), new Vector2(10, -4));
        raw.AddScroll(2f);
        map.Update(raw, Frame);
        Assert.Equal(1f, map.GetAxis("Mouse X"), 4);
        Assert.Equal(0.4f, map.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, map.GetAxis("Mouse ScrollWheel"), 4);

        raw.BeginFrame();
        map.Update(raw, Frame);
        Assert.Equal(0f, map.GetAxis("Mouse X"));
        Assert.Equal(0f, map.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Buttons_ReportDownHeldAndUpOnTheRightFrames_ForKeysMouseAndPads()
    {
        var map = InputMap.Defaults();
        var raw = new RawInput();
        var pad = raw.Gamepad(0);
        pad.Connected = true;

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
        Assert.True(map.GetButtonDown("PSX"));
        Assert.False(map.GetButton("Fire2"));

        Step(true, true, true);
        Assert.False(map.GetButtonDown("Jump"));
        Assert.True(map.GetButton("Jump"));
        Assert.True(map.GetButton("AJoystick"));

        Step(false, false, false);
        Assert.True(map.GetButtonUp("Jump"));
        Assert.True(map.GetButtonUp("Fire1"));
        Assert.True(map.GetButtonUp("SubmitJoystick"));
        Assert.False(map.GetButton("Jump"));
    }

    [Fact]
    public void ConsumedKey_IsHiddenFromNamedButtonsToo()
    {
        var map = InputMap.Defaults();
        var raw = new RawInput();
        raw.BeginFrame();
        raw.SetKey(Key.Escape, true);
        map.Update(raw, Frame);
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
            var map = InputMap.Defaults();
            Assert.Equal(0f, map.GetAxis("Horizontl"));
            Assert.False(map.GetButton("Horizontl"));
            Assert.Single(sink.Entries, e => e.Message.Contains("'Horizontl'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
