using System.Collections;
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// Every living body in the city: the player, pedestrians and zombies derive from it. It links the character to its
/// ragdoll rig and behaviours, switches between cheap animation-only movement and the physical ragdoll, keeps the
/// last two seconds of damage, and turns balance and health events into virtual reactions.
/// </summary>
public class CharacterBase : Component
{
    /// <summary>One entry of the recent damage history: what hit, at what game time (seconds).</summary>
    public readonly record struct DamageSourceWithTime(DamageSource damageSource, float time);

    /// <summary>How long a hit stays in the recent damage history, in seconds.</summary>
    private const float RecentDamageSeconds = 2f;

    public CharacterTypes characterType;
    public RagdollRig? ragdollRig;
    public BalanceBehaviour? balanceBehaviour;
    public FallBehaviour? fallBehaviour;
    public Animator? animator;
    public PuppetCharacterMover? mover;

    /// <summary>Seconds in which the muscle weight would climb from 0 to 1 after a loss of balance.</summary>
    public float muscleWeightRegainDurationAfterLoseBalance = 2f;

    public CharacterHealth? characterHealth;

    /// <summary>The character's drawn body (whatever renderer its model uses).</summary>
    public Component? skinnedMeshRenderer;

    protected Transform? cachedTransform;

    protected bool hasBeenTargetedByGunRecently;
    protected bool tookDamageRecently;
    protected bool hasBeenActiveRecently;
    protected float targetedByGunRecentlyTimeThreshold = 0.5f;
    protected float becameActiveTimeThreshold = 0.5f;
    protected float lastTargetedByGunTime;
    protected float lastBecameActiveTime;

    private List<DamageSourceWithTime> recentDamageSources = [];

    // The four subscriptions, remembered so destruction removes exactly these.
    private BalanceBehaviour? subscribedBalance;
    private CharacterHealth? subscribedHealth;

    public bool HasBalance { get; protected set; } = true;

    public bool IsPuppetActive { get; protected set; }

    /// <summary>The desired planar movement (world direction × speed) that AI characters write and the mover reads.</summary>
    public Vector3 MoveInput { get; set; }

    /// <summary>Cleared and set every frame by the characters manager from the zombies' targets.</summary>
    public bool IsBeingAttackedByZombie { get; set; }

    public bool TookDamageRecently => tookDamageRecently;

    public bool HasBeenTargetedByGunRecently => hasBeenTargetedByGunRecently;

    public bool HasBeenActiveRecently => hasBeenActiveRecently;

    public IReadOnlyList<DamageSourceWithTime> RecentDamageSources => recentDamageSources;

    /// <summary>The mover's simple-movement mode (true without a mover).</summary>
    public bool UseSimpleMovement
    {
        get => mover is not { IsAlive: true } m || m.UseSimpleMovement;
        set
        {
            if (mover is { IsAlive: true } m)
            {
                m.UseSimpleMovement = value;
            }
        }
    }

    /// <summary>Game time in seconds, as the physics step sees it while inside one.</summary>
    protected float Now => Time.Now;

    protected override void Awake()
    {
        cachedTransform = Transform;
        if (balanceBehaviour is { IsAlive: true } balance)
        {
            balance.LoseBalance += OnLoseBalance;
            balance.RegainBalance += OnRegainBalance;
            subscribedBalance = balance;
        }
        if (characterHealth is { IsAlive: true } health)
        {
            health.CharacterDied += OnCharacterDied;
            health.CharacterTookDamage += OnCharacterTookDamage;
            subscribedHealth = health;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedBalance is { IsAlive: true } balance)
        {
            balance.LoseBalance -= OnLoseBalance;
            balance.RegainBalance -= OnRegainBalance;
        }
        if (subscribedHealth is { IsAlive: true } health)
        {
            health.CharacterDied -= OnCharacterDied;
            health.CharacterTookDamage -= OnCharacterTookDamage;
        }
        subscribedBalance = null;
        subscribedHealth = null;
    }

    protected override void OnCloned(CloneMap map)
    {
        recentDamageSources = [];
        subscribedBalance = null;
        subscribedHealth = null;
    }

    protected override void Update()
    {
        var now = Now;
        hasBeenTargetedByGunRecently = now - lastTargetedByGunTime < targetedByGunRecentlyTimeThreshold;
        hasBeenActiveRecently = now - lastBecameActiveTime < becameActiveTimeThreshold;
    }

