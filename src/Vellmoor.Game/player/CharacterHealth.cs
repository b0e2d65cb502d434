using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Ragdoll;

namespace Vellmoor.Game.Player;

/// <summary>
/// A character's hit points: damage from weapons and from hard contacts on the ragdoll's muscles, regeneration after
/// a quiet spell, and the took-damage and died events. Dead or invincible characters ignore damage entirely.
/// </summary>
public sealed class CharacterHealth : Component
{
    /// <summary>Below this many hit points a hurt AI character wakes its ragdoll (when near the camera).</summary>
    public const float healthPuppetThreshold = 30f;

    public CharacterBase? characterBase;
    public float maxHealth = 100f;

    /// <summary>Seconds after the last damage before regeneration starts.</summary>
    public float healthRegenerationDelay = 5f;

    /// <summary>Hit points per second.</summary>
    public float healthRegenerationRate = 5f;

    /// <summary>Impulse magnitude in N·s below which a contact does no damage.</summary>
    public float minimumCollisionImpulseMagnitudeToConsider = 40f;

    /// <summary>Hit points per N·s of contact impulse.</summary>
    public float impulseToDamageFactor = 0.5f;

    public float currentHealth = -1f;
    private bool isDead;
    private bool isInvincible;
    public float lastDamageTime;

    private BalanceBehaviour? subscribedBalance;
    private FallBehaviour? subscribedFall;

    /// <summary>Raised with the damage and its source, before the death check.</summary>
    public event Action<float, DamageSource>? CharacterTookDamage;

    public event Action<DamageSource>? CharacterDied;

    public bool IsDead => isDead;

    public bool IsInvincible
    {
        get => isInvincible;
        set => isInvincible = value;
    }

    protected override void Awake()
    {
        // A character starts at full health unless its template says otherwise.
        if (currentHealth < 0f)
        {
            currentHealth = maxHealth;
        }
    }

    protected override void Start()
    {
        if (characterBase?.balanceBehaviour is { IsAlive: true } balance)
        {
            balance.AfterMuscleCollision += OnBalanceMuscleCollision;
            subscribedBalance = balance;
        }
        if (characterBase?.fallBehaviour is { IsAlive: true } fall)
        {
            fall.AfterMuscleCollision += OnFallMuscleCollision;
            subscribedFall = fall;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedBalance is { IsAlive: true } balance)
        {
            balance.AfterMuscleCollision -= OnBalanceMuscleCollision;
        }
        if (subscribedFall is { IsAlive: true } fall)
        {
            fall.AfterMuscleCollision -= OnFallMuscleCollision;
        }
        subscribedBalance = null;
        subscribedFall = null;
    }

    protected override void OnCloned(CloneMap map)
    {
        CharacterTookDamage = null;
        CharacterDied = null;
        subscribedBalance = null;
        subscribedFall = null;
    }

    public void TakeDamage(float damage, DamageSource source)
    {
        if (isDead || isInvincible)
        {
            return;
        }
        lastDamageTime = Time.Now;
        currentHealth = MathF.Max(currentHealth - damage, 0f);
        Raise(() => CharacterTookDamage?.Invoke(damage, source), "took-damage");
        if (currentHealth <= 0f)
        {
            isDead = true;
            Raise(() => CharacterDied?.Invoke(source), "died");
        }
        else if (currentHealth < healthPuppetThreshold)
        {
            characterBase?.TrySetSimple(false);
        }
    }

    public void Resurrect()
    {
        isDead = false;
        currentHealth = maxHealth;
    }

    private void Raise(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{what} handler of {this}");
        }
    }

    private void OnBalanceMuscleCollision(MuscleCollision contact) => OnMuscleCollision(contact, subscribedBalance);

    private void OnFallMuscleCollision(MuscleCollision contact)
    {
        // Both behaviours watch the same rig and report every contact on it; while the balance behaviour is enabled it
        // has already counted this one.
        if (subscribedBalance is { IsAlive: true, Enabled: true } balance && balance.Rig == subscribedFall?.Rig)
        {
            return;
        }
        OnMuscleCollision(contact, subscribedFall);
    }

    /// <summary>The impact handler: turns a hard first contact on a muscle into damage, told which behaviour reported it
    /// (reports of a disabled behaviour do not count).</summary>
    public void OnMuscleCollision(MuscleCollision contact, RagdollBehaviour? reporter)
    {
        if (contact.IsStay || reporter is not { Enabled: true })
        {
            return;
        }
        var magnitude = contact.Impulse.Length();
        if (magnitude < minimumCollisionImpulseMagnitudeToConsider)
        {
            return;
        }
        TakeDamage(magnitude * impulseToDamageFactor, SourceOf(contact.OtherCollider.Transform.Root.SceneObject));
    }

    /// <summary>What a contact with <paramref name="root"/> counts as: the player's car, the player, or a plain collision.</summary>
    public static DamageSource SourceOf(SceneObject root)
    {
        if (root.CompareTag("Car"))
        {
            if (CharacterServices.Owner is { } services)
            {
                if (services.IsDrivenByPlayer(root))
                {
                    return DamageSource.PlayerCarCollision;
                }
            }
            else
            {
                CharacterServices.WarnMissing("CharacterHealth: nothing tells which car the player drives; car hits count as plain collisions.");
            }
        }
        else if (root.CompareTag("Player"))
        {
            return DamageSource.CollisionWithPlayer;
        }
        return DamageSource.Collision;
    }

    protected override void Update()
    {
        if (isDead || characterBase is { HasBalance: false } || currentHealth >= maxHealth)
        {
            return;
        }
        if (Time.Now > lastDamageTime + healthRegenerationDelay)
        {
            currentHealth = MathF.Min(currentHealth + healthRegenerationRate * Time.DeltaTime, maxHealth);
        }
    }
}
