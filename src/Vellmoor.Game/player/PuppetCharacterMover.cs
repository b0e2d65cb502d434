using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Player;

/// <summary>
/// Moves an AI character's body from its <see cref="CharacterBase.MoveInput"/> and the animation's root motion. Simple
/// movement (far or unwatched characters): the body is kinematic and the transform is moved directly. Full movement
/// (with the ragdoll active): a capsule body driven by velocities. Characters nobody sees walk at 1.4 m/s, since a culled
/// animator gives no root motion.
/// </summary>
public sealed class PuppetCharacterMover : Component
{
    public const float movementSpeedWhenInvisible = 1.4f;

    private static PhysicsMaterial? zeroFrictionMaterial;
    private static PhysicsMaterial? highFrictionMaterial;

    public CharacterBase? characterBase;
    public BalanceBehaviour? balanceBehaviour;
    public Rigidbody? rb;
    public CapsuleCollider? capsule;

    /// <summary>The renderer whose visibility decides the invisible walking speed; without one the animator's is used.</summary>
    public MeshRenderer? characterRenderer;

    public bool forceUseInvisibleMovementSpeed;
    public bool smoothPhysics = true;
    public float smoothAccelerationTime = 0.2f;
    public float linearAccelerationSpeed = 3f;
    public float turnSpeed = 5f;
    public float stationaryTurnSpeedMlp = 1f;

    /// <summary>z is the smoothed forward speed.</summary>
    public Vector3 moveDirection;
    private Vector3 moveDirectionVelocity;
    private Vector3 fixedDeltaPosition;
    private Quaternion fixedDeltaRotation = Quaternion.Identity;
    private bool useSimpleMovement = true;

    /// <summary>The shared frictionless material (made by the first mover).</summary>
    public static PhysicsMaterial ZeroFrictionMaterial => zeroFrictionMaterial ??= new PhysicsMaterial("ZeroFriction")
    {
        Friction = 0f,
        Bounciness = 0f,
        FrictionCombine = PhysicsCombine.Minimum,
        BounceCombine = PhysicsCombine.Minimum,
    };

    /// <summary>The shared material with the physics engine's default values (made by the first mover).</summary>
    public static PhysicsMaterial HighFrictionMaterial => highFrictionMaterial ??= new PhysicsMaterial("HighFriction")
    {
        Friction = PhysicsMaterial.Default.Friction,
        Bounciness = PhysicsMaterial.Default.Bounciness,
        FrictionCombine = PhysicsMaterial.Default.FrictionCombine,
        BounceCombine = PhysicsMaterial.Default.BounceCombine,
    };

    public bool UseSimpleMovement
    {
        get => useSimpleMovement;
        set
        {
            if (useSimpleMovement == value)
            {
                return;
            }
            useSimpleMovement = value;
            ApplyMode();
        }
    }

    /// <summary>The root motion accumulated and not yet applied.</summary>
    public Vector3 PendingDeltaPosition => fixedDeltaPosition;

    private bool IsVisible => characterRenderer is { IsAlive: true } r ? r.IsVisible : characterBase?.animator is { IsAlive: true, IsVisible: true };

    private bool IsBalanced => balanceBehaviour is not { IsAlive: true } b || b.State == BalanceState.Balanced;

    private bool NoInput => (characterBase?.MoveInput ?? Vector3.Zero).LengthSquared() < 1e-10f;

    protected override void Awake()
    {
        _ = ZeroFrictionMaterial;
        _ = HighFrictionMaterial;
        if (rb is { IsAlive: true } body)
        {
            body.FreezeRotation = true;
            body.Interpolate = smoothPhysics;
        }
        ApplyMode();
    }

    protected override void Start()
    {
        // The capsule is the character's presence for the world; its own ragdoll bodies must never push against it.
        if (capsule is { IsAlive: true } c && characterBase?.ragdollRig is { IsAlive: true } rig)
        {
            var physics = App.GetSystem<PhysicsWorld>();
            foreach (var muscle in rig.Muscles)
            {
                if (muscle.Collider is { } mc)
                {
                    physics.IgnoreCollision(c, mc);
                }
            }
        }
    }

    private void ApplyMode()
    {
        ApplyStepMove();
        if (rb is { IsAlive: true } body)
        {
            if (useSimpleMovement)
            {
                body.IsKinematic = true;
                body.Interpolate = false;
            }
            else
            {
                body.IsKinematic = false;
                body.Interpolate = true;
                body.AngularDrag = 0f;
                body.FreezeRotation = true;
            }
        }
        if (capsule is { IsAlive: true } c)
        {
            c.IsTrigger = useSimpleMovement;
        }
    }

