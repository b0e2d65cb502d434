/*
 * Turns input into movement state, actions and camera motion once per frame, and gathers root
 * motion for the physics step. ReadInput fills moveInput, lookPos and the jump flags,
 * UpdateActions triggers what the buttons and the held prop allow, and UpdateMotion smooths the
 * result into the values for the animation. The order matters, because firing and throwing decide
 * the move mode and the field of view. Move adds up animation deltas that FixedUpdate later
 * spends, and Start must have run before FixedUpdate does anything.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// Moves the player's body on foot. The body is a capsule whose rotation physics never turns: the animation's root
/// motion decides how far each step goes, gravity pulls it down, and this controller adds jumping, air control, ground
/// detection, sticking to the ground, riding moving platforms, turning, and the actions (punch, kick, swing, fire,
/// throw) the two action inputs trigger. It also runs the melee hit test, widens the view while firing and counts the
/// distance walked.
/// </summary>
public sealed partial class PlayerMovementController : Component
{
    /// <summary>Metres walked per <see cref="Messages.RunMile"/> report.</summary>
    public const float MileAsMetersForMission = 100f;

    /// <summary>Seconds after a jump in which the ground check is not made.</summary>
    public const float jumpGroundCheckBlockSeconds = 0.3f;

    /// <summary>Seconds after an action for which the walk keeps at least the speed it had.</summary>
    public const float actionMomentumSeconds = 0.5f;

    /// <summary>Metres around the hand or foot in which a punch or kick meets a limb.</summary>
    public const float meleeRadius = 0.1f;

    // Ground
    public float airborneThreshold = 0.6f;
    /// <summary>
    /// The layers the ground cast can hit; a surface on another layer leaves the player airborne
    /// above it.
    /// </summary>
    public LayerMask groundLayers = LayerMask.GetMask("Default", "Ground");
    /// <summary>
    /// Both materials are set in Start, which overwrites values given earlier.
    /// </summary>
    public PhysicsMaterial? zeroFrictionMaterial;
    public PhysicsMaterial? highFrictionMaterial;
    public Rigidbody? rb;
    public CapsuleCollider? capsuleCollider;

    // References
    public PlayerActiveAnimationController? characterAnimation;
    public CameraControllerCustom? cameraController;
    public Camera? cam;
    public Transform? camTransform;
    public Animator? animator;

    // Field of view
    public float normalFov = 60f;
    public float firingFov = 50f;
    public float fovSmoothDampTime = 0.25f;
    /// <summary>
    /// The smoothing's own speed, which must survive from frame to frame for the view to ease.
    /// </summary>
    private float fovVelocity;

    // Melee
    public Rigidbody? punchingHandRigidbody;
    public Rigidbody? kickingFootRigidbody;

    /// <summary>Where the fist and the foot are (the animated hand and foot); the bodies' centres when not set.</summary>
    public Transform? punchingHand;
    public Transform? kickingFoot;
    /// <summary>
    /// Damage per m/s of relative speed, not per blow; punchForce scales the same way.
    /// </summary>
    public float punchDamage = 4f;
    public float punchForce = 12f;
    public float punchUnpin = 0.6f;
    public float punchRelativeVelocityMultiplier = 1f;
    /// <summary>
    /// Reused for each blow to avoid allocating; a blow sees at most ten colliders.
    /// </summary>
    private readonly Collider[] punchAttackOverlapColliders = new Collider[10];

    // Motion tuning
    public bool smoothPhysics = true;
    public float smoothAccelerationTime = 0.2f;
    public float linearAccelerationSpeed = 3f;
    public float platformFriction = 7f;
    public float groundStickyEffect = 4f;
    public float maxVerticalVelocityOnGround = 3f;
    /// <summary>
    /// 0 keeps the ground velocity level, 1 tilts it fully to the ground normal.
    /// </summary>
    public float velocityToGroundTangentWeight;
    public float turnSpeed = 5f;
    public float stationaryTurnSpeedMlp = 1f;
    public bool smoothJump = true;
    public float airSpeed = 6f;
    public float airControl = 2f;
    /// <summary>
    /// Take-off speed in m/s along the player's up, not a force; mass does not change it.
    /// </summary>
    public float jumpPower = 12f;
    public float jumpRepeatDelayTime = 0.25f;
    public float airSpeedOnAwake;

    // Motion state
    public bool onGround;
    /// <summary>
    /// In the body's own frame in both move modes, with Z pointing forward.
    /// </summary>
    public Vector3 animationMoveDirection;
    public bool animationJump;
    public bool isStrafing;
    public float animationYVelocity;
    public MoveMode moveMode;
    /// <summary>
    /// Its frame depends on moveMode: only a forward amount along Z when Directional, a world
    /// direction when Strafe.
    /// </summary>
    public Vector3 moveDirection;
    public Vector3 normal = Vector3.UnitY;
    public Vector3 platformVelocity;
    public Vector3 platformAngularVelocity;
    /// <summary>
    /// The time from which the ground check runs again, not the moment of landing.
    /// </summary>
    public float jumpEndTime;
    public float groundDistance;
    public float lastAirTime;
    public float stickyForce;
    private Vector3 moveDirectionVelocity;
    /// <summary>
    /// Root motion gathered by Move since the last physics step; it is spent and reset there.
    /// </summary>
    private Vector3 fixedDeltaPosition;
    private Quaternion fixedDeltaRotation = Quaternion.Identity;
    /// <summary>
    /// Set by each physics step and cleared once the camera has followed it.
    /// </summary>
    public bool fixedFrame;
    public Vector3 gravity;
    /// <summary>
    /// Speed against gravity in m/s: positive while rising, negative while falling.
    /// </summary>
    public float velocityY;
    private int smoothJumpStepsLeft;
    private Vector3 smoothJumpVelocityStep;

    // Actions
    public List<Action> actions = [];
    public bool isFiring;
    public bool isThrowing;
    public float throwingStartTime;
    public float throwDuration = 1f;
    /// <summary>
    /// Shared by the whole action list, so a punch also delays a kick whose minFrequency has not
    /// yet passed.
    /// </summary>
    public float lastActionTime;
    public float lastActionMoveMag;

    // Input
    public float joystickMinimumWalkFactor = 0.4f;
    public float joystickRunThreshold = 0.7f;
    public bool inputEnabled = true;
    public bool jumpRequested;
    /// <summary>
    /// Holds "Fire1" or "Fire2" from an on-screen button until the end of the next UpdateActions,
    /// whether or not an action used it.
    /// </summary>
    public string? actionRequested;
    public MobileJoystick? mobileJoystick;
    /// <summary>
    /// World direction across the player's up, with a length from 0 to 1 that sets the pace.
    /// </summary>
    public Vector3 moveInput;
    public bool jumpInput;
    public Vector3 lookPos;

    /// <summary>A jump press kept until a physics step has seen it, so a one-frame press is never lost between steps.</summary>
    private bool jumpLatched;

    // Ragdoll and IK
    public PropMuscle? propMuscle;
    public BalanceBehaviour? balanceBehaviour;
    public AimIk? aimIK;
    public LimbIk? limbIK;
    public bool useAimIK;

    /// <summary>Metres walked and not yet reported.</summary>
    public float metersMoved;

    /// <summary>
    /// Null until Start, which keeps FixedUpdate idle until then.
    /// </summary>
    private Transform? cachedTransform;
    private Transform? rootTransform;
    private bool handlersConnected;

    public event System.Action<Action>? OnAction;

    public event System.Action? OnJump;

    public event System.Action? OnFire;

    public event System.Action? OnBeginThrow;

    /// <summary>The index into <see cref="actions"/> of the action triggered this frame, −1 for none.</summary>
    public int CurrentActionIndex { get; set; } = -1;

    public Action? CurrentAction => CurrentActionIndex >= 0 && CurrentActionIndex < actions.Count ? actions[CurrentActionIndex] : null;

    /// <summary>The prop in the hand, or null.</summary>
    public RagdollProp? HeldPropInHand => propMuscle is { IsAlive: true } muscle ? muscle.CurrentProp : null;

    /// <summary>
    /// A player without a balance behaviour counts as balanced and can move and act.
    /// </summary>
    private bool IsBalanced => balanceBehaviour is not { IsAlive: true } b || b.State == BalanceState.Balanced;

    /// <summary>
    /// Times are stamped and compared in both frame and physics code, so the clock follows the
    /// caller: fixed time inside a physics step, game time outside.
    /// </summary>
    private float Now => Time.InPhysicsStep ? Time.FixedTime : Time.GameTime;

    protected override void Awake()
    {
        airSpeedOnAwake = airSpeed;
        // The attack windows of the animation reach every melee attacker from the moment it exists.
        GlobalHub.Connect(Messages.PunchAnimationAttackTrigger, OnPunchAttack);
        GlobalHub.Connect(Messages.KickAnimationAttackTrigger, OnKickAttack);
        handlersConnected = true;
    }

    protected override void OnDestroy()
    {
        if (handlersConnected)
        {
            GlobalHub.Disconnect(Messages.PunchAnimationAttackTrigger, OnPunchAttack);
            GlobalHub.Disconnect(Messages.KickAnimationAttackTrigger, OnKickAttack);
            handlersConnected = false;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        // Listeners and hub connections belong to one instance, so a copy starts with none of its
        // own.
        OnAction = null;
        OnJump = null;
        OnFire = null;
        OnBeginThrow = null;
        handlersConnected = false;
        // Actions are shared records of the template; each player gets its own, aiming at its own targets.
        actions = actions.Select(a =>
        {
            var copy = a.Copy();
            // The target is looked up in the clone map, so the copy aims at its own part and not
            // at the template's.
            copy.aimIKTarget = copy.aimIKTarget is null ? null : map.Map(copy.aimIKTarget);
            return copy;
        }).ToList();
    }

    protected override void OnEnable()
    {
        // Button messages count only while enabled, unlike the attack triggers, which stay
        // connected from Awake to OnDestroy.
        GlobalHub.Connect(Messages.JumpButtonClicked, JumpInput);
        GlobalHub.Connect(Messages.PunchButtonClicked, PunchInput);
        GlobalHub.Connect(Messages.KickButtonClicked, KickInput);
    }

    protected override void OnDisable()
    {
        GlobalHub.Disconnect(Messages.JumpButtonClicked, JumpInput);
        GlobalHub.Disconnect(Messages.PunchButtonClicked, PunchInput);
        GlobalHub.Disconnect(Messages.KickButtonClicked, KickInput);
    }

    protected override void Start()
    {
        CurrentActionIndex = -1;
        lastActionTime = 0f;
        cachedTransform = Transform;
        rootTransform = Transform.Root;
        zeroFrictionMaterial = PuppetCharacterMover.ZeroFrictionMaterial;
        highFrictionMaterial = PuppetCharacterMover.HighFrictionMaterial;
        if (rb is { IsAlive: true } body)
        {
            // Contacts must not tip the capsule over; its rotation is written by FixedUpdate and
            // Turn.
            body.FreezeRotation = true;
        }
        // Starts as grounded, so the first physics step uses root motion before any ground check
        // has run.
        onGround = true;
    }

    /// <summary>
    /// The hub handlers only note the press; the next Update acts on it, so a message may arrive at
    /// any point in the frame.
    /// </summary>
    public void JumpInput() => jumpRequested = true;

    public void PunchInput() => actionRequested = "Fire1";

    public void KickInput() => actionRequested = "Fire2";

    protected override void Update()
    {
        ReadInput();
        UpdateActions();
        UpdateMotion();
        UpdateCamera();
    }

    private void ReadInput()
    {
        // Pending presses are dropped too, or they would go off when input is enabled again.
        if (!inputEnabled)
        {
            jumpInput = false;
            jumpRequested = false;
            jumpLatched = false;
            actionRequested = null;
            moveInput = Vector3.Zero;
            return;
        }
        jumpInput = InputHelper.JumpButton;
        if (jumpRequested)
        {
            jumpInput = true;
            jumpRequested = false;
        }
        if (jumpInput)
        {
            // Only set here; a physics step clears it, since several frames may pass between two
            // steps.
            jumpLatched = true;
        }

        // A resting stick (length under about 0.00001) gives way to the keyboard or controller.
        var joystick = mobileJoystick is { IsAlive: true, IsActiveAndEnabled: true } j && j.Input.LengthSquared() >= 1e-10f ? j : null;
        var input = joystick?.Input ?? new Vector2(InputHelper.HorizontalRaw, InputHelper.VerticalRaw);
        var flat = new Vector3(input.X, 0f, input.Y);
        // Made unit length so that diagonal keys are no faster; the factor below brings the pace
        // back.
        var direction = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        var cameraRotation = camTransform is { SceneObject.IsAlive: true } ct ? ct.Rotation : Quaternion.Identity;
        direction = Vector3.Transform(direction, cameraRotation);
        var up = cachedTransform?.Up ?? Vector3.UnitY;
        // Looking straight down, the camera's forward has nothing left after flattening: no direction, not NaN.
        direction = direction == Vector3.Zero ? Vector3.Zero : Mathx.NormalizedOrZero(Mathx.ProjectOnPlane(direction, up));

        float factor;
        if (joystick is not null)
        {
            var m = input.Length();
            // With the defaults, a push of 0.2 is raised to 0.4, 0.5 stays 0.5, and anything over
            // 0.7 runs at 1.
            factor = m > joystickRunThreshold ? 1f : MathF.Max(m, joystickMinimumWalkFactor);
        }
        else if (InputHelper.ControllerInputActive)
        {
            // A controller walks at no less than half pace: a push of 0.2 gives 0.64, and from
            // about 0.72 on it is full pace.
            factor = MathF.Min(1f, 0.5f + 0.7f * MathF.Min(input.Length(), 1f));
        }
        else
        {
            factor = InputHelper.LeftShift_Key ? 0.5f : 1f;
        }
        moveInput = direction * factor;
        var forward = camTransform is { SceneObject.IsAlive: true } c ? c.Forward : Vector3.UnitZ;
        // Measured from the player and not from the camera, so turning toward it faces the way the
        // camera looks.
        lookPos = (cachedTransform?.Position ?? Transform.Position) + forward * 100f;
    }

    private void UpdateActions()
    {
        var now = Now;
        isFiring = false;
        // Stands outside the balance check, so a throw also times out while the player is knocked
        // over.
        if (isThrowing && now > throwingStartTime + throwDuration)
        {
            isThrowing = false;
        }
        if (IsBalanced)
        {
            CurrentActionIndex = -1;
            useAimIK = false;
            SetLimbIk(false);
            for (var i = 0; i < actions.Count; i++)
            {
                var action = actions[i];
                var pressed = action.input switch
                {
                    "Fire1" => InputHelper.Fire1 || actionRequested == "Fire1",
                    "Fire2" => InputHelper.Fire2 || actionRequested == "Fire2",
                    _ => false,
                };
                if (!pressed || !inputEnabled || !PropAllows(action))
                {
                    continue;
                }
                // Set before the frequency check, so a held button keeps the aim up between shots.
                useAimIK = action.useAimIK;
                if (aimIK is { IsAlive: true } aim)
                {
                    aim.IsOn = useAimIK || aim.Weight > 0f;
                    if (useAimIK)
                    {
                        aim.Target = action.aimIKTarget;
                    }
                }
                // Trigger moves lastActionTime to now, so a later entry on the same button is held
                // back in this frame if its minFrequency is above 0.
                if (now < lastActionTime + action.minFrequency)
                {
                    continue;
                }
                Trigger(i, action, now);
            }
            if (aimIK is { IsAlive: true } solver)
            {
                // Fades in or out over about 0.1 s: a 0.02 s frame moves the weight by 0.2.
                solver.Weight = Mathx.MoveTowards(solver.Weight, useAimIK ? 1f : 0f, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
                // The solver stays on until its weight reaches 0, so the arm eases back instead of
                // snapping.
                solver.IsOn = solver.Weight > 0f;
            }
        }
        // Cleared even when off balance, so a press made while falling is lost rather than played
        // on getting up.
        actionRequested = null;
    }

    private bool PropAllows(Action action)
    {
        var required = action.requiredPropTypes;
        if (required.Count == 0)
        {
            return true;
        }
        var held = HeldPropInHand;
        // Only the first entry is tested for −1; from there on the rest of the list is ignored.
        if (required[0] == -1)
        {
            return held is null;
        }
        return held is not null && required.Contains(held.PropType);
    }

    private void Trigger(int index, Action action, float now)
    {
        CurrentActionIndex = index;
        if (balanceBehaviour is { IsAlive: true } balance)
        {
            foreach (var booster in action.boosters)
            {
                booster.Boost(balance);
            }
        }
        if (HeldPropInHand is HeldProp prop && action.duration > 0f)
        {
            prop.StartAction(action.duration);
        }
        lastActionTime = now;
        // Remembers the pace at the trigger, which UpdateMotion holds for the next half second.
        lastActionMoveMag = moveDirection.Length();
        SetLimbIk(action.useLimbIK);
        // Listeners run before isFiring or isThrowing is set for this action.
        OnAction?.Invoke(action);
        if (action.name == "Fire")
        {
            isFiring = true;
            OnFire?.Invoke();
        }
        else if (action.name == "Throw")
        {
            isThrowing = true;
            throwingStartTime = now;
            OnBeginThrow?.Invoke();
        }
    }

    private void SetLimbIk(bool on)
    {
        if (limbIK is { IsAlive: true } limb)
        {
            limb.IsOn = on;
        }
    }

    private void UpdateMotion()
    {
        var dt = Time.DeltaTime;
        var now = Now;
        var body = cachedTransform ?? Transform;
        // Restores only the length and leaves the direction: a pace of 1 at the trigger that has
        // sunk to 0.7 goes back to 1. A near-zero vector is left out because it has no direction
        // to scale.
        if (now < lastActionTime + actionMomentumSeconds && moveDirection.Length() < lastActionMoveMag && moveDirection.LengthSquared() > 1e-10f)
        {
            moveDirection = Vector3.Normalize(moveDirection) * lastActionMoveMag;
        }
        moveMode = isFiring || isThrowing ? MoveMode.Strafe : MoveMode.Directional;
        if (moveMode == MoveMode.Directional)
        {
            // The body itself turns toward the input in Turn, so the animation needs only a
            // forward amount.
            var targetDirection = new Vector3(0f, 0f, moveInput.Length());
            moveDirection = Mathx.SmoothDamp(moveDirection, targetDirection, ref moveDirectionVelocity, smoothAccelerationTime, dt);
            // SmoothDamp eases toward the target but closes in ever more slowly; the linear step
            // makes sure it is reached.
            moveDirection = Mathx.MoveTowards(moveDirection, targetDirection, dt * linearAccelerationSpeed);
            animationMoveDirection = moveDirection;
        }
        else
        {
            moveDirection = Mathx.SmoothDamp(moveDirection, moveInput, ref moveDirectionVelocity, smoothAccelerationTime, dt);
            moveDirection = Mathx.MoveTowards(moveDirection, moveInput, dt * linearAccelerationSpeed);
            // Aiming keeps the body facing lookPos, so the world direction becomes forward and
            // sideways parts for the animation.
            animationMoveDirection = body.InverseTransformDirection(moveDirection);
        }
        isStrafing = moveMode == MoveMode.Strafe;
        animationYVelocity = Mathx.Lerp(animationYVelocity, velocityY, Math.Clamp(dt * 10f, 0f, 1f));
        if (cam is { IsAlive: true } camera)
        {
            camera.FieldOfView = Mathx.SmoothDamp(camera.FieldOfView, isFiring || isThrowing ? firingFov : normalFov,
                ref fovVelocity, fovSmoothDampTime, dt);
        }
    }

    private void UpdateCamera()
    {
        if (cameraController is not { IsAlive: true, IsActiveAndEnabled: true } controller)
        {
            return;
        }
        controller.UpdateInput();
        var interpolating = rb is { IsAlive: true, Interpolate: true };
        // An interpolated body moves every frame, so the camera follows every frame. Otherwise the
        // body moves only in physics steps, and following in between would make the view judder.
        if (fixedFrame || interpolating)
        {
            controller.UpdateTransform(interpolating ? Time.FrameDeltaTime : Time.FixedDeltaTime, false);
            fixedFrame = false;
        }
    }

    /// <summary>The animation's root motion for one animation step; discarded while the player is off balance.</summary>
    public void Move(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (!IsBalanced)
        {
            // Clearing the input also stops air steering and input-led turning until ReadInput
            // fills it again.
            moveInput = Vector3.Zero;
            return;
        }
        // Several animation steps may fall between two physics steps, so deltas are added up, with
        // later turns multiplied on the right as FixedUpdate applies them.
        fixedDeltaPosition += deltaPosition;
        fixedDeltaRotation = Quaternion.Normalize(fixedDeltaRotation * deltaRotation);
    }
}
