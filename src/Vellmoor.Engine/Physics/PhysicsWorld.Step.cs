using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    protected internal override void PhysicsStep(float stepSeconds) => Simulate(stepSeconds);

    /// <summary>Solver passes per substep when no body asks for more; read from the world at the first step.</summary>
    public int DefaultSolverIterations { get; set; } = -1;

    /// <summary>Solver passes per substep the last step ran.</summary>
    public int SolverIterationsInUse => world.SolverIterations.solver;

    /// <summary>The solver steps every body together: it runs the most passes any moving body asks for.</summary>
    private void ApplySolverIterations()
    {
        var (solver, relaxation) = world.SolverIterations;
        if (DefaultSolverIterations < 0)
        {
            DefaultSolverIterations = solver;
        }
        var wanted = DefaultSolverIterations;
        foreach (var pb in movingBodies)
        {
            if (pb.Owner is { } owner && owner.SolverIterations > wanted)
            {
                wanted = owner.SolverIterations;
            }
        }
        if (wanted != solver)
        {
            world.SolverIterations = (wanted, relaxation);
        }
    }

    /// <summary>Runs one physics step of <paramref name="stepSeconds"/> and reports triggers and contacts.
    /// The frame loop calls this; tests and tools may call it directly.</summary>
    public void Simulate(float stepSeconds)
    {
        if (disposed || !(stepSeconds > 0f))
        {
            return;
        }
        SyncTransforms();
        FlushDirty();
        if (MathF.Abs(stepSeconds - dampingStep) > 1e-7f)
        {
            dampingStep = stepSeconds;
            foreach (var pb in movingBodies)
            {
                ApplyDamping(pb.Owner!, stepSeconds);
            }
        }
        BuildPendingJoints();
        StepPrepared?.Invoke(stepSeconds);
        ApplyMoves(stepSeconds);
        ApplyForces(stepSeconds);
        foreach (var pb in movingBodies)
        {
            pb.PreVelocity = pb.Body.Velocity.ToNumerics();
            pb.PreAngularVelocity = pb.Body.AngularVelocity.ToNumerics();
            pb.MovedBySolver = pb.PreVelocity != Vector3.Zero || pb.PreAngularVelocity != Vector3.Zero;
        }
        ApplySolverIterations();
        world.Step(stepSeconds, MultiThreaded);
        StepCount++;
        foreach (var rb in moveBodies)
        {
            if (rb.clearKinematicVelocity && rb.body is { } pb && pb.Body.MotionType == MotionType.Kinematic)
            {
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
            }
            rb.clearKinematicVelocity = false;
        }
        moveBodies.Clear();
        WriteTransforms();
        CheckJoints(stepSeconds);
        UpdateTriggers();
        UpdateContacts(stepSeconds);
        DispatchEvents();
    }

    /// <summary>
    /// Bodies whose transform game code moved since the world last wrote it are placed there: all of them, or those
    /// with a collider on one of the layers of <paramref name="layerMask"/>.
    /// </summary>
    private void SyncTransforms(int layerMask = ~0)
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            if (layerMask == ~0 || OnLayers(movingBodies[i], layerMask))
            {
                SyncBody(movingBodies[i]);
            }
        }
        for (var i = 0; i < staticBodies.Count; i++)
        {
            if (layerMask == ~0 || OnLayers(staticBodies[i], layerMask))
            {
                SyncBody(staticBodies[i]);
            }
        }
    }

    private static bool OnLayers(PhysicsBody pb, int layerMask)
    {
        var colliders = pb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if ((layerMask & (1 << colliders[i].layer)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    private void SyncBody(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.Version != pb.WrittenVersion)
        {
            if (t.LossyScale != pb.BuiltScale || pb.ShapesDirty)
            {
                MarkDirty(pb);
                pb.TakeTransformPose = true;
            }
            else
            {
                pb.SetPose(t.Position, t.Rotation);
                pb.ResetHistory();
                pb.WrittenVersion = t.Version;
            }
        }
        foreach (var c in pb.Colliders)
        {
            var ct = c.Transform;
            if (ct == t || ct.Version == c.trackedVersion)
            {
                continue;
            }
            c.trackedVersion = ct.Version;
            var inverse = Quaternion.Inverse(t.Rotation);
            var localPosition = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inverse);
            var localRotation = inverse * ct.Rotation;
            if (Vector3.DistanceSquared(localPosition, c.builtLocalPosition) > 1e-10f
                || MathF.Abs(Quaternion.Dot(localRotation, c.builtLocalRotation)) < 1f - 1e-7f
                || ct.LossyScale != c.builtScale)
            {
                MarkDirty(pb);
            }
        }
    }

    private void FlushDirty()
    {
        if (dirtyBodies.Count == 0)
        {
            return;
        }
        dirtyScratch.Clear();
        dirtyScratch.AddRange(dirtyBodies);
        dirtyBodies.Clear();
        foreach (var pb in dirtyScratch)
        {
            if (!pb.Removed)
            {
                Rebuild(pb);
            }
        }
    }

    private void ApplyMoves(float dt)
    {
        foreach (var rb in moveBodies)
        {
            if (rb.body is not { } pb)
            {
                continue;
            }
            var body = pb.Body;
            var currentRotation = pb.TrueRotation;
            var targetRotation = rb.moveRotation ?? currentRotation;
            var targetPosition = rb.movePosition ?? pb.TruePosition;
            if (body.MotionType == MotionType.Kinematic)
            {
                var targetCentre = targetPosition + Vector3.Transform(pb.Com, targetRotation);
                body.Velocity = ((targetCentre - body.Position.ToNumerics()) / dt).ToJ();
                var delta = targetRotation * Quaternion.Inverse(currentRotation);
                if (delta.W < 0f)
                {
                    delta = -delta;
                }
                var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                body.AngularVelocity = sinHalf > 1e-7f
                    ? (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)).ToJ()
                    : JVector.Zero;
                rb.clearKinematicVelocity = true;
            }
            else
            {
                // Dynamic and static bodies are placed; a dynamic body keeps its velocity. This is how code turns a
                // body whose rotation is frozen.
                pb.SetPose(targetPosition, targetRotation);
                if (body.MotionType == MotionType.Dynamic)
                {
                    body.SetActivationState(true);
                }
            }
            rb.movePosition = null;
            rb.moveRotation = null;
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (var rb in forceBodies)
        {
            if (rb.body is not { } pb || !rb.hasAccumulated)
            {
                continue;
            }
            if (pb.Body.MotionType == MotionType.Dynamic)
            {
                // Every push of the step goes in as one impulse and one turn: each impulse handed to the solver also
                // refreshes a continuous-collision body's place in the broad phase, and a car pushed at four wheels
                // would pay for that four times a step (more with people all round it). The sum is the same motion.
                var linear = rb.accumulatedForce * dt;
                var angular = rb.accumulatedTorque * dt;
                var centre = pb.Body.Position.ToNumerics();
                foreach (var (force, point) in rb.forcesAtPoints)
                {
                    var j = force * dt;
                    linear += j;
                    angular += Vector3.Cross(point - centre, j);
                }
                if (linear != Vector3.Zero)
                {
                    pb.Body.ApplyImpulse(linear.ToJ(), true);
                }
                if (angular != Vector3.Zero)
                {
                    pb.Body.SetActivationState(true);
                    rb.ApplyAngularImpulse(angular);
                }
            }
            rb.accumulatedForce = Vector3.Zero;
            rb.accumulatedTorque = Vector3.Zero;
            rb.forcesAtPoints.Clear();
            rb.hasAccumulated = false;
        }
        forceBodies.Clear();
    }

    private void WriteTransforms()
    {
        if (movingOrderDirty)
        {
            foreach (var pb in movingBodies)
            {
                var depth = 0;
                for (var t = pb.Transform.Parent; t is not null; t = t.Parent)
                {
                    depth++;
                }
                pb.Depth = depth;
            }
            // Parents first, so writing a parent never displaces a child body that was already written.
            var sorted = movingBodies.OrderBy(b => b.Depth).ToList();
            movingBodies.Clear();
            movingBodies.AddRange(sorted);
            movingOrderDirty = false;
        }
        foreach (var pb in movingBodies)
        {
            var position = pb.TruePosition;
            var rotation = pb.TrueRotation;
            var still = position == pb.CurrPosition && rotation == pb.CurrRotation;
            pb.PrevPosition = pb.CurrPosition;
            pb.PrevRotation = pb.CurrRotation;
            pb.CurrPosition = position;
            pb.CurrRotation = rotation;
            if (pb.Body.MotionType != MotionType.Dynamic && !pb.MovedBySolver)
            {
                // A kinematic or static body that nothing moved this step follows its transform: writing a parent body
                // earlier in this pass may have carried it (a seated character inside a car).
                if (pb.Transform.Version != pb.WrittenVersion)
                {
                    pb.SetPose(pb.Transform.Position, pb.Transform.Rotation);
                    pb.CurrPosition = pb.TruePosition;
                    pb.CurrRotation = pb.TrueRotation;
                }
                continue;
            }
            if (still && pb.Owner is { Interpolate: false } && pb.Transform.Version == pb.WrittenVersion)
            {
                // A body that did not move (a sleeping prop: a city has a thousand) and whose transform still holds the
                // pose written last step needs no write; each write recomputes its subtree's world poses.
                continue;
            }
            pb.Transform.SetPositionAndRotation(position, rotation);
        }
        foreach (var pb in movingBodies)
        {
            RecordVersions(pb);
        }
    }

    private static void RecordVersions(PhysicsBody pb)
    {
        pb.WrittenVersion = pb.Transform.Version;
        foreach (var c in pb.Colliders)
        {
            c.trackedVersion = c.Transform.Version;
        }
    }

    /// <summary>Interpolated bodies are drawn between their last two step poses; the true pose stays in the body.</summary>
    protected internal override void BeforeRender()
    {
        if (interpolatedCount <= 0 || disposed)
        {
            return;
        }
        // Anything game code moved since the step is a teleport; take it before overwriting transforms.
        foreach (var pb in movingBodies)
        {
            if (pb.Transform.Version != pb.WrittenVersion && !pb.ShapesDirty)
            {
                pb.SetPose(pb.Transform.Position, pb.Transform.Rotation);
                pb.ResetHistory();
                RecordVersions(pb);
            }
        }
        var alpha = App.Time.InterpolationAlpha;
        foreach (var pb in movingBodies)
        {
            // A body not built yet (made since the last step) has no step poses to blend; it stays at its transform.
            if (pb.Owner is { Interpolate: true } && !pb.ShapesDirty)
            {
                var position = Vector3.Lerp(pb.PrevPosition, pb.CurrPosition, alpha);
                var rotation = Quaternion.Slerp(pb.PrevRotation, pb.CurrRotation, alpha);
                pb.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        foreach (var pb in movingBodies)
        {
            RecordVersions(pb);
        }
    }
}
