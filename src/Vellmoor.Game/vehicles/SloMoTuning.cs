namespace Vellmoor.Game.Vehicles;

/// <summary>Slow motion after the player's car knocks someone down: real seconds and the slowing factor.</summary>
public sealed record SloMoTuning
{
    public float Duration { get; init; } = 2.5f;

    public float TransitionDuration { get; init; } = 0.25f;

    /// <summary>The time scale in slow motion is 1 / factor.</summary>
    public float Factor { get; init; } = 4f;

    public string? Problem() =>
        !(Duration > 0f) || !(TransitionDuration > 0f) || !(Factor >= 1f) || Factor > 100f
            ? "duration and transition must be positive and the factor 1..100"
            : null;
}
