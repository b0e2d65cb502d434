/*
 * Links the movement controller and the animator in both directions. Update copies movement state
 * into animator parameters and starts a pending action, while the animator returns root motion
 * through OnAnimatorMove, which passes it to the movement controller. The sitting and standingUp
 * flags decide what root motion does: it is ignored while seated, replaced by a fixed forward step
 * during the stand-up, and passed on afterwards. Start picks the initial state, and StandUp begins
 * the way out of the seat. Clip events call Footstep and Throw by name.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

/// <summary>
/// Sits on the player's animated model: turns the movement controller's state into animation parameters, starts the
/// animation of each triggered action, hands the animation's root motion to the movement controller, plays footsteps,
/// reports the grenade's release, and runs the seated idle of the main menu and the stand-up from it.
/// </summary>
/// <remarks>
/// The player's model is the moving body itself (the capsule and the bones share one object), so the model never
/// drifts from the body and needs no resetting to a captured local pose.
/// </remarks>
public sealed class PlayerActiveAnimationController : Component
{
    public const string GroundedDirectional = HumanoidControllers.GroundedDirectional;
    public const string GroundedStrafe = HumanoidControllers.GroundedStrafe;

    /// <summary>Seconds the stand-up from the bench takes.</summary>
    public const float standUpSeconds = 0.3f;

    /// <summary>
    /// Hashed once, so the per-frame parameter writes and state comparisons work on integers
    /// instead of strings.
    /// </summary>
    private static readonly int TurnHash = Animator.StringToHash("Turn");
    private static readonly int ForwardHash = Animator.StringToHash("Forward");
    private static readonly int RightHash = Animator.StringToHash("Right");
    private static readonly int OnGroundHash = Animator.StringToHash("OnGround");
    private static readonly int IsStrafingHash = Animator.StringToHash("IsStrafing");
    private static readonly int JumpHash = Animator.StringToHash("Jump");
    private static readonly int ActionIndexHash = Animator.StringToHash("ActionIndex");
    private static readonly int JumpLegHash = Animator.StringToHash("JumpLeg");
    private static readonly int SittingHash = Animator.StringToHash("Sitting");
    private static readonly int GroundedDirectionalHash = Animator.StringToHash(GroundedDirectional);
    private static readonly int GroundedStrafeHash = Animator.StringToHash(GroundedStrafe);

    public Animator? playerAnimator;
    public List<AudioClip> footstepClips = [];
    public AudioSource? footstepAudioSource;
    public PlayerMovementController? characterController;
    public float turnSensitivity = 0.2f;
    public float turnSpeed = 5f;
    public float animSpeedMultiplier = 1f;
    public float standingUpMoveForwardAmount = 1f;

    public List<string> sittingIdleAnimationStateNames = [HumanoidClips.SitIdle, HumanoidClips.SitIdle2];
    public Vector2 sittingIdleAnimationDurationRange = new(4f, 8f);
    public float sittingIdleAnimationTransitionDuration = 0.5f;
    public float nextSittingIdleAnimationChangeTime;
    private Sequence? sittingIdleAnimationSequence;

    /// <summary>Starts in the seated idle of the main menu; false starts on foot.</summary>
    public bool startSeated = true;

    private Transform? cachedTransform;
    private Vector3 lastForward = Vector3.UnitZ;
    /// <summary>
    /// Degrees turned by root motion since the last Update; OnAnimatorMove adds to it, and Update
    /// reads and clears it.
    /// </summary>
    private float deltaAngle;
    private bool sitting = true;
    private bool standingUp;
    private float standingUpStartTime;
    /// <summary>
    /// The animator whose handler was set, remembered so that OnDisable clears that same one even
    /// if playerAnimator has been reassigned since.
    /// </summary>
    private Animator? subscribedAnimator;

    /// <summary>
    /// Raised by Throw, at the moment the clip's event fires.
    /// </summary>
    public event System.Action? OnThrow;

    public bool Sitting => sitting;

    public bool StandingUp => standingUp;

    /// <summary>The base layer plays one of the two grounded states (a jump may start only then).</summary>
    public bool AnimationGrounded
    {
        get
        {
            // With no live animator the answer is true, so a missing model does not block jumping.
            if (playerAnimator is not { IsAlive: true } animator)
            {
                return true;
            }
            var state = animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
            return state == GroundedDirectionalHash || state == GroundedStrafeHash;
        }
    }

    /// <summary>
    /// Root motion arrives with the physics-driven animator while Update runs per frame, so the
    /// clock is chosen by where the call happens.
    /// </summary>
    private float Now => Time.InPhysicsStep ? Time.FixedTime : Time.GameTime;

    protected override void OnCloned(CloneMap map)
    {
        // The clone starts without listeners, handler ownership or idle order; its own OnEnable
        // and Start set up the last two again.
        OnThrow = null;
        subscribedAnimator = null;
        sittingIdleAnimationSequence = null;
    }

    protected override void OnEnable()
    {
        if (playerAnimator is { IsAlive: true } animator)
        {
            // Animating with physics makes root motion arrive in step with the body it moves.
            animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
            // The clips' "Footstep" and "Throw" events call the methods of those names on this object.
            animator.RootMotionHandler = OnAnimatorMove;
            subscribedAnimator = animator;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedAnimator is { IsAlive: true } animator)
        {
            animator.RootMotionHandler = null;
        }
        subscribedAnimator = null;
    }

    protected override void Start()
    {
        cachedTransform = Transform;
        lastForward = Transform.Forward;
        // The sequence gets at least one entry even when the name list is empty.
        sittingIdleAnimationSequence = new Sequence(Math.Max(1, sittingIdleAnimationStateNames.Count), Random);
        // Start plays entry 0 itself, so a leading 0 is used up here; otherwise the first idle
        // change could pick the clip that is already playing.
        if (sittingIdleAnimationSequence.PeekNext() == 0)
        {
            sittingIdleAnimationSequence.GetNext();
        }
        if (playerAnimator is not { IsAlive: true } animator)
        {
            // Nothing can play a seated idle, so the player counts as on foot at once and root
            // motion is not held back.
            sitting = false;
            return;
        }
        if (startSeated && sittingIdleAnimationStateNames.Count > 0)
        {
            sitting = true;
            animator.Play(sittingIdleAnimationStateNames[0], 0, 0f);
            animator.SetBool(SittingHash, true);
            nextSittingIdleAnimationChangeTime = Now + NextIdleDuration();
        }
        else
        {
            sitting = false;
            animator.SetBool(SittingHash, false);
            animator.Play(GroundedDirectional, 0, 0f);
        }
    }

    private float NextIdleDuration() => Random.Range(sittingIdleAnimationDurationRange.X, sittingIdleAnimationDurationRange.Y);

    /// <summary>Leaves the bench: clears "Sitting" and starts the short stand-up.</summary>
    public void StandUp()
    {
        // sitting stays true for now; OnAnimatorMove clears both flags when standUpSeconds have
        // passed.
        playerAnimator?.SetBool(SittingHash, false);
        standingUp = true;
        standingUpStartTime = Now;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // A zero time step, as in a pause, would divide by zero in the turn calculation below.
        if (dt <= 0f || playerAnimator is not { IsAlive: true } animator || characterController is not { IsAlive: true } movement)
        {
            return;
        }
        var now = Now;
        if (sitting && !standingUp && now > nextSittingIdleAnimationChangeTime && sittingIdleAnimationSequence is { } sequence
            && sittingIdleAnimationStateNames.Count > 0)
        {
            // The remainder keeps the index inside the list if names were removed after Start
            // sized the sequence.
            var next = sittingIdleAnimationStateNames[sequence.GetNext() % sittingIdleAnimationStateNames.Count];
            animator.CrossFadeInFixedTime(next, sittingIdleAnimationTransitionDuration, 0);
            nextSittingIdleAnimationChangeTime = now + NextIdleDuration();
        }
        if (movement.animationJump)
        {
            animator.SetFloat(JumpLegHash, -movement.animationMoveDirection.Z);
        }

        var forward = (cachedTransform ?? Transform).Forward;
        var a = Mathx.SignedAngle(forward, lastForward, (cachedTransform ?? Transform).Up);
        var d = deltaAngle;
        deltaAngle = 0f;
        lastForward = forward;
        // The body's turn since the last frame is -a, and d is the part the animation made itself,
        // so only the steering remains. With -a = 3, d = 1 and dt = 0.02 the target is 2 * 0.2 *
        // 0.01 / 0.02 = 0.2; a remainder of 10 degrees or more reaches the limit of 1.
        var turnTarget = Math.Clamp((-a - d) * turnSensitivity * 0.01f / dt, -1f, 1f);
        var turn = animator.GetFloat(TurnHash);
        // Closes a share of the gap each frame: 0.02 * 5 = 0.1, a tenth. The clamp stops long
        // frames, above 0.2 seconds, from overshooting the target.
        animator.SetFloat(TurnHash, turn + (turnTarget - turn) * Math.Clamp(dt * turnSpeed, 0f, 1f));

        animator.SetFloat(ForwardHash, movement.animationMoveDirection.Z);
        animator.SetFloat(RightHash, movement.animationMoveDirection.X);
        animator.SetBool(OnGroundHash, movement.onGround);
        animator.SetBool(IsStrafingHash, movement.isStrafing);
        animator.SetFloat(JumpHash, movement.animationYVelocity);
        // The multiplier applies only to forward movement on the ground; standing, backing up and
        // being in the air play at normal speed.
        animator.Speed = movement.onGround && movement.animationMoveDirection.Z > 0f ? animSpeedMultiplier : 1f;

        // Reset every frame, so an action's index is visible to the animator only in the frame
        // that starts it.
        animator.SetInteger(ActionIndexHash, -1);
        if (movement.CurrentAction is { } action)
        {
            animator.SetInteger(ActionIndexHash, movement.CurrentActionIndex);
            var state = Animator.StringToHash(action.anim.stateName);
            // Skips states the layer does not have, and a blend already heading for this state,
            // which would otherwise begin again.
            if (animator.HasState(action.anim.layer, state) && animator.GetNextAnimatorStateInfo(action.anim.layer).ShortNameHash != state)
            {
                animator.CrossFadeInFixedTime(state, action.anim.transitionDuration, action.anim.layer, action.anim.fixedTime);
            }
            // Marks the action as consumed, so the next frame does not start it again.
            movement.CurrentActionIndex = -1;
        }
        if (footstepAudioSource is { IsAlive: true, IsPlaying: true } footsteps)
        {
            // Slow motion lowers the steps: pitch is 1 at normal speed, 0.85 at half speed and 0.7
            // when time stands still.
            footsteps.Pitch = 1f - 0.3f * (1f - Time.TimeScale);
        }
    }

    private void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (!sitting)
        {
            var turned = Vector3.Transform(Vector3.UnitZ, deltaRotation);
            // Measures the yaw by turning the forward axis and reading its heading: an unturned
            // (0, 0, 1) gives 0 degrees, (1, 0, 0) gives 90.
            deltaAngle += MathF.Atan2(turned.X, turned.Z) * (180f / MathF.PI);
            characterController?.Move(deltaPosition, deltaRotation);
            return;
        }
        if (!standingUp)
        {
            return;
        }
        // Runs from 0 to 1 over the stand-up: 0.15 seconds in gives 0.5. The call that reaches 1
        // still takes its step below, and root motion takes over from the next call.
        var a = (Now - standingUpStartTime) / standUpSeconds;
        if (a >= 1f)
        {
            sitting = false;
            standingUp = false;
        }
        // The body steps forward off the bench as it rises.
        var body = cachedTransform ?? Transform;
        var step = body.Forward * Time.DeltaTime * standingUpMoveForwardAmount;
        if (characterController?.rb is { IsAlive: true } rb)
        {
            // With a live rigidbody the step goes to its position; the transform is moved directly
            // only when there is none.
            rb.Position += step;
        }
        else
        {
            body.Position += step;
        }
    }

    /// <summary>A footstep of the walk or run clip: sounds only on the ground, and only for the gait being played most.</summary>
    public void Footstep(string data)
    {
        if (characterController is not { IsAlive: true, onGround: true } movement)
        {
            return;
        }
        var forward = movement.animationMoveDirection.Z;
        // Blended walk and run clips can both raise events, so 0.75 picks one: at 0.6 "Run" steps
        // are dropped, at 0.75 and above "Walk" steps are. Any other label passes.
        if ((forward < 0.75f && data == "Run") || (forward >= 0.75f && data == "Walk"))
        {
            return;
        }
        // An empty clip list has to be caught before the random pick, which would have no valid
        // index.
        if (footstepClips.Count == 0 || footstepAudioSource is not { IsAlive: true } source)
        {
            return;
        }
        source.PlayOneShot(footstepClips[Random.Range(0, footstepClips.Count)]);
    }

    public void Throw() => OnThrow?.Invoke();
}
