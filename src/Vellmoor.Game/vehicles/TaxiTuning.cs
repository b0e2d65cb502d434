namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The taxi job: the fare range (whole money, the maximum never paid), how far the destination lies from the pickup,
/// how many pedestrians wait at once, the reach of the walk to the car and how long a pedestrian waits.
/// </summary>
public sealed record TaxiTuning
{
    public int MinFare { get; init; } = 20;

    /// <summary>Exclusive: fares run from <see cref="MinFare"/> to one less than this.</summary>
    public int MaxFare { get; init; } = 60;

    public float MinDestinationMetres { get; init; } = 60f;

    public float MaxDestinationMetres { get; init; } = 200f;

    /// <summary>Most pedestrians waiting at once, and how many recent riders are not asked again.</summary>
    public int WaitingLimit { get; init; } = 3;

    /// <summary>Compared with the squared distance to the door: 400 reacts within 20 m.</summary>
    public float WalkToCarDistance { get; init; } = 400f;

    public float MinWaitSeconds { get; init; } = 30f;

    public float MaxWaitSeconds { get; init; } = 40f;

    public string? Problem()
    {
        if (MinFare < 0 || MaxFare <= MinFare || MaxFare > 100000)
        {
            return "fares must be 0 <= min < max <= 100000";
        }
        if (!(MinDestinationMetres > 0f) || !(MaxDestinationMetres >= MinDestinationMetres) || MaxDestinationMetres > 2000f)
        {
            return "destination distances must be 0 < min <= max <= 2000 m";
        }
        if (WaitingLimit is < 1 or > 50)
        {
            return "the waiting limit must be 1..50";
        }
        if (!(WalkToCarDistance > 0f) || WalkToCarDistance > 10000f)
        {
            return "the walk-to-car distance (squared metres) must be 0..10000";
        }
        if (!(MinWaitSeconds > 0f) || !(MaxWaitSeconds >= MinWaitSeconds) || MaxWaitSeconds > 600f)
        {
            return "wait times must be 0 < min <= max <= 600 s";
        }
        return null;
    }
}
