using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// One raycast wheel of a <see cref="VehicleController"/>. Its node is the top of the suspension travel: a ray goes
/// straight down (along the car's up axis) from there, <see cref="SuspensionDistance"/> + <see cref="Radius"/> long,
/// and the wheel centre sits where the ray's hit leaves it, never lower than the travel allows. Lengths are metres,
/// forces newtons, torques newton-metres. The controller reads and writes it in the physics step; the visible
/// <see cref="WheelModel"/> is placed in the frame step.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Tyre radius, metres.</summary>
    public float Radius = 0.34f;

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance = 0.2f;

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring = 35000f;

    /// <summary>Damper rate, newtons per metre per second of compression speed.</summary>
    public float Damper = 3500f;

    /// <summary>Turned by the steering (front axle).</summary>
    public bool Steers;

    /// <summary>Driven by the engine.</summary>
    public bool Powered;

    /// <summary>Locked by the handbrake (rear axle).</summary>
    public bool Handbrake;

    /// <summary>True for the right-hand wheel of its axle (anti-roll pairs a left wheel with a right one).</summary>
    public bool IsRight;

    /// <summary>Friction coefficient of the tyre on a dry road.</summary>
    public float Grip = 1.05f;

    /// <summary>The visible wheel; placed each frame at the wheel centre, spun and steered. Not a child of this node.</summary>
    public Transform? WheelModel;

    /// <summary>The visible wheel's local position when the car was built (its rest pose).</summary>
    public Vector3 RestLocalPosition { get; private set; }

    public Quaternion RestLocalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Whether the ray found ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The ground the ray hit in the last physics step (valid while <see cref="IsGrounded"/>).</summary>
    public RaycastHit GroundHit { get; internal set; }

    /// <summary>Spring compression, metres (0 fully extended, <see cref="SuspensionDistance"/> fully compressed).</summary>
    public float Compression { get; internal set; }

    /// <summary>Load the wheel carries, newtons.</summary>
    public float NormalForce { get; internal set; }

    /// <summary>Current steering angle, degrees (positive turns right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Spin of the wheel about its axle, degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Speed of the tyre's contact point along the wheel's heading, m/s.</summary>
    public float ForwardSpeed { get; internal set; }

    /// <summary>Speed of the contact point across the wheel, m/s (a slide when large).</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>How far the tyre asked for more force than its grip gives (0 gripping, towards 1 sliding).</summary>
    public float Slip { get; internal set; }

    /// <summary>Rotations per minute of the wheel.</summary>
    public float Rpm { get; internal set; }

    /// <summary>The node's position in the car's frame, taken when the controller starts.</summary>
    internal Vector3 MountLocal;

    internal float PreviousCompression;

    protected internal override void Awake() => RecordRest();

    /// <summary>Takes the visible wheel's current local pose as its rest pose.</summary>
    public void RecordRest()
    {
        if (WheelModel is not null)
        {
            RestLocalPosition = WheelModel.LocalPosition;
            RestLocalRotation = WheelModel.LocalRotation;
        }
    }
}
