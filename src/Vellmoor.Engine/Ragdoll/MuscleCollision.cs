using System.Numerics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// A contact on one of a rig's muscles, as the behaviours report it after handling it. <see cref="Impulse"/> (N·s) is
/// what the contact gave the muscle in the last step; <see cref="RelativeVelocity"/> (m/s) the muscle's velocity minus
/// the other's before that step; <see cref="IsStay"/> is true for a continuing contact and false on its first step.
/// </summary>
public readonly record struct MuscleCollision(
    Vector3 Impulse,
    Vector3 RelativeVelocity,
    Collider OtherCollider,
    Rigidbody? OtherRigidbody,
    float OtherMass,
    int MuscleIndex,
    float MuscleMass,
    bool IsStay)
{
    /// <summary>The other collider's object; contacts with static colliders have no body and an infinite mass.</summary>
    public Core.SceneObject OtherObject => OtherCollider.SceneObject;
}
