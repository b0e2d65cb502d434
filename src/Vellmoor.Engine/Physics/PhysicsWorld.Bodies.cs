/*
 * Carries a Rigidbody's settings and explicit pose changes over to its simulated body.
 * ApplySettings maps type, gravity, locks and drag onto the solver's own properties and marks the
 * record dirty when the mass changed. Teleport writes solver pose, transform, pose history and
 * version record together, so that they agree afterwards.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Each lock of a body and the solver axis it takes away.</summary>
    private static readonly (RigidbodyConstraints Freeze, MotionAxes Axis)[] FrozenAxes =
    [
        (RigidbodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidbodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidbodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidbodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidbodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidbodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    ];

    internal void ApplySettings(Rigidbody rb, bool massChanged)
    {
        if (rb.body is not { } pb)
        {
            return;
        }
        var body = pb.Body;
        var type = rb.BodyType switch
        {
            RigidbodyType.Kinematic => MotionType.Kinematic,
            RigidbodyType.Static => MotionType.Static,
            _ => MotionType.Dynamic,
        };
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (type == MotionType.Dynamic)
            {
                // A body that turns dynamic is woken here, so it need not wait for a contact to
                // start moving.
                body.SetActivationState(true);
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        var axes = MotionAxes.All;
        var locks = rb.Constraints;
        foreach (var (freeze, axis) in FrozenAxes)
        {
            if ((locks & freeze) != 0)
            {
                // Locks only take axes away from the full set: FreezePositionY clears LinearY and
                // leaves the others as they were.
                axes &= ~axis;
            }
        }
        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }
        ApplyDamping(rb, App?.Time.FixedDeltaTime ?? 0.02f);
        if (massChanged)
        {
            MarkDirty(pb);
        }
    }

    private static void ApplyDamping(Rigidbody rb, float dt)
    {
        if (rb.body is null)
        {
            return;
        }
        // Drag per second turned into the solver's per-step factor: v ← v / (1 + drag·dt).
        var linear = rb.Drag * dt / (1f + rb.Drag * dt);
        // With drag 5 and a 0.02 s step this is 0.1 / 1.1 ≈ 0.091, so about 91% of the speed
        // stays.
        var angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        rb.body.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var pb = rb.body!;
        // SetPose offsets the body by its centre of mass, so pending shape work has to finish
        // before the pose is set. The caller must make sure the body exists.
        FlushDirty();
        pb.SetPose(position, rotation);
        pb.Transform.SetPositionAndRotation(position, rotation);
        pb.ResetHistory();
        // Must follow the transform write: a version that differs from the recorded one reads as a
        // move by game code.
        RecordVersions(pb);
    }

    internal void InterpolationChanged(Rigidbody rb, bool on)
    {
        interpolatedCount = Math.Max(0, interpolatedCount + (on ? 1 : -1));
    }
}
