/*
 * Joins two bodies with one composite weld, kept in a single field that both teardown methods
 * null, so impulses read as zero until Create runs again.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Vellmoor.Engine.Physics;

/// <summary>Holds the two bodies in their relative pose at build time, as if welded at the anchor.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? weld;

    private protected override void Create(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis)
    {
        weld = new WeldJoint(world, a, b, worldAnchor.ToJ());
    }

    private protected override void RemoveConstraints(World world)
    {
        RemoveAllValid(world, weld);
        weld = null;
    }

    private protected override (float Linear, float Angular) ReadImpulses()
    {
        if (weld is null)
        {
            return (0f, 0f);
        }
        // The angular impulse is a vector, so its length is reported: (3, 0, 4) gives 5.
        var angular = weld.FixedAngle is { IsValid: true } angle ? angle.Impulse.ToNumerics().Length() : 0f;
        return (ImpulseOf(weld.BallSocket), angular);
    }

    /// <summary>
    /// Only forgets the weld; unlike RemoveConstraints, it takes nothing out of a world.
    /// </summary>
    private protected override void ClearConstraintReferences()
    {
        weld = null;
    }
}