    /// <summary>Switches between animation-only movement (false) and the physical ragdoll (true).</summary>
    public virtual void SetPuppetActive(bool active)
    {
        IsPuppetActive = active;
        if (ragdollRig is { IsAlive: true } rig)
        {
            if (active && !rig.IsInitialised)
            {
                var own = cachedTransform ?? Transform;
                rig.Transform.SetLocalPositionAndRotation(own.LocalPosition, own.LocalRotation);
                rig.SnapToPose();
            }
            rig.SceneObject.SetActive(active);
        }
        if (animator is { IsAlive: true } anim)
        {
            anim.CullingMode = active ? AnimatorCullingMode.AlwaysAnimate : AnimatorCullingMode.CullCompletely;
        }
        UseSimpleMovement = !active;
        if (active)
        {
            hasBeenActiveRecently = true;
            lastBecameActiveTime = Now;
        }
    }

    /// <summary>Asks to go to sleep (true) or wake up (false), within the guards of distance, balance and recent activity.</summary>
    public virtual void TrySetSimple(bool simple)
    {
        if (!simple)
        {
            if (IsPuppetActive)
            {
                return;
            }
            if (CharacterServices.Owner is not { MainCameraPosition: { } camera } services)
            {
                CharacterServices.WarnMissing("CharacterBase: no main camera position is known yet; characters cannot wake their ragdoll.");
                return;
            }
            if (Vector3.Distance(camera, (cachedTransform ?? Transform).Position) < services.MainCameraRenderDistance)
            {
                SetPuppetActive(true);
            }
            return;
        }
        var verticalSpeed = mover is { IsAlive: true, rb: { } body } ? MathF.Abs(body.Velocity.Y) : 0f;
        if (IsPuppetActive && HasBalance && !hasBeenTargetedByGunRecently && !hasBeenActiveRecently && verticalSpeed < 0.001f)
        {
            SetPuppetActive(false);
        }
    }

    /// <summary>Called by guns and grenades for every character they aim at or hit.</summary>
    public void TargetedByGun()
    {
        hasBeenTargetedByGunRecently = true;
        lastTargetedByGunTime = Now;
        TrySetSimple(false);
    }

    /// <summary>True if any hit of the recent damage history came from <paramref name="source"/>.</summary>
    public bool RecentDamageSourcesContains(DamageSource source)
    {
        foreach (var entry in recentDamageSources)
        {
            if (entry.damageSource == source)
            {
                return true;
            }
        }
        return false;
    }

    protected virtual void OnLoseBalance()
    {
        HasBalance = false;
        if (ragdollRig is { IsAlive: true } rig)
        {
            rig.AngularLimits = true;
            rig.InternalCollisions = true;
            rig.MuscleWeight = 0.5f;
        }
        balanceBehaviour?.Boost(1f, 1f);
        StartRoutine(RegainMuscleWeight());
    }

    protected virtual void OnRegainBalance()
    {
        HasBalance = true;
        if (ragdollRig is { IsAlive: true } rig)
        {
            rig.AngularLimits = false;
            rig.InternalCollisions = false;
        }
    }

    protected virtual void OnCharacterDied(DamageSource source)
    {
        if (ragdollRig is { IsAlive: true } rig)
        {
            rig.AngularLimits = true;
            rig.InternalCollisions = true;
        }
        GlobalHub.Post<CharacterBase>(Messages.CharacterDied, this);
    }

    protected virtual void OnCharacterTookDamage(float damage, DamageSource source)
    {
        var now = Now;
        recentDamageSources.RemoveAll(entry => entry.time < now - RecentDamageSeconds);
        recentDamageSources.Add(new DamageSourceWithTime(source, now));
    }

    /// <summary>Climbs the rig's muscle weight back to 1 over the configured duration, one frame at a time.</summary>
    protected IEnumerator RegainMuscleWeight()
    {
        while (ragdollRig is { IsAlive: true } rig && rig.MuscleWeight < 1f)
        {
            var duration = MathF.Max(1e-4f, muscleWeightRegainDurationAfterLoseBalance);
            rig.MuscleWeight = Math.Clamp(rig.MuscleWeight + Time.DeltaTime / duration, 0f, 1f);
            if (rig.MuscleWeight >= 1f)
            {
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
