namespace Vellmoor.Game.Vehicles;

/// <summary>How traffic drives: counts, per-car top-speed range (km/h) and the distances the driver works with.</summary>
public sealed record TrafficTuning
{
    /// <summary>Traffic cars put on the lanes at the start of the scene.</summary>
    public int Count { get; init; } = 60;

    public float MinTopSpeedKmh { get; init; } = 30f;

    public float MaxTopSpeedKmh { get; init; } = 50f;

    /// <summary>A waypoint is reached within this many metres; each car draws it from the range (inclusive).</summary>
    public int MinWaypointThresh { get; init; } = 3;

    public int MaxWaypointThresh { get; init; } = 4;

    /// <summary>Closer than this behind a car in its lane, a car stops (metres).</summary>
    public float EmergencySlowDownDistance { get; init; } = 7f;

    /// <summary>The creeping speed after waiting behind a close car, km/h.</summary>
    public float EmergencySlowDownSpeed { get; init; } = 5f;

    /// <summary>Seconds of green on one axis of a junction with lights; the other axis waits.</summary>
    public float GreenSeconds { get; init; } = 12f;

    /// <summary>Seconds of amber, then every light is red for <see cref="ClearanceSeconds"/> so the box empties.</summary>
    public float AmberSeconds { get; init; } = 3f;

    public float ClearanceSeconds { get; init; } = 2f;

    /// <summary>Chance (0..1) that a parking spot holds a parked car.</summary>
    public float ParkedCarChance { get; init; } = 0.7f;

    /// <summary>Far cars that nobody sees are moved onto lanes nearer the camera, so the streets around it stay busy.</summary>
    public bool KeepNearCamera { get; init; } = false;

    /// <summary>A car out of view this many seconds and at least <see cref="RelocateMinCameraDistance"/> metres off may be moved.</summary>
    public float RelocateUnseenSeconds { get; init; } = 10f;

    public float RelocateMinCameraDistance { get; init; } = 150f;

    /// <summary>A moved car goes onto a lane between these distances from the camera (metres), out of its view.</summary>
    public float RelocateMinSpawnDistance { get; init; } = 50f;

    public float RelocateMaxSpawnDistance { get; init; } = 120f;

    public string? Problem()
    {
        if (Count is < 0 or > 400)
        {
            return "count must be 0..400";
        }
        if (!(MinTopSpeedKmh > 5f) || !(MaxTopSpeedKmh >= MinTopSpeedKmh) || MaxTopSpeedKmh > 150f)
        {
            return "top speeds must be 5 < min <= max <= 150 km/h";
        }
        if (MinWaypointThresh < 1 || MaxWaypointThresh < MinWaypointThresh || MaxWaypointThresh > 20)
        {
            return "waypoint thresholds must be 1 <= min <= max <= 20 m";
        }
        if (!(EmergencySlowDownDistance > 0f) || EmergencySlowDownSpeed < 0f)
        {
            return "the emergency distance must be positive and its speed not negative";
        }
        if (!(GreenSeconds > 1f) || AmberSeconds < 0f || ClearanceSeconds < 0f || ParkedCarChance is < 0f or > 1f)
        {
            return "light phases must be positive and the parked-car chance 0..1";
        }
        if (!(RelocateUnseenSeconds >= 0f) || !(RelocateMinSpawnDistance > 0f) || !(RelocateMaxSpawnDistance >= RelocateMinSpawnDistance)
            || !(RelocateMinCameraDistance > RelocateMaxSpawnDistance))
        {
            return "relocation needs seconds >= 0 and 0 < min spawn <= max spawn < min camera distance";
        }
        return null;
    }
}
