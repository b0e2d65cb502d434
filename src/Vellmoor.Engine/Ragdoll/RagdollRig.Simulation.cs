/*
 * Carries a character's jointed bodies through one physics step. BeforeSolve reads the animated
 * targets and then either moves kinematic bodies onto them or, in active mode, prepares the joints
 * and sets motor torques and body velocities for the solver to work with. AfterSolve trims what
 * the solver produced, repairs joints that came apart and then runs the balance and fall
 * behaviours. The two halves share preStepVelocity, so they must run as a pair around each solve.
 * Joints are built lazily at the start of an active step, so a rig whose constraints were removed
 * gets them back on its next one.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>Inside the physics step, after bodies are built and before the solver: targets, joints, muscles, pins.</summary>
    internal void BeforeSolve(float dt)
    {
        // Called ahead of the mode check, so it runs for a disabled rig too, and ahead of the
        // drives, which read LifeState through the effective weights.
        UpdateDeath();
        if (mode == RagdollMode.Disabled || physics is null)
        {
            return;
        }
        CaptureAnimation(force: false);
        // Needs the fresh capture above. It also shifts the last target into
        // previousTargetPosition, and DrivePins divides that difference by dt, so an extra call
        // within a step would make a moving target look still.
        ComputeTargets();
        if (mode == RagdollMode.Kinematic)
        {
            foreach (var m in muscles)
            {
                if (m is { IsAlive: true, body: { IsActiveAndEnabled: true } rb })
                {
                    rb.MovePosition(m.targetPosition);
                    rb.MoveRotation(m.targetRotation);
                }
            }
            return;
        }
        var world = physics.JitterWorld;
        EnsureConstraints(world);
        // Comes before the drives so that the pins measure their error from the repaired position,
        // not from a stretched one.
        FixStretch(writeTransforms: false);
        DriveMuscles(dt);
        DrivePins(dt);
        DampMuscles(dt);
        // Recorded last, after the pins have changed the velocities, so the allowance in
        // AfterSolve covers only speed gained in the solver and not the pins' own push.
        foreach (var m in muscles)
        {
            if (m.body?.body is { } pb)
            {
                m.preStepVelocity = pb.Body.Velocity.ToNumerics();
            }
        }
    }

    /// <summary>After the solver: keeps impacts and speeds within what a body can survive, then lets the behaviours look.</summary>
    internal void AfterSolve(float dt)
    {
        if (mode == RagdollMode.Active && physics is not null)
        {
            foreach (var m in muscles)
            {
                if (m.body?.body is not { Body.MotionType: MotionType.Dynamic } pb)
                {
                    continue;
                }
                var v = pb.Body.Velocity.ToNumerics();
                var changed = false;
                // Only speed gained is limited: a landing may stop a body dead, a bumper may not fling a shin at 30 m/s.
                var allowed = m.preStepVelocity.Length() + MaxImpactVelocityChange;
                // With the default of 14, a body that entered at 3 m/s may leave at up to 17, so
                // 30 is cut to 17 along the same direction. Lengths are compared, not vectors, so
                // a bounce from 10 m/s one way to 10 the other passes untouched.
                if (v.Length() > allowed)
                {
                    v = Vector3.Normalize(v) * allowed;
                    changed = true;
                }
                if (v.Length() > MaxBodySpeed)
                {
                    v = Vector3.Normalize(v) * MaxBodySpeed;
                    changed = true;
                }
                // Has to follow both limits: a NaN fails their comparisons and falls through to
                // here, while an infinite speed enters them and turns into NaN when normalised.
                // Either way the body ends at rest instead of spreading the bad value.
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                {
                    v = Vector3.Zero;
                    changed = true;
                }
                if (changed)
                {
                    pb.Body.Velocity = v.ToJ();
                }
                // A limb struck by a car moves farther in one step than it is thick; sweeping it costs a lot, so only
                // bodies moving that fast are swept.
                var sweep = v.Length() > ContinuousCollisionSpeed;
                if (m.body!.ContinuousCollision != sweep)
                {
                    m.body.ContinuousCollision = sweep;
                }
                var w = pb.Body.AngularVelocity.ToNumerics();
                if (w.Length() > MaxBodySpin || !float.IsFinite(w.X))
                {
                    pb.Body.AngularVelocity = (float.IsFinite(w.X) ? Vector3.Normalize(w) * MaxBodySpin : Vector3.Zero).ToJ();
                }
            }
        }
        if (mode == RagdollMode.Active)
        {
            // Runs after the speed limits, so a body put back on its socket takes the parent's
            // already limited velocity.
            FixStretch(writeTransforms: true);
        }
        // The behaviours depend only on their own active state, not on the rig's mode, and they
        // see velocities and poses after the corrections above.
        if (balance is { IsActiveAndEnabled: true })
        {
            balance.AfterStep(dt);
        }
        if (fall is { IsActiveAndEnabled: true })
        {
            fall.AfterStep(dt);
        }
    }

    // ---------------------------------------------------------------- constraints

    private void EnsureConstraints(World world)
    {
        var built = false;
        foreach (var m in muscles)
        {
            if (m.body?.body is not { } b)
            {
                continue;
            }
            if (m.parent is null)
            {
                // The root has no parent to be jointed to, so its servo works against the world's
                // null body and its target is a world orientation. It gets no socket or limits.
                if (m.servo is not { IsValid: true })
                {
                    m.servo = world.CreateConstraint<AngularServo>(world.NullBody, b.Body);
                    m.servo.Initialize(b.Body.Orientation);
                }
                continue;
            }
            // A valid socket stands for the whole joint. If the parent has no physics body yet,
            // the muscle is passed over and tried again next step.
            if (m.socket is { IsValid: true } || m.parent.body?.body is not { } a)
            {
                continue;
            }
            // Clears a servo or limit that may have outlived its socket, so that building again
            // cannot leave two of a kind on one pair.
            RemoveConstraints(m);
            built = true;
            try
            {
                BuildJoint(world, m, a, b);
            }
            catch (Exception exception)
            {
                Log.Warning($"{this}: joint of muscle '{m.Name}' could not be made ({exception.Message}).");
                // Drops whatever was made before the failure. Without a valid socket, the next
                // active step tries this joint again.
                RemoveConstraints(m);
            }
        }
        if (built)
        {
            // The joints were just made without regard to the angularLimits setting, so it is
            // applied to them here.
            ApplyLimitSwitch();
        }
    }

    /// <summary>
    /// Makes the joint of <paramref name="m"/> with the child body held for a moment in its bind pose relative to the
    /// parent: twist and hinge angles count from the pose the constraint is made in, and they must count from the bind
    /// pose whatever pose the body happens to be in when it joins the simulation.
    /// </summary>
    private static void BuildJoint(World world, Muscle m, PhysicsBody a, PhysicsBody b)
    {
        var savedPosition = b.Body.Position;
        var savedOrientation = b.Body.Orientation;
        var qa = a.TrueRotation;
        var qb = Quaternion.Normalize(qa * m.bindRelativeRotation);
        var origin = a.TruePosition + Vector3.Transform(m.bindAnchorInParent, qa);
        b.Body.Orientation = qb.ToJ();
        // Jitter places a body by its centre of mass, so the turned centre offset is added to the
        // joint point to bring the body's own origin onto the socket.
        b.Body.Position = (origin + Vector3.Transform(b.Com, qb)).ToJ();
        try
        {
            m.socket = world.CreateConstraint<BallSocket>(a.Body, b.Body);
            m.socket.Initialize(origin.ToJ());
            switch (m.JointKind)
            {
                case MuscleJointKind.Hinge:
                    m.hinge = world.CreateConstraint<HingeAngle>(a.Body, b.Body);
                    // Sorting the two angles lets them be entered either way round: 10 and -120
                    // give the range -120 to 10.
                    m.hinge.Initialize(Axis(m.HingeAxis, qb), AngularLimit.FromDegree(
                        MathF.Min(m.HingeMinDegrees, m.HingeMaxDegrees), MathF.Max(m.HingeMinDegrees, m.HingeMaxDegrees)));
                    // Limits a little firmer than the library's default: a knee kicked backward must stop near straight.
                    m.hinge.LimitBias = 0.3f;
                    break;
                case MuscleJointKind.Fixed:
                    m.fixedAngle = world.CreateConstraint<FixedAngle>(a.Body, b.Body);
                    m.fixedAngle.Initialize();
                    break;
                default:
                    // Keeps the cone away from its degenerate ends: 0 becomes 1 degree and 180
                    // becomes 175.
                    var swing = Math.Clamp(m.SwingLimitDegrees, 1f, 175f);
                    m.cone = world.CreateConstraint<ConeLimit>(a.Body, b.Body);
                    m.cone.Initialize(Axis(m.ConeAxis, qb), Axis(m.TwistAxis, qb), AngularLimit.FromDegree(0f, swing));
                    m.cone.Bias = 0.3f;
                    m.twist = world.CreateConstraint<TwistAngle>(a.Body, b.Body);
                    m.twist.Initialize(Axis(m.TwistAxis, qb), Axis(m.TwistAxis, qb), AngularLimit.FromDegree(
                        MathF.Min(m.TwistMinDegrees, m.TwistMaxDegrees), MathF.Max(m.TwistMinDegrees, m.TwistMaxDegrees)));
                    break;
            }
            // A fixed joint already holds the angle, so it gets no servo, and DriveMuscles skips
            // it for that reason.
            if (m.JointKind != MuscleJointKind.Fixed)
            {
                m.servo = world.CreateConstraint<AngularServo>(a.Body, b.Body);
                m.servo.Initialize(m.bindRelativeRotation.ToJ());
            }
        }
        finally
        {
            // Restored even when a constraint throws, otherwise the body would stay jumped to its
            // bind pose.
            b.Body.Orientation = savedOrientation;
            b.Body.Position = savedPosition;
        }
    }

    /// <summary>
    /// Turns an axis given in the child's frame into a world direction of unit length. An axis
    /// shorter than about 1e-6 cannot be normalised and is replaced by Y.
    /// </summary>
    private static JVector Axis(Vector3 local, Quaternion rotation)
    {
        var v = local.LengthSquared() > 1e-12f ? Vector3.Normalize(local) : Vector3.UnitY;
        return Vector3.Transform(v, rotation).ToJ();
    }

    /// <summary>
    /// The references are forgotten even when there is no physics world. Constraints that are null
    /// or no longer valid are skipped, so a repeated call does no harm.
    /// </summary>
    internal void RemoveConstraints(Muscle m)
    {
        var world = physics?.JitterWorld;
        if (world is not null)
        {
            Remove(world, m.servo);
            Remove(world, m.cone);
            Remove(world, m.twist);
            Remove(world, m.hinge);
            Remove(world, m.fixedAngle);
            Remove(world, m.socket);
        }
        m.ForgetConstraints();
    }

    private static void Remove(World world, Constraint? c)
    {
        if (c is { IsValid: true })
        {
            world.Remove(c);
        }
    }

    private void ApplyLimitSwitch()
    {
        foreach (var m in muscles)
        {
            if (m.cone is { IsValid: true } cone && cone.IsEnabled != angularLimits)
            {
                cone.IsEnabled = angularLimits;
            }
            if (m.twist is { IsValid: true } twist && twist.IsEnabled != angularLimits)
            {
                twist.IsEnabled = angularLimits;
            }
            if (m.hinge is { IsValid: true } hinge)
            {
                // A knee without its hinge would swing sideways, so the hinge keeps its axis and only widens its range.
                hinge.Limit = angularLimits
                    ? AngularLimit.FromDegree(MathF.Min(m.HingeMinDegrees, m.HingeMaxDegrees), MathF.Max(m.HingeMinDegrees, m.HingeMaxDegrees))
                    : AngularLimit.Full;
            }
        }
    }

    /// <summary>
    /// Before the rig is first enabled there is no physics world, so the setting is only stored and
    /// OnEnable applies it. Every pair is written either way, which also lifts ignores left by the
    /// opposite setting; pairsIgnored tells OnDestroy to undo them.
    /// </summary>
    private void ApplyInternalCollisions()
    {
        if (physics is null)
        {
            return;
        }
        ForEachPair((a, b, joined) => physics.IgnoreCollision(a, b, joined || !internalCollisions));
        pairsIgnored = true;
    }

    /// <summary>
    /// Visits each unordered pair of living muscles with a shape once, so 4 of them give 6 calls.
    /// </summary>
    private void ForEachPair(Action<Collider, Collider, bool> action)
    {
        for (var i = 0; i < muscles.Count; i++)
        {
            var a = muscles[i];
            if (a is not { IsAlive: true, shape: { } ca })
            {
                continue;
            }
            for (var j = i + 1; j < muscles.Count; j++)
            {
                var b = muscles[j];
                if (b is not { IsAlive: true, shape: { } cb })
                {
                    continue;
                }
                // Besides parent and child, siblings on one parent count as joined when the
                // earlier of the two is in the leg group, so they stay ignored even with internal
                // collisions on.
                var joined = b.parent == a || a.parent == b || (a.parent is not null && a.parent == b.parent && a.Group == MuscleGroup.Leg);
                action(ca, cb, joined);
            }
        }
    }

    // ---------------------------------------------------------------- drives

    private void FixStretch(bool writeTransforms)
    {
        // Parents come before children in the list, so a parent put back here is already in place
        // when its child's gap is measured, and one pass repairs a whole chain.
        foreach (var m in muscles)
        {
            if (m.parent is null || m.body?.body is not { } b || m.parent.body?.body is not { } a)
            {
                continue;
            }
            var anchor = a.TruePosition + Vector3.Transform(m.bindAnchorInParent, a.TrueRotation);
            var gap = b.TruePosition - anchor;
            if (gap.LengthSquared() <= MaxJointStretch * MaxJointStretch)
            {
                continue;
            }
            // The solver lost the joint (a violent hit or a body wedged in a wall): put the body back on its socket
            // moving with the parent, rather than let it drift off and drag the rest.
            b.SetPose(anchor, b.TrueRotation);
            // The speed of a point on a turning body is taken about its centre of mass: a parent
            // spinning at 10 rad/s with the socket 0.3 m off its axis adds 3 m/s.
            var parentCentre = a.Body.Position.ToNumerics();
            b.Body.Velocity = (a.Body.Velocity.ToNumerics() + Vector3.Cross(a.Body.AngularVelocity.ToNumerics(), anchor - parentCentre)).ToJ();
            // The impulse remembered from the stretched joint would otherwise be applied again at
            // the next solve and kick the body.
            m.socket?.ResetWarmStart();
            if (writeTransforms)
            {
                // After the step the transforms are already written; the next step takes this pose from them.
                m.Transform.SetPositionAndRotation(anchor, b.TrueRotation);
            }
        }
    }

    private void DriveMuscles(float dt)
    {
        var weight = EffectiveMuscleWeight * (balance is { IsActiveAndEnabled: true } b ? b.MuscleFactor : 1f);
        foreach (var m in muscles)
        {
            if (m.servo is not { IsValid: true } servo)
            {
                continue;
            }
            if (m.parent is null)
            {
                // The root's turn toward the animation comes from outside the body: it is a pin, not a muscle.
                var pin = EffectivePinWeight * m.PinWeightMultiplier;
                servo.TargetRelativeOrientation = m.targetRotation.ToJ();
                servo.MaximumTorque = pin * m.Strength * (mode == RagdollMode.Active ? 1f : 0f);
                continue;
            }
            // The goal is the joint angle between the two animated bones, not a world rotation, so
            // a limb keeps its animated bend even while the parent body is tipped over.
            var relative = Quaternion.Normalize(Quaternion.Inverse(m.parent.targetRotation) * m.targetRotation);
            servo.TargetRelativeOrientation = relative.ToJ();
            servo.MaximumTorque = MathF.Max(0f, weight * m.MuscleWeightMultiplier * m.Strength);
        }
    }

    private void DrivePins(float dt)
    {
        var rigPin = EffectivePinWeight;
        foreach (var m in muscles)
        {
            // The additional weight is added after the rig's share, so a single muscle can stay
            // pinned while the rig's pin is 0, as it is when dead.
            var pin = Math.Clamp(rigPin * m.PinWeightMultiplier + m.AdditionalPinWeight, 0f, 1f);
            if (pin <= 0f || m.body?.body is not { Body.MotionType: MotionType.Dynamic } pb)
            {
                continue;
            }
            // Without a valid previous target, as after a teleport, the jump would read as an
            // enormous speed, so the target counts as still.
            var targetVelocity = m.hasPreviousTarget ? (m.targetPosition - m.previousTargetPosition) / dt : Vector3.Zero;
            var position = pb.TruePosition;
            var velocity = pb.Body.Velocity.ToNumerics();
            // Moves with the target and closes the gap over the pin time. With dt 0.02 and 0.04 s,
            // a body at rest 0.1 m from a still target wants 2.5 m/s.
            var wanted = targetVelocity + (m.targetPosition - position) / MathF.Max(PinTimeSeconds, 2f * dt);
            var change = (wanted - velocity) * pin;
            // At full pin, 250 m/s² and dt 0.02 the cap is 5 m/s per step, so a gap of 0.3 m,
            // wanting 7.5, gets 5. The lift against gravity is added after the cap and is not cut
            // by it.
            var most = MaxPinAcceleration * pin * dt;
            if (change.LengthSquared() > most * most)
            {
                change = Vector3.Normalize(change) * most;
            }
            // Gravity is the pins' job too while pinned: hold the body up by the share it is pinned.
            change.Y += 9.81f * dt * pin;
            if (change.LengthSquared() > 1e-10f)
            {
                pb.Body.Velocity = (velocity + change).ToJ();
                // A sleeping body would not move with its new velocity, so it is woken.
                if (!pb.Body.IsActive)
                {
                    pb.Body.SetActivationState(true);
                }
            }
        }
    }

    private void DampMuscles(float dt)
    {
        var damper = MuscleDamper;
        if (damper <= 0f)
        {
            return;
        }
        // Limited to 1 because a larger share would reverse the relative spin instead of stopping
        // it.
        var share = Math.Clamp(damper * dt, 0f, 1f);
        foreach (var m in muscles)
        {
            if (m.parent?.body?.body is not { } a || m.body?.body is not { } b)
            {
                continue;
            }
            var wa = a.Body.AngularVelocity.ToNumerics();
            var wb = b.Body.AngularVelocity.ToNumerics();
            var relative = (wb - wa) * share;
            var ma = a.Owner!.Mass;
            var mb = b.Owner!.Mass;
            // The lighter body takes the larger part. With a share of 0.2, a 1 kg child at 10
            // rad/s on a still 3 kg parent goes to 8.5 and the parent to 0.5, so the difference
            // falls from 10 to 8.
            b.Body.AngularVelocity = (wb - relative * (ma / (ma + mb))).ToJ();
            a.Body.AngularVelocity = (wa + relative * (mb / (ma + mb))).ToJ();
        }
    }
}
