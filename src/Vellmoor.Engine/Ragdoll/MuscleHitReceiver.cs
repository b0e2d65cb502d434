using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Lets punches, bullets and blasts hit a muscle: on the muscle's object. A hit unpins the muscle and pushes it.
/// </summary>
public sealed class MuscleHitReceiver : Component
{
    public Muscle? Muscle => GetComponent<Muscle>();

    /// <summary>Unpins the muscle by <paramref name="unpinAmount"/> (0–1, half as much its neighbours) and gives it an
    /// impulse of <paramref name="force"/> N·s at the world point <paramref name="position"/>.</summary>
    public void Hit(float unpinAmount, Vector3 force, Vector3 position)
    {
        var muscle = Muscle;
        if (muscle?.Rig is not { } rig)
        {
            return;
        }
        if (rig.Balance is { } balance)
        {
            balance.Hit(muscle, unpinAmount, force, position);
        }
        else if (muscle.Rigidbody is { IsActiveAndEnabled: true } rb && rig.Mode == RagdollMode.Active)
        {
            rb.AddForceAtPosition(force, position, ForceMode.Impulse);
        }
    }
}
