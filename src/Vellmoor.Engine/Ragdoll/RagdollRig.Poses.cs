using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    /// <summary>
    /// Puts every body exactly where its bone is now, at rest. Works while the rig's object is inactive too (the bodies
    /// are then placed for when they join the simulation).
    /// </summary>
    public void SnapToPose()
    {
        CaptureAnimation(force: true);
        ComputeTargets();
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true })
            {
                continue;
            }
            PlaceBody(m, m.targetPosition, m.targetRotation, Vector3.Zero);
            m.previousTargetPosition = m.targetPosition;
            m.hasPreviousTarget = true;
        }
    }

    /// <summary>
    /// Moves the whole rig rigidly so that <see cref="TargetRoot"/> comes to <paramref name="position"/> and
    /// <paramref name="rotation"/>, and (with <paramref name="moveTarget"/>) the animated character with it. Bodies keep
    /// their pose relative to the character and lose their velocity.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool moveTarget = true)
    {
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var fromPosition = targetRoot?.Position ?? Transform.Position;
        var fromRotation = targetRoot?.Rotation ?? Transform.Rotation;
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(fromRotation));
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true })
            {
                continue;
            }
            var p = position + Vector3.Transform(m.Position - fromPosition, delta);
            var q = Quaternion.Normalize(delta * m.Rotation);
            PlaceBody(m, p, q, Vector3.Zero);
            m.hasPreviousTarget = false;
        }
        if (moveTarget && targetRoot is not null)
        {
            if (targetRoot.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rootBody)
            {
                rootBody.Teleport(position, rotation);
                rootBody.Velocity = Vector3.Zero;
            }
            else
            {
                targetRoot.SetPositionAndRotation(position, rotation);
            }
        }
    }

    private static void PlaceBody(Muscle m, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        var rb = m.body;
        if (rb is { IsActiveAndEnabled: true })
        {
            rb.Teleport(position, rotation);
            rb.Velocity = velocity;
            rb.AngularVelocity = Vector3.Zero;
        }
        else
        {
            m.Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
