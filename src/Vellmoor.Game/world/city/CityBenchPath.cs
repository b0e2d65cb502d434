using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The fixed camera path the benchmark flies through the city: down the main avenue at street level, on foot along
/// the plaza's sidewalks, across the plaza, along the park, over the industrial edge and up to a view of the whole
/// map; it loops every lap.
/// </summary>
public sealed class CityBenchPath
{
    private static readonly CityViewPose[] Keys =
    [
        new(new Vector3(-48f, 2f, -200f), 0f, 2f),
        new(new Vector3(-48f, 2f, -60f), 0f, 2f),
        // On foot round the plaza's sidewalks, where the pedestrians are thickest, at eye height.
        new(new Vector3(-30f, 1.7f, -30f), 45f, 2f),
        new(new Vector3(25f, 1.7f, -28f), 80f, 2f),
        new(new Vector3(-30f, 3f, 0f), 60f, 5f),
        new(new Vector3(40f, 6f, 30f), 90f, 8f),
        new(new Vector3(140f, 3f, 44f), 90f, 3f),
        new(new Vector3(260f, 10f, 44f), 150f, 10f),
        new(new Vector3(240f, 60f, -150f), 240f, 25f),
        new(new Vector3(0f, 160f, -330f), 0f, 30f),
        new(new Vector3(-200f, 40f, -250f), 30f, 12f),
        new(new Vector3(-48f, 2f, -200f), 0f, 2f),
    ];

    /// <summary>Seconds to fly one lap.</summary>
    public float LapSeconds { get; init; } = 36f;

    public CityViewPose PoseAt(float seconds)
    {
        var segments = Keys.Length - 1;
        var t = seconds / LapSeconds * segments;
        t -= MathF.Floor(t / segments) * segments;
        var i = Math.Clamp((int)t, 0, segments - 1);
        var f = t - i;
        var s = f * f * (3f - 2f * f);
        var a = Keys[i];
        var b = Keys[i + 1];
        var yawDelta = ((b.YawDegrees - a.YawDegrees) % 360f + 540f) % 360f - 180f;
        return new CityViewPose(Vector3.Lerp(a.Position, b.Position, s), a.YawDegrees + yawDelta * s, a.PitchDegrees + (b.PitchDegrees - a.PitchDegrees) * s);
    }
}
