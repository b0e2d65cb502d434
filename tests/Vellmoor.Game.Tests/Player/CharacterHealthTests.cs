/*
 * Checks the rules of a character's health: hits, death, invincibility, damage history,
 * regeneration and damage from collisions. Scene provides a character whose ragdoll is asleep and
 * a camera either near or far, since a hit may wake the ragdoll. Most tests call TakeDamage
 * directly; the impact tests instead pass hand-made contacts to OnMuscleCollision, which turns an
 * impulse into damage and picks its source. Results are read from the health value, its events and
 * the character's list of recent damage.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

[Collection("Game")]
public sealed class CharacterHealthTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    private static (Vellmoor.Game.Hosting.GameHost Host, CharacterBase Character) Scene(float health = 100f, bool cameraNear = true)
    {
        CharacterBase? c = null;
        var host = CharacterScenes.Host(_ => c = CharacterScenes.Character(Vector3.Zero, maxHealth: health));
        host.RunFrames(2);
        // Put to sleep first, so that a later wake-up can only come from the hit under test.
        c!.SetPuppetActive(false);
        var services = TestCharacterServices.Install();
        // The near camera is about 10 m away and the far one about 500 m, on either side of the
        // render distance of 100.
        services.MainCameraPosition = new Vector3(0f, 2f, cameraNear ? -10f : -500f);
        services.MainCameraRenderDistance = 100f;
        return (host, c);
    }

    /// <summary>
    /// A hit from 40 to 25 wakes the ragdoll, and one from 45 to exactly 30 does not, because the
    /// limit is strict. The last case repeats the first with the camera too far away: health still
    /// drops, but the ragdoll sleeps on.
    /// </summary>
    [Theory]
    [InlineData(40f, 15f, 25f, true)]
    [InlineData(45f, 15f, 30f, false)]
    [InlineData(40f, 15f, 25f, false, false)]
    public void Hit_TakesHealth_AndWakesTheRagdollOnlyBelowThirtyNearTheCamera(float start, float damage, float end, bool wakes, bool near = true)
    {
        var (host, c) = Scene(cameraNear: near);
        using var _ = host;
        var health = c.characterHealth!;
        health.currentHealth = start;
        var events = new List<(float, DamageSource)>();
        health.CharacterTookDamage += (d, s) => events.Add((d, s));
        health.TakeDamage(damage, DamageSource.Gun);
        Assert.Equal(end, health.currentHealth);
        Assert.Equal([(damage, DamageSource.Gun)], events);
        Assert.Equal(wakes, c.IsPuppetActive);
        Assert.Equal(wakes, c.ragdollRig!.SceneObject.ActiveSelf);
        // Simple movement is the opposite of an active puppet, so the two must switch together.
        Assert.Equal(!wakes, c.UseSimpleMovement);
    }

    /// <summary>
    /// The hit of 50 on 20 health is cut off at 0, not -30. The second hit finds a dead character
    /// and changes nothing, which is why each event and the hub message appear just once.
    /// </summary>
    [Fact]
    public void FatalHit_StopsAtZero_RaisesTookDamageThenDiedOnce_AndTheDeadIgnoreFurtherHits()
    {
        var (host, c) = Scene(health: 20f);
        using var _ = host;
        var health = c.characterHealth!;
        var order = new List<string>();
        health.CharacterTookDamage += (_, _) => order.Add("took");
        health.CharacterDied += s => order.Add($"died {s}");
        var posted = new List<CharacterBase>();
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, posted.Add);
        health.TakeDamage(50f, DamageSource.Zombie);
        health.TakeDamage(10f, DamageSource.Zombie);
        Assert.Equal(0f, health.currentHealth);
        Assert.True(health.IsDead);
        // Listeners hear of the damage before the death, and the death carries the source of the
        // fatal hit.
        Assert.Equal(["took", "died Zombie"], order);
        Assert.Equal([c], posted);
        Assert.True(c.RecentDamageSourcesContains(DamageSource.Zombie));
        // Brings health back to the maximum, here 20, and clears the dead state.
        health.Resurrect();
        Assert.False(health.IsDead);
        Assert.Equal(20f, health.currentHealth);
    }

    [Fact]
    public void InvincibleCharacter_TakesNoDamage_AndKeepsItsRegenerationTimer()
    {
        var (host, c) = Scene();
        using var _ = host;
        var health = c.characterHealth!;
        health.currentHealth = 50f;
        // A marker value: a hit that reset the timer would overwrite it and so delay regeneration.
        health.lastDamageTime = 1.5f;
        health.IsInvincible = true;
        var events = 0;
        health.CharacterTookDamage += (_, _) => events++;
        health.TakeDamage(10f, DamageSource.Gun);
        Assert.Equal(0, events);
        Assert.Equal(50f, health.currentHealth);
        Assert.Equal(1.5f, health.lastDamageTime);
    }

    [Fact]
    public void DamageHistory_KeepsTheLastTwoSeconds_PrunedWhenTheNextHitArrives()
    {
        var (host, c) = Scene();
        using var _ = host;
        var health = c.characterHealth!;
        health.TakeDamage(1f, DamageSource.Gun);
        var first = host.App.Time.GameTime;
        host.RunFor(1.5f);
        health.TakeDamage(1f, DamageSource.Punch);
        Assert.Equal(2, c.RecentDamageSources.Count);
        // The next hit comes 2.5 s after the first and 1 s after the second, so only the first is
        // older than two seconds when the list is pruned.
        host.RunFor(1f);
        health.TakeDamage(1f, DamageSource.Grenade);
        Assert.Equal([DamageSource.Punch, DamageSource.Grenade], c.RecentDamageSources.Select(e => e.damageSource));
        Assert.False(c.RecentDamageSourcesContains(DamageSource.Gun));
        // The oldest entry left dates from about 1.5 s after the first hit, so it is the second
        // hit with its own time kept.
        Assert.True(c.RecentDamageSources[0].time > first + 1.4f);
    }

    [Fact]
    public void Regeneration_WaitsForTheDelay_ThenClimbsAtItsRate_AndNeverPastTheMaximum()
    {
        var (host, c) = Scene();
        using var _ = host;
        var health = c.characterHealth!;
        health.healthRegenerationDelay = 1f;
        health.healthRegenerationRate = 10f;
        health.TakeDamage(50f, DamageSource.Gun);
        host.RunFor(0.9f);
        // Exactly 50, as no healing may happen before the delay of 1 s is over.
        Assert.Equal(50f, health.currentHealth);
        host.RunFor(1.1f);
        // Two seconds after the hit, one second of healing at 10 per second has brought 50 to
        // about 60. The range allows for the frames at the edges.
        Assert.InRange(health.currentHealth, 57f, 61f);
        host.RunFor(10f);
        Assert.Equal(100f, health.currentHealth);
        // Health set above the maximum is left as it is: regeneration neither adds to it nor pulls
        // it down to 100.
        health.currentHealth = 130f;
        host.RunFor(1f);
        Assert.Equal(130f, health.currentHealth);
    }

    /// <summary>
    /// Builds a contact whose impulse points along z, so its magnitude is simply the number given.
    /// The stay flag marks a contact that continues from an earlier step.
    /// </summary>
    private static MuscleCollision Contact(Collider other, float impulse, bool stay) =>
        new(new Vector3(0f, 0f, impulse), Vector3.Zero, other, other.AttachedRigidbody, 1200f, 1, 20f, stay);

    [Fact]
    public void ImpactDamage_CountsFirstContactsFromTheMinimumUp_FromEnabledBehavioursOnly()
    {
        var (host, c) = Scene();
        using var _ = host;
        var health = c.characterHealth!;
        health.minimumCollisionImpulseMagnitudeToConsider = 40f;
        health.impulseToDamageFactor = 0.5f;
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        var balance = c.balanceBehaviour!;
        // Just under the minimum of 40, so it is ignored altogether.
        health.OnMuscleCollision(Contact(wall, 39.9f, stay: false), balance);
        Assert.Equal(100f, health.currentHealth);
        // The minimum itself counts, and the full impulse is used, not the part above the minimum:
        // 40 × 0.5 = 20 damage.
        health.OnMuscleCollision(Contact(wall, 40f, stay: false), balance);
        Assert.Equal(80f, health.currentHealth);
        // Would cost 100 health as a first contact, but a continuing one costs nothing.
        health.OnMuscleCollision(Contact(wall, 200f, stay: true), balance);
        Assert.Equal(80f, health.currentHealth);
        // A disabled behaviour's contacts are dropped, however strong, so that only behaviours in
        // use can hurt the character.
        c.fallBehaviour!.Enabled = false;
        health.OnMuscleCollision(Contact(wall, 100f, stay: false), c.fallBehaviour);
        Assert.Equal(80f, health.currentHealth);
        // Single also proves that the three ignored contacts left no entry in the history.
        Assert.Equal(DamageSource.Collision, c.RecentDamageSources.Single().damageSource);
    }

    /// <summary>
    /// Covers the same choice of source as a real crash would, but with one hand-made contact and
    /// no simulation.
    /// </summary>
    [Theory]
    [InlineData("Car", true, DamageSource.PlayerCarCollision)]
    [InlineData("Car", false, DamageSource.Collision)]
    [InlineData("Player", false, DamageSource.CollisionWithPlayer)]
    [InlineData("Untagged", false, DamageSource.Collision)]
    public void ImpactDamage_IsBlamedOnWhatTheOtherRootIs(string tag, bool drivenByPlayer, DamageSource expected)
    {
        var (host, c) = Scene();
        using var _ = host;
        TestCharacterServices.Current.DrivenByPlayer = _ => drivenByPlayer;
        var root = new SceneObject("Other") { Tag = tag };
        var part = new SceneObject("Bumper");
        // Only the root carries the tag, so blaming the collider's own object would miss it.
        part.Transform.SetParent(root.Transform, keepWorld: false);
        var bumper = part.AddComponent<BoxCollider>();
        c.characterHealth!.OnMuscleCollision(Contact(bumper, 100f, stay: false), c.balanceBehaviour);
        Assert.Equal(expected, c.RecentDamageSources.Single().damageSource);
    }
}
