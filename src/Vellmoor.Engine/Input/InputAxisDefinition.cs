namespace Vellmoor.Engine.Input;

/// <summary>
/// One entry of the input map. Several entries may share a name (keyboard and gamepad, two keys for one button):
/// the axis then reads the entry with the largest magnitude and the button is held while any entry holds it.
/// </summary>
public sealed record InputAxisDefinition
{
    public required string Name { get; init; }

    public InputAxisType Type { get; init; } = InputAxisType.Button;

    public InputBinding Positive { get; init; }

    public InputBinding Negative { get; init; }

    public InputBinding AltPositive { get; init; }

    public InputBinding AltNegative { get; init; }

    /// <summary>Units per second a button axis falls back toward 0 when no button is held; 0 or less snaps at once.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>
    /// Button axes: units per second toward the held direction (0 or less jumps at once). Mouse axes: the factor
    /// on the pixel delta or wheel step. Gamepad axes: the factor on the value after the dead zone.
    /// </summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Gamepad values whose magnitude is below this read 0; the rest is rescaled to start from 0.</summary>
    public float Dead { get; init; }

    /// <summary>Pressing the opposite direction of a button axis drops it to 0 first instead of ramping through.</summary>
    public bool Snap { get; init; }

    public bool Invert { get; init; }

    public MouseAxis MouseAxis { get; init; }

    /// <summary>Gamepad axis number in the platform's numbering (0 left x, 1 left y, 2 right x, 3 right y, 4 left trigger, 5 right trigger).</summary>
    public int Axis { get; init; }

    /// <summary>
    /// The device reports the axis from −1 at rest to +1 fully pressed (a trigger); the map reads it as 0..1 so
    /// "pressed" means greater than 0.
    /// </summary>
    public bool Trigger { get; init; }

    /// <summary>Which gamepad: 0 for any connected pad (the largest value wins), else pad number − 1.</summary>
    public int Gamepad { get; init; }
}
