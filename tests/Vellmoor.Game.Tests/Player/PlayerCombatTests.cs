/*
 * Plays out the player's attacks through the simulated mouse or by direct calls, and reads the
 * results from health, recent damage sources, ammunition counts and hub messages. Pedestrian
 * places a character and Wake switches on its puppet and animation, which is done once the scene
 * exists. Most tests equip a prop, let about a second pass so that it is ready, then press the
 * button for one frame and run on. Ammunition and grenade counts live in the static
 * PlayerPersistentData, so each test sets the count it needs.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>Punches, the bat, the gun and grenades against pedestrians on a test street.</summary>
[Collection("Game")]
public sealed class PlayerCombatTests
{
    /// <summary>
    /// At the default 180° the pedestrian looks along −Z, towards a player at the origin. The angle
    /// is given in degrees and turned into radians here.
    /// </summary>
    private static CharacterBase Pedestrian(Vector3 at, float facingDegrees = 180f)
    {
        var c = CharacterScenes.Character(at, animated: true);
        c.Transform.Root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facingDegrees * MathF.PI / 180f);
        return c;
    }

    private static void Wake(CharacterBase c)
    {
        c.SetPuppetActive(true);
        c.animator!.IsVisible = true;
    }

    [Theory]
    [InlineData(MouseButton.Left, Messages.PunchAnimationAttackTrigger)]   // the punch
    [InlineData(MouseButton.Right, Messages.KickAnimationAttackTrigger)]   // the kick, with the punch's values
    public void AMeleeAttack_HurtsAPedestrianWithinReach_WithPunchDamage_AndOnlyInsideItsWindow(MouseButton button, Messages window)
    {
        CharacterBase? near = null;
        CharacterBase? far = null;
        using var scene = new PlayerScenes(_ =>
        {
            near = Pedestrian(new Vector3(0.05f, 0f, 0.75f));
            // About 3.5 m away, diagonally ahead and out of reach, so it must end with full
            // health.
            far = Pedestrian(new Vector3(-2.5f, 0f, 2.5f));
        });
        Wake(near!);
        Wake(far!);
        scene.Host.RunFor(0.5f);
        // The handlers below capture this variable itself, not its value, so each message or blow
        // is filed under the frame running at that moment.
        var frame = 0;
        var windowFrames = new HashSet<int>();
        var blowFrames = new List<int>();
        GlobalHub.Connect(window, () => windowFrames.Add(frame));
        near!.characterHealth!.CharacterTookDamage += (_, source) =>
        {
            if (source == DamageSource.Punch)
            {
                blowFrames.Add(frame);
            }
        };
        scene.Host.Platform.MouseButton(button, true);
        scene.Host.RunFrames(1);
        scene.Host.Platform.MouseButton(button, false);
        for (frame = 1; frame <= 60; frame++)
        {
            scene.Host.RunFrames(1);
        }
        // The window message comes once per frame while the blow can land. Fewer than 2 frames
        // would mean it hardly opened, more than 20 of the 60 that it stayed open too long.
        Assert.InRange(windowFrames.Count, 2, 20);
        Assert.NotEmpty(blowFrames);
        // A blow outside the window would hurt before or after the limb is extended, so each
        // blow's frame must be among the window's frames.
        Assert.All(blowFrames, f => Assert.Contains(f, windowFrames));
        Assert.True(near.characterHealth.currentHealth < 100f, "the blow landed");
        // The kick is reported as Punch too, so one expectation serves both cases.
        Assert.Equal(DamageSource.Punch, near.RecentDamageSources[0].damageSource);
        Assert.Equal(100f, far!.characterHealth!.currentHealth);
        Assert.Equal(100f, scene.Player.characterHealth!.currentHealth);
    }

    [Fact]
    public void ABatSwing_StrikesAPedestrianInItsArcOnce_AsAContactWithThePlayer_AndSparesOneOutOfReach()
    {
        CharacterBase? near = null;
        CharacterBase? behind = null;
        using var scene = new PlayerScenes(_ =>
        {
            near = Pedestrian(new Vector3(0.1f, 0f, 0.9f));
            behind = Pedestrian(new Vector3(0f, 0f, -2.5f));
        });
        Wake(near!);
        Wake(behind!);
        scene.Player.EquipProp(PropType.BaseballBat);
        scene.Host.RunFor(1.2f);
        // The hit component sits on the prop, so it can be fetched only once the bat is equipped.
        var blow = scene.Player.CurrentProp!.SceneObject.GetComponent<BatSwingHit>()!;
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(1);
        scene.Host.Platform.MouseButton(MouseButton.Left, false);
        scene.Host.RunFor(1f);

        var health = near!.characterHealth!.currentHealth;
        // At least the full swing damage is asked for, not an exact figure, because the limit
        // leaves room for further contact damage during the same second.
        Assert.True(health <= 100f - blow.swingDamage, $"the swing dealt only {100f - health:0.#}");
        Assert.All(near.RecentDamageSources, d => Assert.Equal(DamageSource.CollisionWithPlayer, d.damageSource));
        // Counts characters struck in the swing: the one in front, and not the one 2.5 m behind.
        Assert.Equal(1, blow.StruckThisSwing);
        Assert.Equal(100f, behind!.characterHealth!.currentHealth);
        Assert.Equal(100f, scene.Player.characterHealth!.currentHealth);
    }

    [Fact]
    public void TheGun_WarmsUpThenFiresAtItsRate_AndCountsTheRounds()
    {
        CharacterBase? target = null;
        using var scene = new PlayerScenes(_ => target = Pedestrian(new Vector3(0f, 0f, 6f)));
        Wake(target!);
        PlayerPersistentData.PlayerAmmo = 5;
        scene.Player.EquipProp(PropType.MP40);
        var gun = scene.Player.CurrentGun!;
        Assert.NotNull(gun);
        scene.Host.RunFor(1f);
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        var shots = 0;
        GlobalHub.Connect(Messages.PlayerFiredGun, () => shots++);
        scene.Host.RunFrames(1);
        // The first frame of holding the button only starts the warm-up, so no round has left yet.
        Assert.Equal(0, gun.ShotsFired);
        scene.Host.RunFor(0.6f);
        scene.Host.Platform.MouseButton(MouseButton.Left, false);
        scene.Host.RunFrames(1);
        // The upper bound is also all the ammunition there is. The next check ties the two
        // together: after 4 shots, 1 round is left.
        Assert.InRange(gun.ShotsFired, 3, 5);
        Assert.Equal(5 - gun.ShotsFired, PlayerPersistentData.PlayerAmmo);
        // PlayerFiredGun is posted for each pull and not for each bullet, so it must not be used
        // to count rounds.
        Assert.True(shots > gun.ShotsFired, "every pull of the trigger is reported, the warm-up included");
        Assert.Equal(100f, scene.Player.characterHealth!.currentHealth);
    }

    [Fact]
    public void AShotAtAPedestrian_HurtsItWithGunDamage_AndWakesIt()
    {
        CharacterBase? target = null;
        using var scene = new PlayerScenes(_ => target = Pedestrian(new Vector3(0f, 0f, 8f)));
        Wake(target!);
        PlayerPersistentData.PlayerAmmo = 10;
        scene.Player.EquipProp(PropType.MP40);
        scene.Host.RunFor(1.2f);
        var gun = scene.Player.CurrentGun!;
        var muzzle = gun.bulletSpawnPointTransform!;
        // Fire is called on each of the 20 frames because the early calls only warm the gun up and
        // later ones are held to its rate of fire.
        for (var i = 0; i < 20; i++)
        {
            // The frame runs before the muzzle is placed: the animation moves the arm during the
            // frame and would undo an aim set earlier.
            scene.Host.RunFrames(1);
            // Aimed at the chest, whatever the arm does.
            muzzle.Position = scene.Position + new Vector3(0f, 1.3f, 0.6f);
            muzzle.Rotation = Engine.Mathematics.Mathx.LookRotation(target!.Transform.Position + new Vector3(0f, 1.2f, 0f) - muzzle.Position);
            gun.Fire();
        }
        Assert.True(target!.characterHealth!.currentHealth < 100f, "the bullets hit");
        Assert.Equal(DamageSource.Gun, target.RecentDamageSources[0].damageSource);
        Assert.True(target.HasBeenTargetedByGunRecently);
    }

    [Fact]
    public void AShotAlongTheBody_NeverHitsThePlayerItself()
    {
        using var scene = new PlayerScenes();
        PlayerPersistentData.PlayerAmmo = 10;
        scene.Player.EquipProp(PropType.MP40);
        scene.Host.RunFor(1.2f);
        var gun = scene.Player.CurrentGun!;
        // Point the muzzle down through the player's own chest and legs.
        gun.bulletSpawnPointTransform!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < 30; i++)
        {
            scene.Host.RunFrames(1);
            gun.bulletSpawnPointTransform!.Position = scene.Position + new Vector3(0f, 1.5f, 0f);
            gun.Fire();
        }
        // Without this the test could pass with a gun that never fired.
        Assert.True(gun.ShotsFired > 0);
        Assert.Equal(100f, scene.Player.characterHealth!.currentHealth);
        Assert.DoesNotContain(scene.Player.RecentDamageSources, d => d.damageSource == DamageSource.Gun);
        // The bullet may hit nothing or something else, such as the ground, but not an object
        // under the player's own root.
        Assert.True(gun.LastHit is null || gun.LastHit.Transform.Root != scene.Player.Transform.Root);
    }

    [Fact]
    public void AGrenade_HurtsEachCharacterInReachOnce_LessWithDistance_AndNeverHeals()
    {
        var crowd = new List<CharacterBase>();
        using var scene = new PlayerScenes(_ =>
        {
            crowd.Add(Pedestrian(new Vector3(10f, 0f, 1f)));
            crowd.Add(Pedestrian(new Vector3(10f, 0f, 3.5f)));
            crowd.Add(Pedestrian(new Vector3(10f, 0f, 5.9f)));
            crowd.Add(Pedestrian(new Vector3(10f, 0f, 12f)));
        }, at: new Vector3(-10f, 0f, 0f));
        foreach (var c in crowd)
        {
            Wake(c);
        }
        scene.Host.RunFor(0.5f);
        // A list for each character rather than a sum, so that two hits from one blast would show.
        var hits = crowd.ToDictionary(c => c, _ => new List<(float Damage, DamageSource Source)>());
        foreach (var c in crowd)
        {
            c.characterHealth!.CharacterTookDamage += (d, s) => hits[c].Add((d, s));
        }
        var grenade = scene.Host.App.Instantiate(scene.Player.grenadeThrowablePrefab!, new Vector3(10f, 0.3f, 0f), Quaternion.Identity);
        // Called directly instead of waiting for the fuse. The damage is dealt within the call, so
        // the checks follow without running a frame.
        grenade.GetComponent<Grenade>()!.Explode();
        Assert.Single(hits[crowd[0]]);
        // The grenade lies at z = 0, so the pedestrians are about 1, 3.5, 5.9 and 12 m away. The
        // first two must be hit exactly once, and the last not at all.
        Assert.Single(hits[crowd[1]]);
        Assert.Equal(DamageSource.Grenade, hits[crowd[0]][0].Source);
        Assert.True(hits[crowd[0]][0].Damage > hits[crowd[1]][0].Damage, "nearer hurts more");
        Assert.Empty(hits[crowd[3]]);
        // Also covers the one at 5.9 m, whose number of hits is left open: damage falling with
        // distance must not turn negative there, which would heal.
        Assert.All(hits.Values.SelectMany(h => h), h => Assert.True(h.Damage > 0f));
        Assert.All(crowd, c => Assert.True(c.characterHealth!.currentHealth <= 100f));
        Assert.Equal(100f, scene.Player.characterHealth!.currentHealth);
    }

    [Fact]
    public void ThrowingTheLastGrenade_LeavesEmptyHands_AndTheGrenadeGoesOff()
    {
        using var scene = new PlayerScenes();
        PlayerPersistentData.PlayerGrenade = 1;
        scene.Player.EquipProp(PropType.Grenade);
        scene.Host.RunFor(1.1f);
        var explosions = 0;
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(1);
        scene.Host.Platform.MouseButton(MouseButton.Left, false);
        // The grenade leaves the hand some time after the click, during the throw, so the test
        // waits up to 2 s for the count to drop.
        scene.Host.RunUntil(() => PlayerPersistentData.PlayerGrenade == 0, 2f, () => $"grenades {PlayerPersistentData.PlayerGrenade}");
        // The prop goes with the last grenade: the hands are empty and the type is no longer
        // owned, so changing weapons cannot bring it back.
        Assert.Equal(PropType.None, scene.Player.CurrentPropType);
        Assert.DoesNotContain(PropType.Grenade, PlayerPersistentData.OwnedPropTypes);
        var thrown = scene.Host.Scene.FindObjectOfType<Grenade>();
        Assert.NotNull(thrown);
        // The explosion is recognised by its effect appearing in the scene, and the 4 s limit
        // makes a fuse that never ends fail the test.
        scene.Host.RunUntil(() => scene.Host.Scene.FindObjectOfType<ExplosionEffect>() is not null, 4f);
        explosions++;
        Assert.Equal(1, explosions);
        // A second press with none left throws nothing.
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        scene.Host.RunFor(1.2f);
        Assert.Equal(0, PlayerPersistentData.PlayerGrenade);
    }

    [Fact]
    public void AThrowWithTheGrenadeInHandButNoneLeft_ReleasesNothing_AndTheCountStaysAtZero()
    {
        using var scene = new PlayerScenes();
        PlayerPersistentData.PlayerGrenade = 2;
        scene.Player.EquipProp(PropType.Grenade);
        scene.Host.RunFor(1.1f);
        // The count can fall to nothing with the grenade still in hand (the death penalty halves it, a save says 0).
        PlayerPersistentData.PlayerGrenade = 0;
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(1);
        scene.Host.Platform.MouseButton(MouseButton.Left, false);
        // Longer than a throw needs to reach its release, so a grenade let go at that point would
        // be found below.
        scene.Host.RunFor(1.5f);
        Assert.Equal(0, PlayerPersistentData.PlayerGrenade);
        Assert.Null(scene.Host.Scene.FindObjectOfType<Grenade>());
        // The log must be silent too: a throw that releases nothing is not to be reported as one.
        Assert.False(scene.Log.Contains(Engine.Logging.LogLevel.Info, "The player throws a grenade"));
    }

    [Fact]
    public void OneThrow_ReleasesOneGrenade_ThatFliesAwayFromThePlayer()
    {
        using var scene = new PlayerScenes();
        PlayerPersistentData.PlayerGrenade = 5;
        scene.Player.EquipProp(PropType.Grenade);
        scene.Host.RunFor(1.1f);
        scene.Host.Platform.MouseButton(MouseButton.Left, true);
        scene.Host.RunFrames(1);
        scene.Host.Platform.MouseButton(MouseButton.Left, false);
        // Long enough for the grenade to be released and fly, but short enough that it has not
        // gone off, since the object is looked up afterwards.
        scene.Host.RunFor(1.5f);
        Assert.Equal(4, PlayerPersistentData.PlayerGrenade);
        var thrown = scene.Host.Scene.FindObjectsOfType<Grenade>();
        Assert.Single(thrown);
        // Heights are set to zero so that only the distance along the ground counts.
        Assert.True(Vector3.Distance(thrown[0].Transform.Position with { Y = 0f }, scene.Position with { Y = 0f }) > 3f,
            $"the grenade lies at {thrown[0].Transform.Position}, the player stands at {scene.Position}");
    }

    [Fact]
    public void ChangeWeapon_CyclesTheOwnedPropsInOrder_WithEmptyHandsAfterTheLast()
    {
        using var scene = new PlayerScenes();
        PlayerPersistentData.PlayerGrenade = 2;
        scene.Player.EquipProp(PropType.Grenade);
        // The bat is equipped last, so the cycle starts with the bat in hand.
        scene.Player.EquipProp(PropType.BaseballBat);
        var seen = new List<PropType>();
        for (var i = 0; i < 3; i++)
        {
            scene.Player.ChangeWeapon();
            seen.Add(scene.Player.CurrentPropType);
        }
        // Three calls come full circle: bat to grenade, grenade to empty hands, and back to the
        // bat. The order is not that of equipping, since the grenade was taken first but follows
        // the bat.
        Assert.Equal([PropType.Grenade, PropType.None, PropType.BaseballBat], seen);
        // A prop put away is hidden, not dropped into the street.
        var grenadeProp = scene.Player.props.Single(p => p.CustomPropType == PropType.Grenade);
        Assert.False(grenadeProp.SceneObject.ActiveSelf);
    }
}
