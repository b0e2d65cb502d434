using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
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

    // ---------------------------------------------------------------- modes

    /// <summary>Makes the bodies physical again; from disabled they first snap to the animated pose.</summary>
    public void SwitchToActiveMode()
    {
        if (mode == RagdollMode.Active)
        {
            return;
        }
        var wasDisabled = mode == RagdollMode.Disabled;
        mode = RagdollMode.Active;
        if (LifeState == RagdollLifeState.Frozen)
        {
            LifeState = RagdollLifeState.Dead;
        }
        if (wasDisabled)
        {
            SetMusclesActive(true);
            SnapToPose();
        }
        SetMusclesKinematic(false);
    }

    /// <summary>Bodies follow the animation exactly (kinematic); they still push what they touch.</summary>
    public void SwitchToKinematicMode()
    {
        if (mode == RagdollMode.Kinematic)
        {
            return;
        }
        var wasDisabled = mode == RagdollMode.Disabled;
        mode = RagdollMode.Kinematic;
        if (wasDisabled)
        {
            SetMusclesActive(true);
            SnapToPose();
        }
        SetMusclesKinematic(true);
    }

    /// <summary>Takes every body out of the simulation at once, without blending; the model shows the animation.</summary>
    public void DisableImmediately()
    {
        if (mode == RagdollMode.Disabled)
        {
            return;
        }
        mode = RagdollMode.Disabled;
        SetMusclesActive(false);
    }

    private void SetMusclesActive(bool active)
    {
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true })
            {
                m.SceneObject.SetActive(active);
            }
        }
    }

    private void SetMusclesKinematic(bool kinematic)
    {
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true, body: { IsAlive: true } rb })
            {
                rb.IsKinematic = kinematic;
            }
        }
    }

    // ---------------------------------------------------------------- poses

    /// <summary>
    /// Puts every body exactly where its bone is now, at rest. Works while the rig's object is inactive too (the bodies
    /// are then placed for when they join the simulation).
    /// </summary>
    public void SnapToPose()
    {
        CaptureAnimation(force: true);
        ComputeTargets();
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true })
            {
                continue;
            }
            PlaceBody(m, m.targetPosition, m.targetRotation, Vector3.Zero);
            m.previousTargetPosition = m.targetPosition;
            m.hasPreviousTarget = true;
        }
    }

    /// <summary>
    /// Moves the whole rig rigidly so that <see cref="TargetRoot"/> comes to <paramref name="position"/> and
    /// <paramref name="rotation"/>, and (with <paramref name="moveTarget"/>) the animated character with it. Bodies keep
    /// their pose relative to the character and lose their velocity.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool moveTarget = true)
    {
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var fromPosition = targetRoot?.Position ?? Transform.Position;
        var fromRotation = targetRoot?.Rotation ?? Transform.Rotation;
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(fromRotation));
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true })
            {
                continue;
            }
            var p = position + Vector3.Transform(m.Position - fromPosition, delta);
            var q = Quaternion.Normalize(delta * m.Rotation);
            PlaceBody(m, p, q, Vector3.Zero);
            m.hasPreviousTarget = false;
        }
        if (moveTarget && targetRoot is not null)
        {
            if (targetRoot.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rootBody)
            {
                rootBody.Teleport(position, rotation);
                rootBody.Velocity = Vector3.Zero;
            }
            else
            {
                targetRoot.SetPositionAndRotation(position, rotation);
            }
        }
    }

    private static void PlaceBody(Muscle m, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        var rb = m.body;
        if (rb is { IsActiveAndEnabled: true })
        {
            rb.Teleport(position, rotation);
            rb.Velocity = velocity;
            rb.AngularVelocity = Vector3.Zero;
        }
        else
        {
            m.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    // ---------------------------------------------------------------- death

    /// <summary>Kills the rig: pins let go at once, muscles fade to the dead weight over the settings' duration.</summary>
    public void Kill(KillSettings settings)
    {
        if (LifeState != RagdollLifeState.Alive)
        {
            return;
        }
        killSettings = settings with { Duration = float.IsFinite(settings.Duration) ? MathF.Max(0f, settings.Duration) : 0f };
        killStartTime = App.Time.GameTime;
        damperBeforeKill = MuscleDamper;
        deadFactor = killSettings.Duration <= 0f ? 1f : 0f;
        LifeState = deadFactor >= 1f ? RagdollLifeState.Dead : RagdollLifeState.Dying;
        if (settings.EnableAngularLimits)
        {
            AngularLimits = true;
        }
        if (settings.EnableInternalCollisions)
        {
            InternalCollisions = true;
        }
        if (LifeState == RagdollLifeState.Dead)
        {
            MuscleDamper = killSettings.DeadMuscleDamper;
        }
    }

    /// <summary>Brings a dead rig back to life with full muscles; its mode is left to the caller.</summary>
    public void Resurrect()
    {
        if (LifeState == RagdollLifeState.Alive)
        {
            return;
        }
        LifeState = RagdollLifeState.Alive;
        deadFactor = 0f;
        MuscleDamper = damperBeforeKill;
        foreach (var m in muscles)
        {
            if (m is { IsAlive: true })
            {
                m.PinWeightMultiplier = 1f;
                m.MuscleWeightMultiplier = 1f;
            }
        }
    }

    private void UpdateDeath()
    {
        if (LifeState == RagdollLifeState.Dying)
        {
            var elapsed = App.Time.GameTime - killStartTime;
            deadFactor = Clamp01(elapsed / MathF.Max(1e-4f, killSettings.Duration));
            MuscleDamper = damperBeforeKill + (killSettings.DeadMuscleDamper - damperBeforeKill) * deadFactor;
            if (deadFactor >= 1f)
            {
                LifeState = RagdollLifeState.Dead;
            }
        }
        stillSeconds = LifeState == RagdollLifeState.Dead && IsAtRest() ? stillSeconds + App.Time.FixedDeltaTime : 0f;
        if (LifeState == RagdollLifeState.Dead && killSettings.FreezePermanently && mode == RagdollMode.Active && stillSeconds >= 0.5f)
        {
            LifeState = RagdollLifeState.Frozen;
            MapToBones(1f);
            DisableImmediately();
        }
    }

    private bool IsAtRest()
    {
        // Without a limit of its own a body counts as still below 5 cm/s (sleeping bodies always do).
        var limit = killSettings.MaxFreezeSqrVelocity > 0f ? killSettings.MaxFreezeSqrVelocity : 0.0025f;
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true, body: { } rb } || !rb.IsActiveAndEnabled)
            {
                continue;
            }
            if (!rb.IsSleeping && rb.Velocity.LengthSquared() >= limit)
            {
                return false;
            }
        }
        return true;
    }

    // ---------------------------------------------------------------- contacts

    internal void ReportCollision(Muscle muscle, Collision collision, bool stay)
    {
        try
        {
            MuscleContact?.Invoke(muscle, collision, stay);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"muscle contact handler of {this}");
        }
    }

    /// <summary>True when <paramref name="collider"/> is one of this rig's bodies (or the held prop).</summary>
    public bool Owns(Collider? collider) =>
        collider?.AttachedRigidbody?.SceneObject.GetComponent<Muscle>() is { } m && m.rig == this;

    // ---------------------------------------------------------------- building

    /// <summary>Adds a muscle built by code; parents must be added before their children.</summary>
    public void AddMuscle(Muscle muscle)
    {
        if (muscles.Contains(muscle))
        {
            return;
        }
        muscle.Index = muscles.Count;
        muscle.rig = this;
        muscles.Add(muscle);
    }

    /// <summary>Finds the animated bones (by <see cref="HumanoidBone"/> name) and the animator under <see cref="TargetRoot"/>.</summary>
    public void BindTarget(Transform targetRoot)
    {
        this.targetRoot = targetRoot;
        foreach (var bone in Enum.GetValues<HumanoidBone>())
        {
            bones[(int)bone] = targetRoot.FindDeep(bone.ToString());
        }
        animator = targetRoot.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (bones[(int)HumanoidBone.Hips] is null)
        {
            Log.Warning($"{this}: no \"Hips\" bone under '{targetRoot.Name}'; the rig cannot follow an animation.");
        }
    }

    /// <summary>The animated bone transform of <paramref name="bone"/>, or null.</summary>
    public Transform? GetBone(HumanoidBone bone) => bones[(int)bone];

    /// <summary>The muscle that follows <paramref name="bone"/>, or null.</summary>
    public Muscle? GetMuscle(HumanoidBone bone)
    {
        var t = bones[(int)bone];
        foreach (var m in muscles)
        {
            if (m.target == t && t is not null)
            {
                return m;
            }
        }
        return null;
    }

    internal void SetPropMuscle(PropMuscle prop) => propMuscle = prop;

    internal void SetBehaviours(BalanceBehaviour? balanceBehaviour, FallBehaviour? fallBehaviour)
    {
        balance = balanceBehaviour;
        fall = fallBehaviour;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
