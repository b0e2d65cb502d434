/*
 * Puts a few hand-placed characters in an otherwise empty street and checks how they respond to
 * each other, to gunfire or a blast, and to the player. Spawn places a character and gives it very
 * long idle periods; after a few frames the tests call GoToIdle, so that later movement comes from
 * the event under test and not from an ordinary stroll. Events arrive through GlobalHub or by
 * setting manager.Player, and the outcome is read from the characters after simulated time. The
 * hub, preferences and services are static, so these tests share the "Game" collection and reset
 * state around each run.
 */
using System.Numerics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Population;

/// <summary>People among people: stepping round each other, and running from shots and blasts they only hear.</summary>
[Collection("Game")]
public sealed class CrowdTests : IDisposable
{
    private readonly CoreFixture core = new();

    public CrowdTests() => UserPreferences.Init(new Engine.Storage.KeyValueStore());

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>
    /// Returns the CharacterAi found in the spawned object's hierarchy; a failed spawn ends the
    /// test here. Both ends of the idle range are 1000 s, far longer than any test here runs.
    /// </summary>
    private static CharacterAi Spawn(Vellmoor.Game.Hosting.GameHost host, CharactersManager manager, CharacterTypes type, Vector3 at)
    {
        var ai = manager.SpawnCharacterOfType(type, at)!.GetComponentInChildren<CharacterAi>()!;
        ai.idleAtGoalDurationRange = new Vector2(1000f, 1000f);
        return ai;
    }

