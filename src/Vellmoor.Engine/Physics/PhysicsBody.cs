using System.Numerics;
using Jitter2.Dynamics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// The world's record of one simulated body: a <see cref="Rigidbody"/> with its colliders, or one static collider.
/// The physics body sits at the centre of mass; the transform origin is <see cref="Com"/> behind it in the body's frame.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        Transform = owner?.Transform ?? staticCollider!.Transform;
        Id = owner?.InstanceId ?? staticCollider!.InstanceId;
    }

    public RigidBody Body { get; }

    public Rigidbody? Owner { get; }

    public Collider? StaticCollider { get; }

    public Transform Transform { get; }

    public long Id { get; }

    public readonly List<Collider> Colliders = [];

    public bool ShapesDirty = true;

    /// <summary>Transform version right after the world last wrote or read the pose; any other value means game
    /// code moved the object.</summary>
    public int WrittenVersion = -1;

    public Vector3 Com;
    public Vector3 BuiltScale = Vector3.One;
    public Vector3 PrevPosition;
    public Vector3 CurrPosition;
    public Quaternion PrevRotation = Quaternion.Identity;
    public Quaternion CurrRotation = Quaternion.Identity;
    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;
    public int Depth;
    public bool Removed;
    public bool Initialised;

    /// <summary>Set for a kinematic body whose velocity moved it in this step.</summary>
    public bool MovedBySolver;

    /// <summary>The next rebuild places the body at its transform (game code moved it while its shapes were dirty).</summary>
    public bool TakeTransformPose;

    public bool IsStaticRecord => Owner is null;

    public Vector3 TruePosition
    {
        get
        {
            var rotation = Body.Orientation.ToNumerics();
            return Body.Position.ToNumerics() - Vector3.Transform(Com, rotation);
        }
    }

    public Quaternion TrueRotation => Body.Orientation.ToNumerics();

    public void SetPose(Vector3 transformPosition, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        Body.Orientation = q.ToJ();
        Body.Position = (transformPosition + Vector3.Transform(Com, q)).ToJ();
    }

    public void ResetHistory()
    {
        PrevPosition = CurrPosition = TruePosition;
        PrevRotation = CurrRotation = TrueRotation;
    }

    /// <summary>Velocity of a world point fixed to the body, from the velocities before the last step was solved.</summary>
    public Vector3 PrePointVelocity(Vector3 worldPoint) =>
        PreVelocity + Vector3.Cross(PreAngularVelocity, worldPoint - Body.Position.ToNumerics());
}
