using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// The active ragdoll of one character: jointed bodies (<see cref="Muscle"/>s on child objects) that mirror the animated
/// skeleton under <see cref="TargetRoot"/>. Each physics step, muscles turn every body toward its animated bone
/// (<see cref="MuscleWeight"/>) and pins pull it toward the bone's position (<see cref="PinWeight"/>); after the frame's
/// animation the model's bones follow the bodies by <see cref="MappingWeight"/>. A rig lives on an object beside the
/// animated character, not under it, so moving the character never drags the bodies. Main thread only.
/// </summary>
public sealed partial class RagdollRig : Component
{
    internal List<Muscle> muscles = [];
    internal Transform? targetRoot;
    internal Animator? animator;
    internal Transform?[] bones = new Transform?[HumanoidSkeleton.BoneCount];
    internal PropMuscle? propMuscle;
    internal BalanceBehaviour? balance;
    internal FallBehaviour? fall;

    private RagdollMode mode = RagdollMode.Active;
    private float muscleWeight = 1f;
    private float pinWeight = 1f;
    private float mappingWeight = 1f;
    private bool angularLimits;
    private bool internalCollisions;
    private bool initialised;
    private bool pairsIgnored;
    private PhysicsWorld? physics;

    /// <summary>Raised after every contact on a muscle was handled by the behaviours (they re-raise it as their own).</summary>
    internal event Action<Muscle, Collision, bool>? MuscleContact;

    /// <summary>The muscles in build order; a parent always comes before its children.</summary>
    public IReadOnlyList<Muscle> Muscles => muscles;

    /// <summary>The animated character whose bones the bodies mirror (teleported with the rig, moved when getting up).</summary>
    public Transform? TargetRoot
    {
        get => targetRoot;
        set => targetRoot = value;
    }

    /// <summary>The animator of the model; the balance behaviour plays get-ups on it.</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public PropMuscle? PropMuscle => propMuscle;

    public BalanceBehaviour? Balance => balance;

    public FallBehaviour? Fall => fall;

    public RagdollMode Mode => mode;

    public RagdollLifeState LifeState { get; private set; } = RagdollLifeState.Alive;

    /// <summary>True once the rig has taken its bodies into the simulation for the first time.</summary>
    public bool IsInitialised => initialised;

    /// <summary>Strength of every muscle, 0 (limp) to 1.</summary>
    public float MuscleWeight
    {
        get => muscleWeight;
        set => muscleWeight = Clamp01(value);
    }

    /// <summary>How hard the bodies are pulled toward the animated positions, 0 (free) to 1.</summary>
    public float PinWeight
    {
        get => pinWeight;
        set => pinWeight = Clamp01(value);
    }

    /// <summary>How far the shown model follows the bodies instead of the animation, 0 to 1.</summary>
    public float MappingWeight
    {
        get => mappingWeight;
        set => mappingWeight = Clamp01(value);
    }

    /// <summary>Joint limits that keep the body human; off while balanced (the animation leads), on when knocked over.</summary>
    public bool AngularLimits
    {
        get => angularLimits;
        set
        {
            angularLimits = value;
            ApplyLimitSwitch();
        }
    }

    /// <summary>Whether the rig's own bodies collide with each other (joined neighbours never do).</summary>
    public bool InternalCollisions
    {
        get => internalCollisions;
        set
        {
            if (internalCollisions == value)
            {
                return;
            }
            internalCollisions = value;
            ApplyInternalCollisions();
        }
    }

    /// <summary>Muscle damper in effect: the share of joint-relative spin lost per second.</summary>
    public float MuscleDamper { get; set; }

    /// <summary>A body farther than this many metres from its joint point on the parent is put back there.</summary>
    public float MaxJointStretch { get; set; } = 0.05f;

    /// <summary>The most a contact may change a body's velocity in one step (m/s): a car cannot fling a leg off.</summary>
    public float MaxImpactVelocityChange { get; set; } = 14f;

    /// <summary>Bodies faster than this (m/s) are swept against what they might pass through in one step.</summary>
    public float ContinuousCollisionSpeed { get; set; } = 6f;

    /// <summary>Speed limit of any body in m/s.</summary>
    public float MaxBodySpeed { get; set; } = 40f;

    /// <summary>Spin limit of any body in rad/s.</summary>
    public float MaxBodySpin { get; set; } = 40f;

    /// <summary>Pins reach the target in about this many seconds; below two steps they stiffen into jitter.</summary>
    public float PinTimeSeconds { get; set; } = 0.04f;

    /// <summary>The most a pin may accelerate a body, in m/s² at full pin weight.</summary>
    public float MaxPinAcceleration { get; set; } = 250f;

    // Kill state.
    private KillSettings killSettings;
    private float killStartTime;
    private float deadFactor;
    private float damperBeforeKill;
    private float stillSeconds;

    /// <summary>Muscle weight actually applied: the set weight faded toward the dead weight while dying.</summary>
    public float EffectiveMuscleWeight => LifeState == RagdollLifeState.Alive
        ? muscleWeight
        : muscleWeight + (killSettings.DeadMuscleWeight - muscleWeight) * deadFactor;

    /// <summary>Pin weight in effect for the whole rig: the set weight, times what the balance behaviour allows, and none when dead.</summary>
    public float EffectivePinWeight => LifeState == RagdollLifeState.Alive ? pinWeight * (balance?.PinFactor ?? 1f) : 0f;

    protected internal override void Awake()
    {
        for (var i = 0; i < muscles.Count; i++)
        {
            if (muscles[i] is { IsAlive: true } m)
            {
                m.Index = i;
                m.rig = this;
            }
        }
    }

    protected internal override void OnEnable()
    {
        physics = App.GetSystem<PhysicsWorld>();
        App.GetSystem<RagdollSystem>().Register(this);
        ApplyInternalCollisions();
        if (mode == RagdollMode.Disabled)
        {
            SetMusclesActive(false);
        }
        else
        {
            // Bodies wake where the animation is now, not where they were left when the rig was switched off.
            SnapToPose();
            SetMusclesKinematic(mode == RagdollMode.Kinematic);
        }
        initialised = true;
    }

    protected internal override void OnDisable()
    {
        App.FindSystem<RagdollSystem>()?.Unregister(this);
        foreach (var m in muscles)
        {
            RemoveConstraints(m);
        }
    }

    protected internal override void OnDestroy()
    {
        if (pairsIgnored && physics is not null)
        {
            ForEachPair((a, b, _) => physics.IgnoreCollision(a, b, false));
        }
        pairsIgnored = false;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        initialised = false;
        pairsIgnored = false;
        physics = null;
        MuscleContact = null;
        LifeState = RagdollLifeState.Alive;
        capturedPositions = new Vector3[HumanoidSkeleton.BoneCount];
        capturedRotations = new Quaternion[HumanoidSkeleton.BoneCount];
        writtenPositions = new Vector3[HumanoidSkeleton.BoneCount];
        writtenRotations = new Quaternion[HumanoidSkeleton.BoneCount];
        written = new bool[HumanoidSkeleton.BoneCount];
        captured = new bool[HumanoidSkeleton.BoneCount];
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
