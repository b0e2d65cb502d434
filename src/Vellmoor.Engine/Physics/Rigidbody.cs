using System.Numerics;
using Jitter2.Dynamics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// Makes its object a simulated body; the colliders on it and its children form the body's shape. Values are SI:
/// kilograms, metres, seconds, radians per second for angular velocity. <see cref="Position"/> and
/// <see cref="Rotation"/> are the true simulated pose; with <see cref="Interpolate"/> on, the object's transform
/// shows a pose blended between the last two steps for drawing, so game code that needs where the body really is
/// reads these properties, not the transform. Assigning the transform moves the body there (a teleport).
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private bool interpolate;
    private bool continuous;
    private Vector3? centerOfMass;
    private int solverIterations;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal bool clearKinematicVelocity;
    internal Vector3 accumulatedForce;
    internal Vector3 accumulatedTorque;
    internal bool hasAccumulated;
    internal readonly List<(Vector3 Force, Vector3 Point)> forcesAtPoints = [];

    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }
            bodyType = value;
            world?.ApplySettings(this, massChanged: true);
        }
    }

    /// <summary>
    /// Solver passes per substep this body asks for; 0 leaves it to the world. The solver runs every body together, so a
    /// step runs the highest number any body in the world asks for (a held prop's hand, for a firm grip).
    /// </summary>
    public int SolverIterations
    {
        get => solverIterations;
        set => solverIterations = Math.Clamp(value, 0, 64);
    }

    /// <summary>Kinematic: moved by code only. Setting false makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>Kilograms, at least 1 g. Shared over the colliders by their volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(0.001f, value) : 1f;
            world?.ApplySettings(this, massChanged: true);
        }
    }

    /// <summary>Centre of mass in the object's local frame (metres, unscaled). Computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => body?.Com ?? centerOfMass ?? Vector3.Zero;
        set
        {
            centerOfMass = value;
            world?.MarkDirty(this);
        }
    }

    /// <summary>Go back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        world?.MarkDirty(this);
    }

    internal Vector3? ExplicitCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => body is null ? Transform.TransformPoint(CenterOfMass) : body.Body.Position.ToNumerics();

    /// <summary>Linear drag per second: velocity falls by 1/(1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            world?.ApplySettings(this, massChanged: false);
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            world?.ApplySettings(this, massChanged: false);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            world?.ApplySettings(this, massChanged: false);
        }
    }

    /// <summary>Locked axes of motion (world axes).</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            world?.ApplySettings(this, massChanged: false);
        }
    }

    /// <summary>Freezes rotation on all three axes; code may still turn the body.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Draw the transform between the last two steps' poses (it then lags the body by up to one step).</summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (interpolate == value)
            {
                return;
            }
            interpolate = value;
            if (body is not null)
            {
                body.ResetHistory();
                world?.InterpolationChanged(this, value);
            }
        }
    }

    /// <summary>Sweeps fast motion so thin walls are not tunnelled through (costs more per step).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            world?.ApplySettings(this, massChanged: false);
        }
    }

    /// <summary>m/s in world space. Ignored by a static body.</summary>
    public Vector3 Velocity
    {
        get => body is null ? pendingVelocity : body.Body.Velocity.ToNumerics();
        set
        {
            if (!IsFinite(value))
            {
                return;
            }
            pendingVelocity = value;
            if (body is not null && body.Body.MotionType != MotionType.Static)
            {
                body.Body.Velocity = value.ToJ();
                clearKinematicVelocity = false;
            }
        }
    }

    /// <summary>Radians per second about a world axis. Ignored by a static body.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? pendingAngularVelocity : body.Body.AngularVelocity.ToNumerics();
        set
        {
            if (!IsFinite(value))
            {
                return;
            }
            pendingAngularVelocity = value;
            if (body is not null && body.Body.MotionType != MotionType.Static)
            {
                body.Body.AngularVelocity = value.ToJ();
            }
        }
    }

    internal Vector3 PendingVelocity => pendingVelocity;

    internal Vector3 PendingAngularVelocity => pendingAngularVelocity;

    /// <summary>Velocity in m/s of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The true simulated position of the object's origin. Setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => body?.TruePosition ?? Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>The true simulated rotation. Setting it turns body and transform at once, even with frozen rotation.</summary>
    public Quaternion Rotation
    {
        get => body?.TrueRotation ?? Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the body sleeps (it wakes on contact, force, or <see cref="WakeUp"/>).</summary>
    public bool IsSleeping => body is not null && !body.Body.IsActive;

    public void Sleep() => body?.Body.SetActivationState(false);

    public void WakeUp() => body?.Body.SetActivationState(true);

    /// <summary>Adds a force (or impulse, by <paramref name="mode"/>) through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || body is null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedForce += force;
                hasAccumulated = true;
                world?.NoteForces(this);
                break;
            case ForceMode.Acceleration:
                accumulatedForce += force * mass;
                hasAccumulated = true;
                world?.NoteForces(this);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * mass);
                break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Adds a force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint) || body is null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                forcesAtPoints.Add((mode == ForceMode.Force ? force : force * mass, worldPoint));
                hasAccumulated = true;
                world?.NoteForces(this);
                break;
            default:
                var impulse = mode == ForceMode.Impulse ? force : force * mass;
                var j = impulse.ToJ();
                var p = worldPoint.ToJ();
                body.Body.ApplyImpulse(j, p, true);
                break;
        }
    }

    /// <summary>Adds a torque in N·m about a world axis (or an angular impulse, by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || body is null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedTorque += torque;
                hasAccumulated = true;
                world?.NoteForces(this);
                break;
            case ForceMode.Acceleration:
            case ForceMode.VelocityChange:
                // Mass-independent modes change the angular velocity directly.
                var scale = mode == ForceMode.Acceleration ? App.Time.FixedDeltaTime : 1f;
                body.Body.AngularVelocity = (AngularVelocity + torque * scale).ToJ();
                break;
            case ForceMode.Impulse:
                ApplyAngularImpulse(torque);
                break;
        }
    }

    internal void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (body is null)
        {
            return;
        }
        var inverse = body.Body.Data.InverseInertiaWorld;
        var j = angularImpulse.ToJ();
        var delta = Jitter2.LinearMath.JVector.Transform(j, inverse);
        body.Body.AngularVelocity = (AngularVelocity + delta.ToNumerics()).ToJ();
    }

    private void ApplyImpulse(Vector3 impulse)
    {
        var j = impulse.ToJ();
        body!.Body.ApplyImpulse(j, true);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step. A kinematic body travels there with the
    /// matching velocity, so it carries and pushes what it touches; a dynamic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position))
        {
            movePosition = position;
            world?.NoteMove(this);
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step; works with frozen rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
            && rotation.LengthSquared() > 1e-12f)
        {
            moveRotation = Quaternion.Normalize(rotation);
            world?.NoteMove(this);
        }
    }

    /// <summary>Places body and transform at once and forgets the interpolation history, so nothing is drawn in between.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position))
        {
            return;
        }
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        movePosition = null;
        moveRotation = null;
        if (world is null || body is null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        world.Teleport(this, position, rotation);
    }

    /// <summary>A copy of a live body starts outside the world, at rest, with nothing queued.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        world = null;
        body = null;
        movePosition = null;
        moveRotation = null;
        clearKinematicVelocity = false;
        accumulatedForce = Vector3.Zero;
        accumulatedTorque = Vector3.Zero;
        hasAccumulated = false;
        forcesAtPoints.Clear();
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<PhysicsWorld>();
        world.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveRigidbody(this);
        world = null;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
