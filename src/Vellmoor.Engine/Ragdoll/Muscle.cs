using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// One physical body of a ragdoll rig, on its own object under the rig: its <see cref="Rigidbody"/> and collider, the
/// animated bone it mirrors (<see cref="Target"/>), and how it hangs on its <see cref="Parent"/>. The object's origin is
/// the joint; its frame matches the bone's frame. Axes and limits are in the muscle's own frame at the bind pose, which
/// is the frame of the character standing upright facing +Z. The muscle forwards its contacts to the rig.
/// </summary>
public sealed class Muscle : Component
{
    internal RagdollRig? rig;
    internal Rigidbody? body;
    internal Collider? shape;
    internal Transform? target;
    internal Muscle? parent;

    // Bind-pose relation to the parent, fixed when the rig is built.
    internal Quaternion bindRelativeRotation = Quaternion.Identity;
    internal Vector3 bindAnchorInParent;

    // Runtime: the constraints are rebuilt whenever the bodies re-enter the world.
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal HingeAngle? hinge;
    internal FixedAngle? fixedAngle;
    internal AngularServo? servo;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal Vector3 previousTargetPosition;
    internal bool hasPreviousTarget;
    internal Vector3 preStepVelocity;

    /// <summary>Position of this muscle in the rig's list (the index in muscle collisions).</summary>
    public int Index { get; internal set; }

    public MuscleGroup Group { get; set; }

    public MuscleJointKind JointKind { get; set; } = MuscleJointKind.BallSocket;

    /// <summary>The bone's long axis: the twist axis of a ball socket.</summary>
    public Vector3 TwistAxis { get; set; } = Vector3.UnitY;

    /// <summary>The centre of the swing cone (defaults to the twist axis); tilt it to centre a limb's range.</summary>
    public Vector3 ConeAxis { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the swing cone in degrees, measured between <see cref="ConeAxis"/> and the twist axis.</summary>
    public float SwingLimitDegrees { get; set; } = 45f;

    public float TwistMinDegrees { get; set; } = -30f;

    public float TwistMaxDegrees { get; set; } = 30f;

    /// <summary>The hinge axis of a knee or elbow.</summary>
    public Vector3 HingeAxis { get; set; } = Vector3.UnitX;

    public float HingeMinDegrees { get; set; } = -120f;

    public float HingeMaxDegrees { get; set; }

    /// <summary>N·m the muscle can exert at full muscle weight.</summary>
    public float Strength { get; set; } = 300f;

    /// <summary>How much of the rig's pin weight reaches this muscle (0–1), lowered by hits and regained by the behaviours.</summary>
    public float PinWeightMultiplier { get; set; } = 1f;

    /// <summary>How much of the rig's muscle weight reaches this muscle (0–1).</summary>
    public float MuscleWeightMultiplier { get; set; } = 1f;

    /// <summary>An extra pin weight added on top of the rig's (a heavy prop held firmly).</summary>
    public float AdditionalPinWeight { get; set; }

    public RagdollRig? Rig => rig;

    public Rigidbody? Rigidbody => body;

    public Collider? Collider => shape;

    /// <summary>The animated bone this muscle follows and drives.</summary>
    public Transform? Target => target;

    public Muscle? Parent => parent;

    /// <summary>Where the animation wants this body (its origin) in the last physics step.</summary>
    public Vector3 TargetPosition => targetPosition;

    public Quaternion TargetRotation => targetRotation;

    /// <summary>The body's origin (the joint) where the simulation has it.</summary>
    public Vector3 Position => body?.Position ?? Transform.Position;

    public Quaternion Rotation => body?.Rotation ?? Transform.Rotation;

    /// <summary>Distance in metres between the body and where the animation wants it.</summary>
    public float PositionOffset => Vector3.Distance(Position, targetPosition);

    public float Mass => body?.Mass ?? 0f;

    /// <summary>Sets up a muscle built by code: its body, collider, bone and parent. The bind relation is taken from the
    /// current poses of this object and the parent's object.</summary>
    public void Configure(Rigidbody body, Collider collider, Transform? target, Muscle? parent)
    {
        this.body = body;
        shape = collider;
        this.target = target;
        this.parent = parent;
        if (parent is not null)
        {
            var inverse = Quaternion.Inverse(parent.Transform.Rotation);
            bindRelativeRotation = Quaternion.Normalize(inverse * Transform.Rotation);
            bindAnchorInParent = Vector3.Transform(Transform.Position - parent.Transform.Position, inverse);
        }
        else
        {
            JointKind = MuscleJointKind.Root;
        }
    }

    /// <summary>Where the joint point on the parent body is now (the origin this body should sit at).</summary>
    internal Vector3 ParentAnchor()
    {
        var p = parent!;
        return p.Position + Vector3.Transform(bindAnchorInParent, p.Rotation);
    }

    internal void ForgetConstraints()
    {
        socket = null;
        cone = null;
        twist = null;
        hinge = null;
        fixedAngle = null;
        servo = null;
        hasPreviousTarget = false;
    }

    protected internal override void OnCloned(CloneMap map) => ForgetConstraints();

    protected internal override void OnCollisionEnter(Collision collision) => rig?.ReportCollision(this, collision, stay: false);

    protected internal override void OnCollisionStay(Collision collision) => rig?.ReportCollision(this, collision, stay: true);

    protected internal override void OnDisable() => ForgetConstraints();
}