    /// <summary>The animation's root motion: kept only while the character stands balanced.</summary>
    public void Move(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (!IsBalanced)
        {
            return;
        }
        fixedDeltaPosition += deltaPosition;
        fixedDeltaRotation = Quaternion.Normalize(fixedDeltaRotation * deltaRotation);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var target = new Vector3(0f, 0f, (characterBase?.MoveInput ?? Vector3.Zero).Length());
        moveDirection = Mathx.SmoothDamp(moveDirection, target, ref moveDirectionVelocity, smoothAccelerationTime, dt);
        moveDirection = Mathx.MoveTowards(moveDirection, target, dt * linearAccelerationSpeed);
        if (!useSimpleMovement)
        {
            return;
        }
        if (!IsVisible || forceUseInvisibleMovementSpeed)
        {
            fixedDeltaPosition = Transform.Forward * (dt * movementSpeedWhenInvisible);
        }
        if (NoInput)
        {
            fixedDeltaPosition = Vector3.Zero;
        }
        // Root motion, the walking direction and the input are world-space; a character whose root is placed turned
        // must not walk and turn in its root's frame, so both are applied in the world.
        if (!IsVisible && rb is { IsActiveAndEnabled: true, IsKinematic: true })
        {
            // Unseen, the body carries the move in the next physics step. A kinematic body moved with a velocity keeps
            // its broad-phase box ahead of it; one placed by its transform every frame is taken out of the tree and put
            // back every few steps, which in a crowd of hundreds costs more than everything else they do.
            var baseRotation = stepRotation ?? Transform.Rotation;
            stepRotation = Turn(baseRotation, Vector3.Transform(Vector3.UnitZ, baseRotation), Vector3.Transform(Vector3.UnitY, baseRotation), dt)
                           ?? stepRotation;
            stepDelta += fixedDeltaPosition;
            fixedDeltaPosition = Vector3.Zero;
            return;
        }
        // Seen, it moves every frame, so nobody watches it step at the physics rate.
        ApplyStepMove();
        var rotation = Turn(Transform.Rotation, Transform.Forward, Transform.Up, dt);
        if (rotation is { } turned)
        {
            Transform.Rotation = turned;
        }
        Transform.Position += fixedDeltaPosition;
        fixedDeltaPosition = Vector3.Zero;
    }

    /// <summary>The move of an unseen character waiting for the next physics step, and the facing it turns to.</summary>
    private Vector3 stepDelta;
    private Quaternion? stepRotation;

    /// <summary>Puts a waiting step move on the transform at once (the character came into view or changed mode).</summary>
    private void ApplyStepMove()
    {
        if (stepRotation is { } rotation)
        {
            Transform.Rotation = rotation;
        }
        if (stepDelta != Vector3.Zero)
        {
            Transform.Position += stepDelta;
        }
        stepDelta = Vector3.Zero;
        stepRotation = null;
    }

    protected override void FixedUpdate()
    {
        if (useSimpleMovement)
        {
            if ((stepDelta != Vector3.Zero || stepRotation is not null) && rb is { IsActiveAndEnabled: true, IsKinematic: true } kinematic)
            {
                // The turn goes on the transform (the body's rotation is locked, and a capsule turned about up keeps its
                // box); the walk goes through the body, from the transform, which holds the last step's pose or wherever
                // game code has just put the character.
                if (stepRotation is { } rotation)
                {
                    Transform.Rotation = rotation;
                }
                if (stepDelta != Vector3.Zero)
                {
                    kinematic.MovePosition(Transform.Position + stepDelta);
                }
                stepDelta = Vector3.Zero;
                stepRotation = null;
            }
            return;
        }
        if (rb is not { IsActiveAndEnabled: true } body)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        var rotationNow = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotationNow);
        if (!IsVisible || forceUseInvisibleMovementSpeed)
        {
            fixedDeltaPosition = forward * (dt * movementSpeedWhenInvisible);
        }
        var verticalVelocity = body.Velocity.Y;
        var horizontal = new Vector3(fixedDeltaPosition.X, 0f, fixedDeltaPosition.Z);
        fixedDeltaPosition = Vector3.Zero;
        if (Turn(rotationNow, forward, Vector3.Transform(Vector3.UnitY, rotationNow), dt) is { } turned)
        {
            body.MoveRotation(turned);
        }
        var noInput = NoInput;
        if (capsule is { IsAlive: true } c)
        {
            c.Material = noInput ? HighFrictionMaterial : ZeroFrictionMaterial;
        }
        // Stopping keeps the fall: zeroing the vertical speed too would leave a still character floating off a ledge
        // (one step of gravity is well below the stopping speed).
        var v = body.Velocity;
        if (noInput && new Vector3(v.X, 0f, v.Z).Length() < 0.5f)
        {
            body.Velocity = new Vector3(0f, v.Y, 0f);
            return;
        }
        body.Velocity = new Vector3(horizontal.X / dt, verticalVelocity, horizontal.Z / dt);
    }

    /// <summary>
    /// The rotation after this step's turn, or null when nothing turns: the accumulated root-motion rotation first, then
    /// toward the move input (or, standing, easing out the remaining angle). Only while balanced.
    /// </summary>
    private Quaternion? Turn(Quaternion current, Vector3 forward, Vector3 up, float dt)
    {
        if (!IsBalanced)
        {
            return null;
        }
        Quaternion? result = null;
        if (fixedDeltaRotation.W <= 0.999999f)
        {
            current = Quaternion.Normalize(current * fixedDeltaRotation);
            forward = Vector3.Transform(Vector3.UnitZ, current);
            up = Vector3.Transform(Vector3.UnitY, current);
            result = current;
        }
        fixedDeltaRotation = Quaternion.Identity;
        var noInput = NoInput;
        var direction = noInput ? forward : characterBase!.MoveInput;
        var a = Mathx.SignedAngle(forward, Mathx.ProjectOnPlane(direction, up), up);
        if (noInput)
        {
            a *= (1.01f - MathF.Abs(a) / 180f) * stationaryTurnSpeedMlp;
        }
        if (Mathx.Approximately(a, 0f) || !float.IsFinite(a))
        {
            return result;
        }
        return Quaternion.Normalize(Mathx.AngleAxis(a * dt * turnSpeed, Vector3.UnitY) * current);
    }
}
