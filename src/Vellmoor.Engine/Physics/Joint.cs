using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/> (or to the world when that is null) at
/// <see cref="Anchor"/>, a point in this object's local space. The joint is made from the poses the bodies have when it
/// is first built (its first physics step while enabled). When the force it carries exceeds <see cref="BreakForce"/>
/// newtons (or its torque <see cref="BreakTorque"/> N·m) it breaks: the bodies come apart, <see cref="Broke"/> is raised
/// with the force, and the joint component is destroyed. Destroying or disabling the joint removes it.
/// </summary>
public abstract class Joint : Core.Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;
    private bool enableCollision;

    internal PhysicsBody? builtA;
    internal PhysicsBody? builtB;
    private bool ignoringBodies;
    private PhysicsWorld? world;

    /// <summary>Raised once when the joint breaks, with the force in newtons that broke it.</summary>
    public event Action<Joint, float>? Broke;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set => SetAndRebuild(ref connectedBody, value);
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set => SetAndRebuild(ref anchor, value);
    }

    /// <summary>The joint axis in this object's local space (hinge axis, twist axis).</summary>
    public Vector3 Axis
    {
        get => axis;
        set => SetAndRebuild(ref axis, value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX);
    }

    /// <summary>Newtons; infinite (the default) never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    /// <summary>N·m; infinite (the default) never breaks.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    /// <summary>Whether the two joined bodies still collide with each other; off by default.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set => SetAndRebuild(ref enableCollision, value);
    }

    /// <summary>The force in newtons the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>The torque in N·m the joint's angular parts carried in the last step.</summary>
    public float CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    /// <summary>True while the joint is built into the simulation.</summary>
    public bool IsActive => builtA is not null;

    /// <summary>A copy of a live joint is built afresh between the copied bodies and has no listeners of its own.</summary>
    protected internal override void OnCloned(Core.CloneMap map)
    {
        world = null;
        builtA = null;
        builtB = null;
        ignoringBodies = false;
        IsBroken = false;
        Broke = null;
        ClearConstraintReferences();
    }

    private protected abstract void ClearConstraintReferences();

    protected internal override void OnEnable()
    {
        world = App.GetSystem<PhysicsWorld>();
        world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveJoint(this);
        world = null;
    }

    /// <summary>Settings that shape the constraints take effect by building them again from the current poses.</summary>
    protected void Rebuild()
    {
        if (world is not null)
        {
            Teardown(world);
        }
    }

    /// <summary>Stores a setting that shapes the constraints and has them built again.</summary>
    private protected void SetAndRebuild<T>(ref T field, T value)
    {
        field = value;
        Rebuild();
    }

    internal bool UsesBody(PhysicsBody pb) => builtA == pb || builtB == pb;

    internal bool TryBuild(PhysicsWorld physics)
    {
        if (IsBroken || builtA is not null)
        {
            return builtA is not null;
        }
        var own = SceneObject.GetComponent<Rigidbody>();
        if (own?.body is not { } a)
        {
            return false;
        }
        PhysicsBody? b = null;
        if (connectedBody is not null)
        {
            if (!connectedBody.IsAlive || connectedBody.body is null)
            {
                return false;
            }
            b = connectedBody.body;
            if (b == a)
            {
                Log.Warning($"{this}: a joint cannot connect a body to itself; skipped.");
                return false;
            }
        }
        var jworld = physics.JitterWorld;
        var worldAnchor = a.TruePosition + Vector3.Transform(anchor * Transform.LossyScale, a.TrueRotation);
        var worldAxis = Vector3.Normalize(Vector3.Transform(axis, a.TrueRotation));
        try
        {
            Create(jworld, a.Body, b?.Body ?? jworld.NullBody, worldAnchor, worldAxis);
        }
        catch (Exception exception)
        {
            Log.Warning($"{this}: joint could not be made ({exception.Message}).");
            RemoveConstraints(jworld);
            return false;
        }
        builtA = a;
        builtB = b;
        if (!enableCollision && b is not null)
        {
            physics.IgnoreBodies(a, b, true);
            ignoringBodies = true;
        }
        return true;
    }

    internal void Teardown(PhysicsWorld physics)
    {
        if (builtA is null)
        {
            return;
        }
        if (ignoringBodies && builtB is not null)
        {
            physics.IgnoreBodies(builtA, builtB, false);
        }
        ignoringBodies = false;
        RemoveConstraints(physics.JitterWorld);
        builtA = null;
        builtB = null;
    }

    /// <summary>Reads the load of the last step and breaks the joint when it is over its limits.</summary>
    internal void CheckLoad(PhysicsWorld physics, float stepSeconds)
    {
        if (builtA is null)
        {
            return;
        }
        var substep = stepSeconds / Math.Max(1, physics.JitterWorld.SubstepCount);
        var (linear, angular) = ReadImpulses();
        CurrentForce = linear / substep;
        CurrentTorque = angular / substep;
        if (CurrentForce <= breakForce && CurrentTorque <= breakTorque)
        {
            return;
        }
        IsBroken = true;
        var force = CurrentForce;
        Teardown(physics);
        try
        {
            Broke?.Invoke(this, force);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"joint break handler of {this}");
        }
        if (IsAlive)
        {
            App.Destroy(this);
        }
    }

    /// <summary>Makes the constraints between <paramref name="a"/> and <paramref name="b"/> (world anchor and axis).</summary>
    private protected abstract void Create(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis);

    private protected abstract void RemoveConstraints(World world);

    /// <summary>Linear and angular impulse magnitudes of the last solved substep.</summary>
    private protected abstract (float Linear, float Angular) ReadImpulses();

    private protected static void RemoveIfValid(World world, Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            world.Remove(constraint);
        }
    }

    /// <summary>Removes every constraint the physics library assembled for a compound joint (weld, hinge).</summary>
    private protected static void RemoveAllValid(World world, Jitter2.Dynamics.Constraints.Joint? joint)
    {
        if (joint is null)
        {
            return;
        }
        foreach (var constraint in joint.Constraints)
        {
            RemoveIfValid(world, constraint);
        }
    }

    /// <summary>The linear impulse a point-to-point constraint carried; 0 once it is gone.</summary>
    private protected static float ImpulseOf(BallSocket? socket) =>
        socket is { IsValid: true } ? socket.Impulse.ToNumerics().Length() : 0f;
}
