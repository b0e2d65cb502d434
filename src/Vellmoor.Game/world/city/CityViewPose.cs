/*
 * Holds a camera pose and turns it to and from one line of comma-separated text; TryParse reads
 * what ToString writes, with the numbers rounded.
 */
using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.World.City;

/// <summary>A camera pose: position, facing about up (0 = +z) and pitch (positive looks down), in degrees.</summary>
public readonly record struct CityViewPose(Vector3 Position, float YawDegrees, float PitchDegrees)
{
    public Quaternion Rotation => Mathx.Euler(PitchDegrees, YawDegrees, 0f);

    /// <summary>Parses "x,y,z,yaw,pitch" (invariant numbers); false for anything else.</summary>
    public static bool TryParse(string? text, out CityViewPose pose)
    {
        pose = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 5)
        {
            return false;
        }
        var v = new float[5];
        for (var i = 0; i < 5; i++)
        {
            // Float parsing accepts NaN and infinity, so those are refused here; pose stays at its
            // default on any failure.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
            {
                return false;
            }
        }
        // Pitch is held short of straight up or down, so 120 becomes 89; yaw is kept as given.
        pose = new CityViewPose(new Vector3(v[0], v[1], v[2]), v[3], Math.Clamp(v[4], -89f, 89f));
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Position.X:0.##},{Position.Y:0.##},{Position.Z:0.##},{YawDegrees:0.#},{PitchDegrees:0.#}");
}