    /// <summary>
    /// The zero radius is the control case: without avoidance the two must come within 0.6 m, which
    /// proves that their paths really cross and that the radius makes the difference.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(0f, false)]
    public void TwoPedestriansWalkingStraightAtEachOther_StepRoundAndBothArrive(float avoidanceRadius, bool passApart)
    {
        using var host = Host(new Street(), out var manager);
        var a = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(12f, 0f, 30f));
        var b = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(28f, 0f, 30f));
        host.RunFrames(3);
        foreach (var p in new[] { a, b })
        {
            p.avoidanceRadius = avoidanceRadius;
            p.GoToIdle();
        }
        // They swap places along the line z = 30, 16 m apart, so both head straight for each
        // other. Both destinations must be accepted before the run means anything.
        Assert.True(a.TrySetDestination(new Vector3(28f, 0f, 30f)) && b.TrySetDestination(new Vector3(12f, 0f, 30f)));
        var closest = float.MaxValue;
        // The condition also does the measuring: each time it is evaluated it lowers the closest
        // distance so far, and it ends the run once neither is walking. The limit is 40 s.
        host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            return !a.WalkingToDestination && !b.WalkingToDestination;
        }, 40f, () => $"a at {a.Transform.Position}, b at {b.Transform.Position}");
        // The comparison binds tighter than ==, so this reads passApart == (closest > 0.6).
        Assert.True(passApart == closest > 0.6f, $"closest {closest} m; a at {a.Transform.Position}, b at {b.Transform.Position} after {host.App.Time.GameTime} s");
        if (passApart)
        {
            Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(28f, 0f, 30f)) < 2f, $"a stopped at {a.Transform.Position}");
            Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(12f, 0f, 30f)) < 2f, $"b stopped at {b.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GunfireOrABlast_SendsThePedestriansInEarshotRunningAway_NotZombiesNorThoseFarOff(bool blast)
    {
        using var host = Host(new Street(), out var manager);
        // near, waiting and zombie all stand 8 m from this point, so their different reactions
        // come from what they are and not from distance. The far one is 38 m off on both axes,
        // about 54 m.
        var shotAt = new Vector3(20f, 0f, 20f);
        var gunman = Spawn(host, manager, CharacterTypes.Pedestrian, shotAt);
        var near = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(28f, 0f, 20f));
        var far = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(58f, 0f, 58f));
        var waiting = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(20f, 0f, 28f));
        var zombie = Spawn(host, manager, CharacterTypes.Zombie, new Vector3(12f, 0f, 20f));
        host.RunFrames(3);
        foreach (var c in new[] { gunman, near, far, waiting, zombie })
        {
            c.GoToIdle();
        }
        // The taxi wait is set after GoToIdle and given a second to settle, so that the noise has
        // a real wait to interrupt.
        waiting.SetWaitingTaxiAtPosition(waiting.Transform.Position, 100f);
        host.RunFor(1f);
        Assert.True(waiting.WaitingForTaxi);
        var stoppedWaiting = 0;
        // Counts only messages about the waiting pedestrian; repeated shots must still add up to
        // one.
        GlobalHub.Connect<CharacterAi>(Messages.CharacterStopWaitingTaxi, c => stoppedWaiting += c == waiting ? 1 : 0);
        // The gunfire message carries no position, unlike the grenade's, so the player must stand
        // where the shots are meant to come from.
        manager.Player = gunman;
        var startDistance = Vector3.Distance(near.Transform.Position, shotAt);

        if (blast)
        {
            GlobalHub.Post(Messages.GrenadeExploded, shotAt);
        }
        else
        {
            // A held trigger fires every frame; the alarm is raised a few times a second, not each time.
            for (var i = 0; i < 6; i++)
            {
                GlobalHub.Post(Messages.PlayerFiredGun);
                host.RunFrames(1);
            }
        }
        host.RunFrames(1);
        Assert.True(near.Frightened && near.WalkingToDestination, "a pedestrian 8 m away runs");
        Assert.False(far.Frightened, "one 54 m away did not hear it");
        Assert.False(far.WalkingToDestination);
        Assert.False(zombie.Frightened, "zombies are not frightened");
        Assert.False(waiting.WaitingForTaxi, "a waiting pedestrian gives up the taxi");
        Assert.Equal(1, stoppedWaiting);
        host.RunFor(3f);
        // Above the midpoint of walking and running speed counts as running; the 3 m gained below
        // shows that the direction is away from the noise.
        Assert.True(near.MoveSpeed > (near.walkingSpeed + near.runningSpeed) * 0.5f, $"speed {near.MoveSpeed}");
        Assert.True(Vector3.Distance(near.Transform.Position, shotAt) > startDistance + 3f, $"still at {near.Transform.Position}");
        // Three seconds of fright have already passed, so waiting the full duration plus two more
        // leaves ample room for it to end and for the speed to drop.
        host.RunFor(near.frightenedDuration + 2f);
        Assert.False(near.Frightened);
        Assert.True(near.MoveSpeed < near.walkingSpeed + 0.5f, $"calms down: speed {near.MoveSpeed}");
    }
    [Fact]
    public void ACalmPedestrian_GlancesAtThePlayerNearInFront_ForAMoment_AndNotAtOneBehind()
    {
        using var host = Host(new Street(), out var manager);
        var walker = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(20f, 0f, 20f));
        var player = Spawn(host, manager, CharacterTypes.Pedestrian, new Vector3(40f, 0f, 40f));
        host.RunFrames(3);
        walker.GoToIdle();
        player.GoToIdle();
        host.RunFor(2f);
        var glance = walker.GetComponent<PedestrianGlance>()!;
        // Equal ends fix the random lengths: a glance lasts 2 s, and the 100 s pause outlasts the
        // test, so no second glance can disturb the final checks.
        glance.glanceSecondsRange = new Vector2(2f, 2f);
        glance.pauseSecondsRange = new Vector2(100f, 100f);
        var head = walker.animator!.Bones![(int)Engine.Animation.HumanoidBone.Head]!;
        var ahead = Vector3.Normalize(walker.Transform.Forward with { Y = 0f });
        var aside = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));

        // Someone 4 m behind is not noticed.
        manager.Player = player;
        player.Transform.Position = walker.Transform.Position - ahead * 4f;
        host.RunFor(1f);
        Assert.Equal(0f, glance.Weight);
        // Taken again because the walker may have turned during the last second; the angle must be
        // measured from where it faces now. 0.7 rad is about 40°.
        ahead = Vector3.Normalize(walker.Transform.Forward with { Y = 0f });
        aside = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));

        // 4 m away, 40° to one side: the head turns to meet the eyes, eased in over a few tenths of a second.
        player.Transform.Position = walker.Transform.Position + aside * 4f;
        // Two frames in, the weight must have left zero without jumping to full, which is how the
        // easing shows.
        host.RunFrames(2);
        Assert.InRange(glance.Weight, 0.01f, 0.5f);
        host.RunFor(0.8f);
        Assert.Equal(1f, glance.Weight);
        var toEyes = Vector3.Normalize(player.Transform.Position + new Vector3(0f, PedestrianGlance.PlayerEyeHeight, 0f) - head.Position);
        // The head must point within 10° of the line to the player's eyes, while the body check
        // below allows only about 8° of turn from its earlier heading.
        Assert.True(Vector3.Dot(head.Forward, toEyes) > MathF.Cos(10f * MathF.PI / 180f), $"head looks along {head.Forward}, the eyes are along {toEyes}");
        Assert.True(Vector3.Dot(walker.Transform.Forward, ahead) > 0.99f, $"only the head turns, not the body: {walker.Transform.Forward} was {ahead}");

        // The look lasts its two seconds, then the head goes back to the animated pose, and stays there in the pause.
        host.RunFor(2.5f);
        Assert.False(glance.Glancing);
        Assert.Equal(0f, glance.Weight);
        var pose = walker.animator.CurrentPose.Rotations[(int)Engine.Animation.HumanoidBone.Head];
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared. A value of 0.9999 allows a difference of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(head.LocalRotation, pose)) > 0.9999f, "the head is back on the animation");
    }
}
