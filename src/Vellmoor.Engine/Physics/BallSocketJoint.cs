using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A ball-and-socket joint: the bodies share the anchor point and turn freely, within a cone of
/// <see cref="SwingLimitDegrees"/> about <see cref="Joint.Axis"/> and a twist about it between
/// <see cref="TwistMinDegrees"/> and <see cref="TwistMaxDegrees"/>, measured from the pose at build time.
/// A swing limit of 180° or more and a twist range of −180…180° mean no limit.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private float swingLimit = 180f;
    private float twistMin = -180f;
    private float twistMax = 180f;
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    public float SwingLimitDegrees
    {
        get => swingLimit;
        set => SetAndRebuild(ref swingLimit, Math.Clamp(value, 0f, 180f));
    }

    public float TwistMinDegrees
    {
        get => twistMin;
        set => SetAndRebuild(ref twistMin, Math.Clamp(value, -180f, 180f));
    }

    public float TwistMaxDegrees
    {
        get => twistMax;
        set => SetAndRebuild(ref twistMax, Math.Clamp(value, -180f, 180f));
    }

    private protected override void Create(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor.ToJ());
        if (swingLimit < 180f)
        {
            cone = world.CreateConstraint<ConeLimit>(a, b);
            // A cone cannot pin the tilt at exactly zero; a hair of freedom stands in for a locked swing.
            cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, MathF.Max(0.1f, swingLimit)));
        }
        if (twistMin > -180f || twistMax < 180f)
        {
            twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(MathF.Min(twistMin, twistMax), MathF.Max(twistMin, twistMax)));
        }
    }

    private protected override void RemoveConstraints(World world)
    {
        RemoveIfValid(world, twist);
        RemoveIfValid(world, cone);
        RemoveIfValid(world, socket);
        socket = null;
        cone = null;
        twist = null;
    }

    private protected override (float Linear, float Angular) ReadImpulses()
    {
        var angular = (cone is { IsValid: true } ? MathF.Abs(cone.Impulse) : 0f) + (twist is { IsValid: true } ? MathF.Abs(twist.Impulse) : 0f);
        return (ImpulseOf(socket), angular);
    }

    private protected override void ClearConstraintReferences()
    {
        socket = null;
        cone = null;
        twist = null;
    }
}
