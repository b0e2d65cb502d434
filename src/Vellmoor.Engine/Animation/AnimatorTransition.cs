namespace Vellmoor.Engine.Animation;

/// <summary>
/// A way out of a state (or from any state of the layer): fires when every condition holds and, with an exit time,
/// once the state's normalised time has passed it. Cross-fades over <see cref="DurationSeconds"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        Conditions = conditions;
    }

    public string Destination { get; }

    public AnimatorCondition[] Conditions { get; }

    public float DurationSeconds { get; init; } = 0.2f;

    /// <summary>Normalised time after which the transition may fire; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>For any-state transitions: may fire into the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
}
