/*
 * Turns the colliders of a physics body into solver shapes and gives the body its centre of mass,
 * inertia, material and pose. FlushDirty calls Rebuild for each dirty body before a step. Rebuild
 * first measures every collider into planScratch, then derives the centre of mass, and only then
 * adds shapes, because their offsets are relative to that centre. SetMass reads the same
 * planScratch, so it must run before another Rebuild refills it. AddShape keeps shapesById and
 * each collider's own shape list in step with the solver.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ShapePlan> planScratch = [];

    private struct ShapePlan
    {
        public Collider Collider;
        /// <summary>
        /// Stays null for a mesh collider, whose triangles are made later, and when CreateShape
        /// returns none.
        /// </summary>
        public RigidBodyShape? Shape;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 Scale;
        /// <summary>
        /// Stays zero for meshes and triggers, which keeps them out of the centre of mass and the
        /// inertia.
        /// </summary>
        public float UnitMass;
        public JSymmetricMatrix UnitInertia;
    }

    /// <summary>Builds a body's shapes, centre of mass and mass properties from its colliders as they stand now.</summary>
    private void Rebuild(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        var body = pb.Body;
        var t = pb.Transform;
        var initialised = pb.Initialised;
        var keepPose = initialised && !pb.TakeTransformPose && pb.Owner is not null;
        // A body already simulating keeps its true pose; a new, moved or static one takes its transform's.
        var origin = keepPose ? pb.TruePosition : t.Position;
        var rotation = keepPose ? pb.TrueRotation : t.Rotation;
        pb.TakeTransformPose = false;
        foreach (var c in pb.Colliders)
        {
            // Ids are reachable only through this list, so they leave shapesById before it is
            // cleared.
            foreach (var shape in c.shapes)
            {
                shapesById.Remove(shape.ShapeId);
            }
            c.shapes.Clear();
        }
        if (body.Shapes.Count > 0)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        // Undoes the body's rotation but not its scale, so local positions stay in world units:
        // under an unrotated body of scale 2, a child at local x = 1 gets LocalPosition x = 2.
        var inverse = Quaternion.Inverse(t.Rotation);
        planScratch.Clear();
        var massSum = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in pb.Colliders)
        {
            var ct = c.Transform;
            var plan = new ShapePlan
            {
                Collider = c,
                Scale = ct.LossyScale,
                LocalPosition = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inverse),
                LocalRotation = Quaternion.Normalize(inverse * ct.Rotation),
            };
            // SyncBody compares against these built values to decide on a rebuild. They are stored
            // before the shape's axis rotation is multiplied in, since SyncBody computes its side
            // without that axis.
            c.builtLocalPosition = plan.LocalPosition;
            c.builtLocalRotation = plan.LocalRotation;
            c.builtScale = plan.Scale;
            c.trackedVersion = ct.Version;
            c.isTriggerCache = c.IsTrigger;
            c.layer = c.SceneObject.Layer;
            if (!c.IsMesh)
            {
                plan.Shape = c.CreateShape(plan.Scale, owned: false, out var axis);
                plan.LocalRotation = Quaternion.Normalize(plan.LocalRotation * axis);
                if (plan.Shape is not null && !c.IsTrigger)
                {
                    plan.Shape.CalculateMassInertia(out plan.UnitInertia, out _, out plan.UnitMass);
                    massSum += plan.UnitMass;
                    weighted += plan.LocalPosition * plan.UnitMass;
                }
            }
            // ShapePlan is a struct, so the list takes a copy and every field must be filled by
            // now.
            planScratch.Add(plan);
        }
        SyncTriggerList(pb);

        Vector3 com;
        if (pb.Owner?.ExplicitCenterOfMass is { } explicitCom)
        {
            com = explicitCom;
        }
        else if (massSum > 0f)
        {
            // Unit masses of 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3.
            com = weighted / massSum;
        }
        else
        {
            // Without mass, as with only triggers, the first planned shape supplies the centre;
            // with only meshes it stays at the body's origin.
            com = Vector3.Zero;
            foreach (var plan in planScratch)
            {
                if (plan.Shape is not null)
                {
                    com = plan.LocalPosition;
                    break;
                }
            }
        }
        pb.Com = com;

        foreach (var plan in planScratch)
        {
            var c = plan.Collider;
            if (c.IsMesh)
            {
                var mesh = (MeshCollider)c;
                var ct = c.Transform;
                // Scale and rotation go into the vertices themselves, so triangles need no
                // transformed wrapper.
                foreach (var triangle in mesh.CreateTriangles(v => Vector3.Transform(ct.TransformPoint(v) - t.Position, inverse) - com))
                {
                    AddShape(pb, c, triangle);
                }
                continue;
            }
            if (plan.Shape is null)
            {
                continue;
            }
            var offset = plan.LocalPosition - com;
            RigidBodyShape shape;
            // A shape within about 1e-6 units of the centre and unrotated can be added directly;
            // others are wrapped with their offset and rotation.
            if (offset.LengthSquared() < 1e-12f && JConvert.IsIdentity(plan.LocalRotation))
            {
                shape = c.CreateShape(plan.Scale, owned: true, out _)!;
            }
            else
            {
                shape = new ColliderTransformedShape(c, plan.Shape, offset.ToJ(), plan.LocalRotation.ToJMatrix());
            }
            AddShape(pb, c, shape);
        }

        if (pb.Owner is { } owner)
        {
            SetMass(pb, owner.Mass, com);
        }
        // The solver body has one friction and one bounciness, so the first collider's material
        // decides for all.
        var first = pb.Colliders.Count > 0 ? pb.Colliders[0].EffectiveMaterial : PhysicsMaterial.Default;
        body.Friction = first.Friction;
        body.Restitution = first.Bounciness;
        pb.BuiltScale = t.LossyScale;
        // ApplyMoves treats the solver position as origin plus rotated Com, so the pose is set
        // again once Com may have changed.
        pb.SetPose(origin, rotation);
        // Pending velocities are applied on the first build only; later rebuilds leave the current
        // motion alone.
        if (pb.Owner is not null && !initialised)
        {
            body.Velocity = body.MotionType == MotionType.Static ? JVector.Zero : pb.Owner.PendingVelocity.ToJ();
            if (body.MotionType != MotionType.Static)
            {
                body.AngularVelocity = pb.Owner.PendingAngularVelocity.ToJ();
            }
            pb.Transform.SetPositionAndRotation(origin, rotation);
        }
        // A body placed from its transform drops its step history, so BeforeRender does not blend
        // from the old pose.
        if (!keepPose)
        {
            pb.ResetHistory();
        }
        pb.Initialised = true;
        // Without this, the next SyncBody could take these versions for a move by game code.
        RecordVersions(pb);
    }

    /// <summary>
    /// A shape the solver rejects is logged and enters neither lookup, and the collider's remaining
    /// shapes are still tried.
    /// </summary>
    private void AddShape(PhysicsBody pb, Collider c, RigidBodyShape shape)
    {
        try
        {
            pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception exception)
        {
            Log.Warning($"Collider {c} could not be added to the physics world: {exception.Message}");
            return;
        }
        c.shapes.Add(shape);
        shapesById[shape.ShapeId] = shape;
    }

    private void SetMass(PhysicsBody pb, float mass, Vector3 com)
    {
        var unitMass = 0f;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var plan in planScratch)
        {
            if (plan.Shape is null || plan.Collider.IsTrigger || plan.UnitMass <= 0f)
            {
                continue;
            }
            var r = plan.LocalRotation.ToJMatrix();
            // Turns the shape's inertia from its own axes to the body's, so the tensors can be
            // summed.
            var rotated = JSymmetricMatrix.Transform(plan.UnitInertia, r);
            var d = plan.LocalPosition - com;
            var dd = Vector3.Dot(d, d);
            var m = plan.UnitMass;
            // Parallel-axis shift from the shape's centre to the body's centre of mass.
            var shift = new JSymmetricMatrix(
                m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z,
                m * (dd - d.Y * d.Y), -m * d.Y * d.Z,
                m * (dd - d.Z * d.Z));
            // With m = 2 and d = (3, 0, 0), the shift adds 0 about X and 18 about Y and Z.
            inertia = JSymmetricMatrix.Add(inertia, rotated);
            inertia = JSymmetricMatrix.Add(inertia, shift);
            unitMass += m;
        }
        if (unitMass <= 0f)
        {
            // Equals a solid sphere of radius 0.5, since 0.4 * 0.5 * 0.5 = 0.1.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        }
        else
        {
            // Shapes set only the distribution: unit masses of 2 and 3 in a body of mass 10 scale
            // the inertia by 2.
            inertia = JSymmetricMatrix.Multiply(inertia, mass / unitMass);
        }
        try
        {
            pb.Body.SetMassInertia(inertia, mass, false);
        }
        catch (Exception exception)
        {
            Log.Warning($"Body {pb.Owner}: mass properties rejected ({exception.Message}); using a sphere-like inertia.");
            var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
            pb.Body.SetMassInertia(fallback, mass, false);
        }
    }

    /// <summary>
    /// Matches triggerColliders, which UpdateTriggers walks, to each collider's current IsTrigger;
    /// the membership test prevents double entries across rebuilds.
    /// </summary>
    private void SyncTriggerList(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders)
        {
            var listed = triggerColliders.Contains(c);
            if (c.IsTrigger && !listed)
            {
                triggerColliders.Add(c);
            }
            else if (!c.IsTrigger && listed)
            {
                triggerColliders.Remove(c);
            }
        }
    }
}
