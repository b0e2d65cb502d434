using System.Numerics;

namespace Vellmoor.Game.Characters;

/// <summary>How a gait cycle moves: speed, rhythm and the body's carriage.</summary>
public sealed record GaitStyle
{
    /// <summary>Ground speed in m/s along <see cref="Direction"/>.</summary>
    public float Speed { get; init; } = 1.4f;

    /// <summary>Seconds for two steps (one left, one right).</summary>
    public float CycleSeconds { get; init; } = 1.05f;

    /// <summary>Fraction of the cycle a foot is on the ground (above 0.5 walks, below 0.5 runs with a flight phase).</summary>
    public float StanceFraction { get; init; } = 0.6f;

    /// <summary>Direction of travel in the character frame (forward +Z, right +X).</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitZ;

    public float FootLift { get; init; } = 0.12f;

    public float Bounce { get; init; } = 0.025f;

    public float ArmSwingDegrees { get; init; } = 22f;

    public float ElbowBendDegrees { get; init; } = 18f;

    /// <summary>Forward lean of the spine and chest.</summary>
    public float LeanDegrees { get; init; } = 3f;

    public float PelvisTwistDegrees { get; init; } = 5f;

    /// <summary>Arms held forward (zombies) instead of swinging.</summary>
    public bool ArmsForward { get; init; }

    /// <summary>One leg drags: its step is shorter and lower (zombies).</summary>
    public float Limp { get; init; }

    /// <summary>Sideways sway of the hips, metres.</summary>
    public float Sway { get; init; } = 0.02f;
}
