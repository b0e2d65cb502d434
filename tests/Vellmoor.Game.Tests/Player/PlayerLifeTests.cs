/*
 * Plays the player's life cycle on the headless host: each test builds its own PlayerScenes, runs
 * game time in fixed amounts and reads characterHealth between the runs. Damage goes straight to
 * the health object, while pickups and boosts arrive as messages on the static GlobalHub. The
 * class sits in the "Game" collection because xUnit runs the tests of one collection one after
 * another, which the shared hub needs.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>Death, coming back at the respawn point, invincibility windows, boosts and health pickups.</summary>
[Collection("Game")]
public sealed class PlayerLifeTests
{
    [Fact]
    public void AtZeroHealth_ThePlayerDies_AndComesBackAtTheRespawnPoint_BrieflyInvincible()
    {
        Transform? respawn = null;
        using var scene = new PlayerScenes(_ =>
        {
            respawn = new SceneObject("PlayerRespawnPoint").Transform;
            respawn.SetPositionAndRotation(new Vector3(6f, 0f, -4f), Quaternion.Identity);
        });
        scene.Player.playerRespawnPoint = respawn;
        var died = new List<CharacterBase>();
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, died.Add);
        // With the half second PlayerScenes has already run, this outlasts the invincibility of a
        // fresh spawn; otherwise the fatal hit below could be ignored.
        scene.Host.RunFor(1.2f);
        var health = scene.Player.characterHealth!;
        Assert.False(health.IsInvincible);
        health.TakeDamage(500f, DamageSource.Zombie);
        Assert.True(health.IsDead);
        Assert.Equal([scene.Player], died.Cast<CharacterBase>());
        Assert.NotEqual(RagdollLifeState.Alive, scene.Player.ragdollRig!.LifeState);

        scene.Host.RunFor(1f);
        scene.Player.Resurrect();
        Assert.False(health.IsDead);
        Assert.Equal(health.maxHealth, health.currentHealth);
        Assert.True(Vector3.Distance(scene.Position, respawn!.Position) < 0.05f);
        // No time has passed since Resurrect, so this hit must change nothing; the same hit 1.1
        // seconds later must take its 30.
        health.TakeDamage(30f, DamageSource.Zombie);
        Assert.Equal(health.maxHealth, health.currentHealth);
        scene.Host.RunFor(1.1f);
        health.TakeDamage(30f, DamageSource.Zombie);
        Assert.Equal(health.maxHealth - 30f, health.currentHealth);
    }

    /// <summary>
    /// The windows overlap: the first runs from 0 to 1 s, the second from 0.6 to 1.6 s. The check
    /// at 1.2 s would fail if the first one's end switched invincibility off, and the check at 1.8
    /// s shows that the second does end.
    /// </summary>
    [Fact]
    public void AnEarlierShortWindow_NeverCutsALaterInvincibilityShort()
    {
        using var scene = new PlayerScenes();
        scene.Host.RunFor(1.2f);
        scene.Player.MakeInvincible(1f);
        scene.Host.RunFor(0.6f);
        scene.Player.MakeInvincible(1f);
        scene.Host.RunFor(0.6f);
        Assert.True(scene.Player.IsInvincible, "the second window still runs");
        scene.Host.RunFor(0.6f);
        Assert.False(scene.Player.IsInvincible);
    }

    [Fact]
    public void HealthPickups_GoPastTheMaximum_ButNeverRaiseTheDead_AndSpeedBoostsAddUpAtOneAndAHalf()
    {
        using var scene = new PlayerScenes();
        scene.Host.RunFor(1.2f);
        var health = scene.Player.characterHealth!;
        GlobalHub.Post(Messages.PlayerGainHealth, 20);
        Assert.Equal(health.maxHealth + 20f, health.currentHealth);
        GlobalHub.Post(Messages.PlayerSpeedUpBoost, 30);
        GlobalHub.Post(Messages.PlayerSpeedUpBoost, 30);
        // The two boosts add up in time, 30 + 30 = 60 seconds, but not in strength: the speed
        // stays at 1.5 times its starting value, not 2 or 2.25.
        Assert.InRange(scene.Player.speedBoost, 59.9f, 60f);
        Assert.Equal(scene.Movement.airSpeedOnAwake * 1.5f, scene.Movement.airSpeed, 3);
        health.TakeDamage(1000f, DamageSource.Zombie);
        GlobalHub.Post(Messages.PlayerGainHealth, 50);
        Assert.Equal(0f, health.currentHealth);
    }
}
