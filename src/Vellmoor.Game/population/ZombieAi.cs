/*
 * Drives a zombie through search, chase and melee, one step per Update. With no target, a timed
 * SearchForPedestrian passes the first character that CanSeePedestrian accepts to HuntCharacter,
 * which sets the target and destination. With a target, Update either attacks or watches for lost
 * sight, and GoToIdle drops the prey. Update itself deals no damage: that comes from the
 * animation's event through OnAttackHit. Attacking blocks GoToIdle, so it has to be cleared before
 * the zombie can give up.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// A zombie: roams like a pedestrian, looks for non-zombies in a sphere ahead of it, chases the one it sees, strikes
/// it in melee and gives up after losing sight of it for 3 s. Hurt by the player, it turns on the player.
/// </summary>
public sealed class ZombieAi : CharacterAi
{
    public const float timeThresholdForLostSightOfPedestrian = 3f;
    /// <summary>
    /// Limits how often the chase casts sight rays; between checks only the age of the last
    /// sighting counts.
    /// </summary>
    public const float timeIntervalBetweenSightCheck = 0.5f;
    public const float pedestrianPositionRepathThreshold = 0.3f;
    public const float LeadMetres = 0.6f;
    /// <summary>
    /// Colliders on this layer are left out of the sight ray, so they do not block the view.
    /// </summary>
    public const int SightLayerExcluded = 31;

    /// <summary>
    /// Shared by all zombies. Each search refills it and finishes with it before returning, so
    /// nothing may keep results in it. Its length caps a search at ten colliders.
    /// </summary>
    private static Collider[]? overlappedCharacterColliders;

    public float pedestrianSearchRandomStartDelay;
    public ZombieAnimation? zombieAnimation;
    public float sphereCastRadius = 8f;
    public float timeBetweenSearches = 1.5f;
    public Transform? raycastOrigin;
    public float attackRange = 1.4f;
    public Vector2 attackDamageRange = new(12f, 20f);
    public ZombieAudioController? audioController;

    private float nextSearchTime;
    private float lastSawPedestrianTime;
    private float lastPedestrianSightCheckTime;
    private CharacterBase? targetCharacter;
    /// <summary>
    /// Serves two purposes: how far the prey has moved since decides on a new path, and the line
    /// from here to its present position gives the lead direction.
    /// </summary>
    private Vector3 pedestrianPositionAtLastRepath;
    /// <summary>
    /// Remembers the object actually subscribed to, so OnDestroy detaches from that one even if the
    /// public field has changed since.
    /// </summary>
    private ZombieAnimation? subscribedAnimation;

    // The prey the player saved: posted once, so further hits on a downed zombie count no more saves.
    private CharacterBase? savedPrey;

    public CharacterBase? TargetCharacter => targetCharacter;

    public bool Attacking { get; private set; }

    public float NextSearchTime => nextSearchTime;

    /// <summary>
    /// Holding a target stops the random roaming goals, which would otherwise compete with the
    /// chase.
    /// </summary>
    protected override bool ShouldFindRandomGoal => autoFindRandomGoal && targetCharacter is null;

    /// <summary>
    /// Hides the base method and does not call it. The next start or search creates the buffer
    /// again.
    /// </summary>
    public static new void InitForDomainReload() => overlappedCharacterColliders = null;

    protected override void OnStart()
    {
        base.OnStart();
        overlappedCharacterColliders ??= new Collider[10];
        pedestrianSearchRandomStartDelay = Random.Range(0f, 2f);
        // At the default interval the first search falls 1.5 to 3.5 s after the start, so zombies
        // started together do not all query the physics in the same frame.
        nextSearchTime = Now + pedestrianSearchRandomStartDelay + timeBetweenSearches;
        if (zombieAnimation is { IsAlive: true } relay)
        {
            relay.OnAttackHit += OnAttackHit;
            subscribedAnimation = relay;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedAnimation is { } relay)
        {
            relay.OnAttackHit -= OnAttackHit;
        }
        subscribedAnimation = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // A zombie off balance neither searches nor attacks, but keeps its target and resumes with
        // it once balance returns.
        if (!HasBalance)
        {
            return;
        }
        if (!targetCharacter)
        {
            // The test above can also be true for a reference that is not null. Clearing it
            // matters because ShouldFindRandomGoal uses a plain null check and would otherwise
            // keep roaming switched off.
            targetCharacter = null;
            if (Attacking)
            {
                // Has to come before GoToIdle, which returns at once while Attacking is true.
                Attacking = false;
                GoToIdle();
            }
            if (nextSearchTime < Now)
            {
                // Set before the search, so a search that finds nobody also waits the full
                // interval.
                nextSearchTime = Now + timeBetweenSearches;
                SearchForPedestrian();
            }
            return;
        }
        if (PedestrianIsInAttackRange())
        {
            Attacking = true;
            // Called on each frame spent in reach, not once per blow.
            audioController?.PlayAttack();
            FaceTarget();
        }
        else
        {
            Attacking = false;
            if (LostSightOfPedestrian())
            {
                GoToIdle();
            }
        }
        // GoToIdle may just have cleared the target, and ShouldRepathToPedestrian is true for any
        // zombie that is not walking, so the prey is tested again here.
        if (ShouldRepathToPedestrian() && targetCharacter is { } prey)
        {
            HuntCharacter(prey);
        }
    }

    /// <summary>Turns to the prey in the ground plane; a prey straight above (on a car roof) leaves the heading as it is.</summary>
    private void FaceTarget()
    {
        if (targetCharacter is null)
        {
            return;
        }
        var to = targetCharacter.Transform.Position - Transform.Position;
        to.Y = 0f;
        // Under 0.1 mm of ground distance there is no usable direction, and normalising a zero
        // vector would give NaN.
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.Rotation = Engine.Mathematics.Mathx.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    /// <summary>The first visible non-zombie in the sphere one radius ahead (the player included) becomes the prey.</summary>
    public void SearchForPedestrian()
    {
        var buffer = overlappedCharacterColliders ??= new Collider[10];
        // The sphere begins at the zombie and lies wholly in front: a radius of 8 covers 0 to 16 m
        // ahead and nothing behind.
        var centre = Transform.Position + Transform.Forward * sphereCastRadius;
        var physics = App.GetSystem<PhysicsWorld>();
        var count = physics.OverlapSphere(centre, sphereCastRadius, buffer, LayerMask.Of(Layers.CharacterController), TriggerRule.Collide);
        for (var i = 0; i < count; i++)
        {
            var hit = buffer[i];
            if (hit is null || !hit.IsAlive)
            {
                continue;
            }
            var candidate = hit.SceneObject.GetComponent<CharacterBase>();
            if (candidate is null || candidate is ZombieAi || candidate == this || !candidate.IsActiveAndEnabled)
            {
                continue;
            }
            // A character without a health component passes this test and can become prey.
            if (candidate.characterHealth is { IsDead: true })
            {
                continue;
            }
            // The first match in buffer order wins, which need not be the nearest.
            if (CanSeePedestrian(candidate))
            {
                lastSawPedestrianTime = Now;
                HuntCharacter(candidate);
                return;
            }
        }
    }

    /// <summary>A clear line from the eyes to a metre above the character's feet, or the first thing in the way is the character itself.</summary>
    public bool CanSeePedestrian(CharacterBase characterBase)
    {
        // Without an eye object the ray starts 1.6 m above the zombie's position.
        var from = raycastOrigin?.Position ?? Transform.Position + Vector3.UnitY * 1.6f;
        var to = characterBase.Transform.Position + Vector3.UnitY;
        var delta = to - from;
        var distance = delta.Length();
        // Also keeps the division by distance below away from zero.
        if (distance < 1e-4f)
        {
            return true;
        }
        var physics = App.GetSystem<PhysicsWorld>();
        var ownRoot = Transform.Root;
        var mask = LayerMask.All.Without(SightLayerExcluded);
        var direction = delta / distance;
        var origin = from;
        var left = distance;
        // Skip this zombie's own capsule and limbs: they stand between its eyes and anything it looks at.
        for (var step = 0; step < 4 && left > 1e-3f; step++)
        {
            if (!physics.Raycast(origin, direction, out var hit, left, mask, TriggerRule.Ignore))
            {
                return true;
            }
            var root = hit.Collider.Transform.Root;
            // Comparing roots makes any limb or capsule of a character count as that character.
            if (root != ownRoot)
            {
                return root == characterBase.Transform.Root;
            }
            // Restarts the ray 1 cm beyond the zombie's own collider so it is not hit again. With
            // 5 m to go and an own limb at 0.3 m, the origin moves 0.31 m and 4.69 m remain.
            var advance = hit.Distance + 0.01f;
            origin += direction * advance;
            left -= advance;
        }
        // Reached when the line is used up or four of the zombie's own colliders were passed;
        // either counts as seen.
        return true;
    }

    /// <summary>Chases the character: a goal a little ahead of where it is going, and the running pace.</summary>
    public void HuntCharacter(CharacterBase? characterBase)
    {
        if (characterBase is null || !characterBase)
        {
            return;
        }
        var position = characterBase.Transform.Position;
        var moved = position - pedestrianPositionAtLastRepath;
        var direction = moved.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(moved);
        var lead = Attacking ? 0f : LeadMetres;
        // Prey that moved from x = 0 to x = 0.4 since the last path gets a goal at x = 1.0. While
        // attacking, or if it has not moved, the goal is its own position.
        TrySetDestination(position + direction * lead);
        pedestrianPositionAtLastRepath = position;
        // Compared before the target is assigned. Only new prey resets the sighting time; if each
        // new path did so, moving prey could never be lost.
        if (targetCharacter != characterBase)
        {
            lastSawPedestrianTime = Now;
        }
        targetCharacter = characterBase;
        walkByDefault = false;
    }

    public bool ShouldRepathToPedestrian()
    {
        if (!walkingToDestination)
        {
            return true;
        }
        return targetCharacter is { } prey
               && Vector3.Distance(prey.Transform.Position, pedestrianPositionAtLastRepath) > pedestrianPositionRepathThreshold;
    }

    public bool PedestrianIsInAttackRange() =>
        targetCharacter is { IsActiveAndEnabled: true } prey && Vector3.Distance(prey.Transform.Position, Transform.Position) < attackRange;

    /// <summary>
    /// Has a side effect: it updates the check and sighting times. Prey last seen at 10 s and
    /// hidden since counts as lost from 13 s on; inactive prey is lost at once.
    /// </summary>
    public bool LostSightOfPedestrian()
    {
        if (targetCharacter is not { IsActiveAndEnabled: true } prey)
        {
            return true;
        }
        var now = Now;
        if (now > lastPedestrianSightCheckTime + timeIntervalBetweenSightCheck)
        {
            lastPedestrianSightCheckTime = now;
            if (CanSeePedestrian(prey))
            {
                lastSawPedestrianTime = now;
                return false;
            }
        }
        return now >= lastSawPedestrianTime + timeThresholdForLostSightOfPedestrian;
    }

    public override void GoToIdle()
    {
        if (Attacking)
        {
            return;
        }
        base.GoToIdle();
        targetCharacter = null;
        walkByDefault = true;
    }

    /// <summary>The attack animation's hit moment: damage if the prey is still in reach and the zombie stands.</summary>
    public void OnAttackHit()
    {
        // Reach is tested again because the prey may have moved since the swing began.
        if (PedestrianIsInAttackRange() && HasBalance && targetCharacter?.characterHealth is { IsAlive: true } health)
        {
            health.TakeDamage(Random.Range(attackDamageRange.X, attackDamageRange.Y), DamageSource.Zombie);
        }
    }

    protected override void OnCharacterTookDamage(float damage, DamageSource source)
    {
        base.OnCharacterTookDamage(damage, source);
        audioController?.PlayTakeDamage();
        // Relies on the order of DamageSource: the values from Gun to CollisionWithPlayer count as
        // the player's doing. HurtByPlayerRecently uses the same span, so change both together.
        if (source is < DamageSource.Gun or > DamageSource.CollisionWithPlayer)
        {
            return;
        }
        // Must precede the code below, which clears or replaces the target this call reads.
        PostSavedOnce();
        if (source == DamageSource.PlayerCarCollision)
        {
            targetCharacter = null;
            Attacking = false;
        }
        else if (HasBalance && charactersManager?.Player is { } player)
        {
            HuntCharacter(player);
        }
    }

    protected override void OnCharacterDied(DamageSource source)
    {
        base.OnCharacterDied(source);
        if (zombieAnimation is { IsAlive: true } relay)
        {
            App.Destroy(relay);
        }
        // Only a kill by the player saves the prey: traffic or a fall does not count for the player's missions.
        if (HurtByPlayerRecently())
        {
            PostSavedOnce();
        }
    }

    private bool HurtByPlayerRecently()
    {
        foreach (var entry in RecentDamageSources)
        {
            if (entry.damageSource is >= DamageSource.Gun and <= DamageSource.CollisionWithPlayer)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Does nothing unless the current target is an active CharacterAi. Only the latest saved prey
    /// is remembered, so a different one posts again.
    /// </summary>
    private void PostSavedOnce()
    {
        if (targetCharacter is CharacterAi { IsActiveAndEnabled: true } prey && prey != savedPrey)
        {
            // Stored before posting, so a handler that hurts this zombie again cannot cause a
            // second message for the same prey.
            savedPrey = prey;
            GlobalHub.Post(Messages.PedestrianSavedFromZombie);
        }
    }
}
