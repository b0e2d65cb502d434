using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// Runs the triangle-edge smoothing, then gives a pair that has no contact yet its combined friction and bounciness
/// before the solver first reads them, so a first bounce already uses the materials' combine rule. Called from the
/// physics worker threads: it only reads colliders and materials, and touches only the new pair's own contact data.
/// </summary>
internal sealed class MaterialFilter(World world) : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
        ref float penetration)
    {
        if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }
        var (first, second) = shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA);
        if (world.GetArbiter(first.ShapeId, second.ShapeId, out _))
        {
            return true;
        }
        world.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        var m1 = a.Collider.EffectiveMaterial;
        var m2 = b.Collider.EffectiveMaterial;
        data.Friction = PhysicsMaterial.Combine(m1.Friction, m1.FrictionCombine, m2.Friction, m2.FrictionCombine);
        data.Restitution = PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine);
        return true;
    }
}
