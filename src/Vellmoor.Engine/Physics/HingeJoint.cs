using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A hinge about <see cref="Joint.Axis"/> through the anchor. With <see cref="UseLimits"/> the angle, measured from the
/// pose at build time, stays between <see cref="MinAngleDegrees"/> and <see cref="MaxAngleDegrees"/>. With
/// <see cref="UseMotor"/> it drives toward <see cref="MotorSpeedDegrees"/> (°/s) using at most
/// <see cref="MotorMaxTorque"/> N·m. Motor settings change at once; limits rebuild the joint.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float minAngle = -90f;
    private float maxAngle = 90f;
    private bool useMotor;
    private float motorSpeed;
    private float motorMaxTorque;
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool UseLimits
    {
        get => useLimits;
        set => SetAndRebuild(ref useLimits, value);
    }

    public float MinAngleDegrees
    {
        get => minAngle;
        set => SetAndRebuild(ref minAngle, Math.Clamp(value, -180f, 180f));
    }

    public float MaxAngleDegrees
    {
        get => maxAngle;
        set => SetAndRebuild(ref maxAngle, Math.Clamp(value, -180f, 180f));
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplyMotor();
        }
    }

    public float MotorSpeedDegrees
    {
        get => motorSpeed;
        set
        {
            motorSpeed = float.IsFinite(value) ? value : 0f;
            ApplyMotor();
        }
    }

    public float MotorMaxTorque
    {
        get => motorMaxTorque;
        set
        {
            motorMaxTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyMotor();
        }
    }

    /// <summary>The hinge angle in degrees from the build pose; 0 while not built.</summary>
    public float AngleDegrees => hinge is { HingeAngle.IsValid: true } ? hinge.HingeAngle.Angle.Degree : 0f;

    private protected override void Create(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var limit = useLimits
            ? AngularLimit.FromDegree(MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle))
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, a, b, worldAnchor.ToJ(), worldAxis.ToJ(), limit, JointDrive.Motor);
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        if (hinge?.Motor is not { IsValid: true } motor)
        {
            return;
        }
        motor.TargetVelocity = useMotor ? JAngle.FromDegree(motorSpeed).Radian : 0f;
        motor.MaximumTorque = useMotor ? motorMaxTorque : 0f;
        hinge.Body1.SetActivationState(true);
    }

    private protected override void RemoveConstraints(World world)
    {
        RemoveAllValid(world, hinge);
        hinge = null;
    }

    private protected override (float Linear, float Angular) ReadImpulses()
    {
        if (hinge is null)
        {
            return (0f, 0f);
        }
        var angular = hinge.HingeAngle is { IsValid: true } angle ? angle.Impulse.ToNumerics().Length() : 0f;
        return (ImpulseOf(hinge.BallSocket), angular);
    }

    private protected override void ClearConstraintReferences()
    {
        hinge = null;
    }
}
