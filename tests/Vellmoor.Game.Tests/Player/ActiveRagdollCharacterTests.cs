/*
 * Runs full physics scenes with an animated pedestrian whose ragdoll is switched on, and checks
 * that its body tracks the animation, that it falls and gets up after a car hits it, and that
 * impact damage is counted and blamed correctly. Each test builds its scene in the host's
 * callback, runs two frames to let it settle, activates the puppet, sets things moving and then
 * steps time. Conditions that depend on the simulation are awaited with a time limit, and a
 * message reports the state if the limit runs out.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>A whole animated pedestrian with its ragdoll active: walking, being run over, getting up with the clips.</summary>
[Collection("Game")]
public sealed class ActiveRagdollCharacterTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        // The character services are static, so the ones a test installed must be replaced before
        // the next test runs.
        CharacterServices.Init();
        core.Dispose();
    }

    [Fact]
    public void WalkingPedestrian_KeepsItsBalance_AndItsBodyFollowsTheAnimation()
    {
        CharacterBase? c = null;
        using var host = CharacterScenes.Host(_ => c = CharacterScenes.Character(Vector3.Zero, animated: true));
        host.RunFrames(2);
        c!.SetPuppetActive(true);
        c.animator!.IsVisible = true;
        c.MoveInput = new Vector3(0f, 0f, 0.5f);
        // Tracks the largest distance between a muscle and its animated bone over the whole walk,
        // so one bad frame is enough to fail the test.
        var worst = 0f;
        for (var i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            // The first 61 frames are left out, while the rig settles after activation and the
            // walk starts.
            if (i > 60)
            {
                worst = MathF.Max(worst, c.ragdollRig!.Muscles.Max(m => m.PositionOffset));
            }
        }
        Assert.True(c.HasBalance);
        Assert.Equal(BalanceState.Balanced, c.balanceBehaviour!.State);
        Assert.True(c.Transform.Position.Z > 1.5f, $"walked to {c.Transform.Position}");
        Assert.True(worst < 0.2f, $"a body trailed its bone by {worst:F2} m");
        var hips = c.ragdollRig!.Muscles[0];
        // Muscle 0 is the hips. This compares the simulated body with the animated bone directly,
        // without relying on PositionOffset.
        Assert.True(Vector3.Distance(hips.Position, c.ragdollRig.GetBone(HumanoidBone.Hips)!.Position) < 0.1f);
    }

    [Fact]
    public void PedestrianRunOver_FallsTakesDamage_AndGetsUpWithTheClips()
    {
        CharacterBase? c = null;
        Rigidbody? car = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero, animated: true);
            var carObject = new Vellmoor.Engine.Core.SceneObject("Car") { Tag = "Car" };
            carObject.Transform.Position = new Vector3(0f, 0.8f, -5f);
            // The box is 4 m long and centred at z = -5, so its front is 3 m from the pedestrian.
            carObject.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
            car = carObject.AddComponent<Rigidbody>();
            car.Mass = 1200f;
        });
        host.RunFrames(2);
        c!.SetPuppetActive(true);
        var health = c.characterHealth!;
        // Contacts with an impulse below 20 are ignored; from there on the damage is impulse times
        // 0.2, so an impulse of 100 costs 20 health.
        health.minimumCollisionImpulseMagnitudeToConsider = 20f;
        health.impulseToDamageFactor = 0.2f;
        car!.Velocity = new Vector3(0f, 0f, 10f);
        // At 10 m/s the car covers its 3 m in about 0.3 s, well within the limit of 2 s.
        host.RunUntil(() => !c.HasBalance, 2f, () => $"balance {c.balanceBehaviour!.State}");
        // Gives the crash a second to play out before health and the damage history are read.
        host.RunFor(1f);
        Assert.True(health.currentHealth < 100f, "the impact hurt");
        Assert.Equal(DamageSource.Collision, c.RecentDamageSources[0].damageSource);
        host.RunUntil(() => c.HasBalance, 12f, () => $"balance {c.balanceBehaviour!.State}, hips {c.ragdollRig!.Muscles[0].Position}");
        // Balance alone could be reported by a body still low down, so the height of the hips is
        // checked as well.
        Assert.True(c.ragdollRig!.Muscles[0].Position.Y > 0.8f, "standing again");
        Assert.True(c.ragdollRig.Muscles.All(m => m.PositionOffset < 0.2f));
    }
    /// <summary>
    /// The striker's tag and its driver decide the blame: a car counts as the player's only while
    /// the player drives it, the Player tag has its own source, and the rest is a plain collision.
    /// </summary>
    [Theory]
    [InlineData("Car", true, DamageSource.PlayerCarCollision)]
    [InlineData("Car", false, DamageSource.Collision)]
    [InlineData("Player", false, DamageSource.CollisionWithPlayer)]
    [InlineData("Untagged", false, DamageSource.Collision)]
    public void BodyDrivenIntoAPedestrian_HurtsOncePerFirstContact_BlamedOnTheRootOfWhatHit(string tag, bool drivenByPlayer,
        DamageSource expected)
    {
        CharacterBase? c = null;
        Vellmoor.Engine.Core.SceneObject? striker = null;
        Rigidbody? body = null;
        using var host = CharacterScenes.Host(_ =>
        {
            c = CharacterScenes.Character(Vector3.Zero, animated: true);
            striker = new Vellmoor.Engine.Core.SceneObject("Striker") { Tag = tag };
            striker.Transform.Position = new Vector3(0f, 0.8f, -4f);
            body = striker.AddComponent<Rigidbody>();
            body.Mass = 1200f;
            var bumper = new Vellmoor.Engine.Core.SceneObject("Bumper");
            // The collider sits on an untagged child, so the right blame can only be found by
            // going up to the striker's root.
            bumper.Transform.SetParent(striker.Transform, keepWorld: false);
            bumper.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        });
        host.RunFrames(2);
        // Installed after the host is built, because building it calls CharacterServices.Init. The
        // answer is true for the striker's root alone, so asking about the bumper would give the
        // wrong source.
        TestCharacterServices.Install().DrivenByPlayer = root => drivenByPlayer && root == striker;
        c!.SetPuppetActive(true);
        var health = c.characterHealth!;
        health.minimumCollisionImpulseMagnitudeToConsider = 5f;
        health.impulseToDamageFactor = 0.01f;
        // The damage expected from each qualifying first contact, worked out here from the same
        // collision events the health component receives.
        var firstContacts = new List<float>();
        var continuing = 0;
        c.balanceBehaviour!.AfterMuscleCollision += contact =>
        {
            // Continuing contacts are only counted, to prove later that they happened and still
            // did no damage.
            if (contact.IsStay && contact.OtherCollider.Transform.Root.SceneObject == striker)
            {
                continuing++;
            }
            else if (!contact.IsStay && contact.Impulse.Length() >= health.minimumCollisionImpulseMagnitudeToConsider)
            {
                firstContacts.Add(contact.Impulse.Length() * health.impulseToDamageFactor);
            }
        };
        var hits = new List<(float Damage, DamageSource Source)>();
        health.CharacterTookDamage += (damage, source) => hits.Add((damage, source));
        body!.Velocity = new Vector3(0f, 0f, 8f);
        host.RunFor(1.5f);
        Assert.NotEmpty(hits);
        Assert.True(continuing > 0, "the striker kept pushing, and none of that counts");
        // Compares values and order exactly, so a missed contact, a doubled one or a counted push
        // would all fail here.
        Assert.Equal(firstContacts, hits.Select(h => h.Damage));
        Assert.Contains(hits, h => h.Source == expected);
        // A pedestrian that is knocked over can also strike the street, so plain collisions are
        // accepted next to the expected source; a third source is not.
        Assert.All(hits, h => Assert.True(h.Source == expected || h.Source == DamageSource.Collision, $"blamed on {h.Source}"));
    }
}
