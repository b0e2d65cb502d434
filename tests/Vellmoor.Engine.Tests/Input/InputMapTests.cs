/*
 * Checks how an input map turns held keys into a smoothed axis and a raw axis, and how the dead
 * zone reshapes stick values. The axis tests feed raw key state frame by frame through a helper
 * and then read both values: the raw one follows the keys at once, while the smoothed one moves by
 * a fixed step per frame. No application or platform is needed.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tests.Input;

public sealed class InputMapTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gravity and sensitivity are both 3 per second, so at 60 frames per second the axis moves 3 /
    /// 60 = 0.05 each frame, whether rising or falling.
    /// </summary>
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
            // The keys are copied first because releasing them can change the collection being
            // walked. Releasing all and then setting the held ones means a call without keys lets
            // everything go.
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

    /// <summary>
    /// At 0.05 a frame, 10 frames give 0.5 and 20 give 1. The 40-frame case shows that the value
    /// stops at 1.
    /// </summary>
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
        // Thirty frames reach the limit of 1, then six released frames take off 6 x 0.05 = 0.3.
        // The later 30 frames would overshoot, so the axis must stop exactly at 0.
        Assert.Equal(0.7f, map.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, map.GetAxisRaw("Horizontal"));
        Frames(map, raw, 30);
        Assert.Equal(0f, map.GetAxis("Horizontal"));
    }

    /// <summary>
    /// From 1, snap first drops the axis to 0 and then takes one step to -0.05. Without snap the
    /// same step only lowers it to 0.95.
    /// </summary>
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

    /// <summary>
    /// Values up to and including the dead zone give 0, and the rest is stretched so that 1 stays
    /// 1: (0.595 - 0.19) / (1 - 0.19) = 0.5. The sign is kept, and NaN becomes 0.
    /// </summary>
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
}
