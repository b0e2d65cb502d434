/*
 * Runs pedestrians and zombies on a simulated street and checks what they decide: where they walk,
 * when they flee, whom they hunt and when they give up. Most tests open a Street through Host, run
 * it for half a second and take the one pedestrian from Living; zombies are mostly spawned later,
 * at a chosen spot. A test then sets a state directly or deals damage, and steps the host for a
 * fixed time or until a condition holds within a limit. Events are caught through GlobalHub, so a
 * handler is connected before the action that should post them.
 */
using System.Numerics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Population;

[Collection("Game")]
public sealed class CharacterAiTests : IDisposable
{
    private readonly CoreFixture core = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the core fixture exists by now. The
    /// new store keeps preferences saved by one test from reaching the next.
    /// </summary>
    public CharacterAiTests() => UserPreferences.Init(new Engine.Storage.KeyValueStore());

    public void Dispose()
    {
        CharacterServices.Init();
        core.Dispose();
    }

    [Fact]
    public void Pedestrian_WalksToGoalsOnTheSidewalk_AndIdlesAtThem()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        // Single also checks the setup: it throws unless exactly one pedestrian is alive.
        var walker = Living(manager).Single();
        var start = walker.Transform.Position;
        // The walker is given no goal here; it has to choose one by itself within 10 s.
        host.RunUntil(() => walker.WalkingToDestination, 10f);
        var goal = walker.Destination;
        Assert.InRange(goal.X, 0f, 60f);
        Assert.InRange(goal.Z, 0f, 60f);
        host.RunUntil(() => !walker.WalkingToDestination, 120f, () => $"at {walker.Transform.Position}, goal {goal}");
        Assert.True(Vector3.Distance(walker.Transform.Position, start) > 1f);
        // Stopping within 3 m counts as arriving, so the check does not rest on the exact stopping
        // distance.
        Assert.True(Vector3.Distance(walker.Transform.Position, goal) < 3f, $"stopped at {walker.Transform.Position}, goal {goal}");
    }

    /// <summary>
    /// Two blocks' sidewalks either side of a 10 m road with a crossing half-way along, laid out as the city's are (the
    /// crossing is walkable ground at road level): a pedestrian going from one block to the far end of the other walks
    /// the sidewalk to the crossing and over it, never across the open road.
    /// </summary>
    [Fact]
    public void Pedestrian_WalksFromOneBlockToTheNext_AlongTheSidewalkAndOverTheCrossing()
    {
        var street = new Street
        {
            Pedestrians = 1,
            PedestrianZones = [(new Vector3(10f, 0f, 2f), new Vector2(12f, 3f))],
            Extra = scene =>
            {
                var builder = new NavMeshBuilder();
                builder.SetAreaName(NavMeshAreas.Sidewalk, NavMeshAreas.SidewalkName);
                builder.SetAreaName(NavMeshAreas.Walkable, NavMeshAreas.WalkableName);
                builder.SetAreaName(NavMeshAreas.Road, NavMeshAreas.RoadName);
                (float From, float To)[] pieces = [(0f, 28f), (28f, 32f), (32f, 60f)];
                // Each X range is used for both sidewalks and the road between them, so
                // neighbouring rectangles share whole edges.
                foreach (var (from, to) in pieces)
                {
                    builder.AddRectangle(from, 0f, to, 4f, 0f, NavMeshAreas.Sidewalk);
                    // Only the middle piece, 4 m wide, is a crossing. The float comparison is
                    // exact because From still holds the very literal 28.
                    builder.AddRectangle(from, 4f, to, 14f, 0f, from == 28f ? NavMeshAreas.Walkable : NavMeshAreas.Road);
                    builder.AddRectangle(from, 14f, to, 18f, 0f, NavMeshAreas.Sidewalk);
                }
                scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();
            },
        };
        using var host = Host(street, out var manager);
        host.RunFor(0.5f);
        var walker = Living(manager).Single();
        // Idling for 1000 s outlasts the 120 s limit below, so the walker does not pick a goal of
        // its own.
        walker.idleAtGoalDurationRange = new Vector2(1000f, 1000f);
        walker.GoToIdle();
        walker.PlaceAt(new Vector3(4f, 0f, 2f));
        host.RunFrames(2);
        // A straight line from (4, 2) to this goal would enter the road near X = 11 and leave it
        // near X = 49, far from the crossing at 28 to 32, so only a path that respects the areas
        // passes.
        var goal = new Vector3(56f, 0f, 16f);
        Assert.True(walker.TrySetDestination(goal));
        var onTheRoad = new List<Vector3>();
        var crossed = false;
        host.RunUntil(() =>
        {
            var at = walker.Transform.Position;
            // The band starts half a metre inside the road's edges at 4 and 14, so stepping on the
            // kerb line does not count as crossing.
            if (at.Z is > 4.5f and < 13.5f)
            {
                crossed = true;
                // Half a metre of slack on each side of the crossing allows for a walker that cuts
                // its corner.
                if (at.X is < 27.5f or > 32.5f)
                {
                    onTheRoad.Add(at);
                }
            }
            return !walker.WalkingToDestination;
        }, 120f, () => $"at {walker.Transform.Position}");
        // Without this check a walker that never entered the road would pass the next one
        // trivially.
        Assert.True(crossed, "it crossed the road");
        Assert.True(onTheRoad.Count == 0, $"off the crossing on the road at {string.Join(", ", onTheRoad.Take(3))}");
        Assert.True(Vector3.Distance(walker.Transform.Position, goal) < 3f, $"stopped at {walker.Transform.Position}");
    }

    [Fact]
    public void ShotPedestrian_RunsForThreeSecondsAfterTheLastHit()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        p.characterHealth!.TakeDamage(5f, DamageSource.Gun);
        host.RunFrames(1);
        Assert.True(p.WalkingToDestination, "a hurt pedestrian picks a goal at once");
        host.RunFor(2.5f);
        // Anything above the midpoint between walking and running speed counts as running, as the
        // speed may still be building up.
        Assert.True(p.MoveSpeed > (p.walkingSpeed + p.runningSpeed) * 0.5f, $"speed {p.MoveSpeed}");
        // This is about 6.5 s after the hit: the 3 s of running are over and there has been time
        // to slow down.
        host.RunFor(4f);
        Assert.True(p.MoveSpeed < p.walkingSpeed + 0.3f, $"speed {p.MoveSpeed}");
    }

    [Fact]
    public void HuntedPedestrian_RunsFromTheZombie()
    {
        using var host = Host(new Street { Pedestrians = 1, Zombies = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        var zombieObject = manager.SpawnCharacterOfType(CharacterTypes.Zombie, p.Transform.Position + new Vector3(0f, 0f, -4f))!;
        host.RunFrames(2);
        var zombie = zombieObject.GetComponentInChildren<ZombieAi>()!;
        // Sets the prey directly, so the test does not depend on the zombie's sight or search
        // interval.
        zombie.HuntCharacter(p);
        host.RunFor(2f);
        Assert.Same(p, zombie.TargetCharacter);
        Assert.True(p.IsBeingAttackedByZombie);
        Assert.True(p.WalkingToDestination);
        Assert.True(p.MoveSpeed > (p.walkingSpeed + p.runningSpeed) * 0.5f, $"speed {p.MoveSpeed}");
    }

    [Fact]
    public void Zombie_FindsAPedestrianInTheOpen_AndKillsIt()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        // Without goals of its own the pedestrian stays where it is until something scares it.
        p.autoFindRandomGoal = false;
        var died = new List<CharacterBase>();
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, died.Add);
        // The zombie appears 5 m behind the pedestrian's back.
        var zombieObject = manager.SpawnCharacterOfType(CharacterTypes.Zombie, p.Transform.Position - p.Transform.Forward * 5f)!;
        host.RunFrames(2);
        var zombie = zombieObject.GetComponentInChildren<ZombieAi>()!;
        zombie.autoFindRandomGoal = false;
        // The zombie stands looking at the pedestrian until it spots it.
        bool Spotted()
        {
            var to = p.Transform.Position - zombie.Transform.Position;
            to.Y = 0f;
            zombie.Transform.Rotation = Engine.Mathematics.Mathx.LookRotation(Vector3.Normalize(to));
            return zombie.TargetCharacter == p;
        }
        // Allows for one full search interval and 2.5 s more, since the zombie looks for prey only
        // at intervals.
        host.RunUntil(Spotted, zombie.timeBetweenSearches + 2.5f);
        host.RunUntil(() => died.Contains(p), 40f, () => $"zombie at {zombie.Transform.Position}, prey at {p.Transform.Position}, health {p.characterHealth?.currentHealth}");
        Assert.True(p.RecentDamageSourcesContains(DamageSource.Zombie));
    }

    [Fact]
    public void Zombie_DoesNotSeeAPedestrianBehindAWall()
    {
        using var host = Host(new Street
        {
            Pedestrians = 0,
            Extra = _ => Wall(new Vector3(30f, 1.5f, 27f), new Vector3(10f, 3f, 0.4f)),
        }, out var manager);
        host.RunFrames(2);
        // The wall covers X from 25 to 35 at Z = 27, so it lies between the pedestrian at Z = 24
        // and the zombie at Z = 30.
        var pedestrian = manager.SpawnCharacterOfType(CharacterTypes.Pedestrian, new Vector3(30f, 0f, 24f))!.GetComponentInChildren<CharacterAi>()!;
        var zombie = manager.SpawnCharacterOfType(CharacterTypes.Zombie, new Vector3(30f, 0f, 30f))!.GetComponentInChildren<ZombieAi>()!;
        host.RunFrames(2);
        Assert.False(zombie.CanSeePedestrian(pedestrian));
        // The new spot is 6 m to the zombie's side, on the same side of the wall, so nothing
        // blocks the view any more.
        pedestrian.PlaceAt(new Vector3(36f, 0f, 30f));
        Assert.True(zombie.CanSeePedestrian(pedestrian));
    }

    [Fact]
    public void ZombieShotByThePlayer_PostsOneSavePerPrey_AndNoneForATrafficDeath()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var saves = 0;
        GlobalHub.Connect(Messages.PedestrianSavedFromZombie, () => saves++);
        var p = Living(manager).Single();
        var zombie = manager.SpawnCharacterOfType(CharacterTypes.Zombie, p.Transform.Position + new Vector3(3f, 0f, 0f))!.GetComponentInChildren<ZombieAi>()!;
        host.RunFrames(2);
        zombie.HuntCharacter(p);
        // Hits that wound without being the last must not each post a save; the count is read only
        // after the killing shot.
        for (var i = 0; i < 5; i++)
        {
            zombie.characterHealth!.TakeDamage(5f, DamageSource.Gun);
        }
        zombie.characterHealth!.TakeDamage(1000f, DamageSource.Gun);
        Assert.Equal(1, saves);

        var other = manager.SpawnCharacterOfType(CharacterTypes.Zombie, p.Transform.Position + new Vector3(-3f, 0f, 0f))!.GetComponentInChildren<ZombieAi>()!;
        host.RunFrames(2);
        other.HuntCharacter(p);
        other.characterHealth!.TakeDamage(1000f, DamageSource.Collision);
        Assert.Equal(1, saves);
    }

    [Fact]
    public void ReplanThatSucceeds_EndsTheRunOfFailures()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        host.RunUntil(() => p.WalkingToDestination, 10f);
        // Four scattered failures, each followed by a working plan, never add up to giving the goal up.
        var goal = p.Destination;
        for (var i = 0; i < 8; i++)
        {
            // Dropping the path makes the pedestrian plan again in the next frame. Keeping the
            // same Destination shows that it repaired the path to its old goal and did not choose
            // a new one.
            p.NavMeshAgent!.ResetPath();
            host.RunFrames(1);
            Assert.Equal(goal, p.Destination);
        }
        // The warning marks the point where the goal is given up, so its absence shows that the
        // failures never added up.
        Assert.False(core.LogSink.Contains(Engine.Logging.LogLevel.Warning, "Reached maxAttemptsToRepathAfterPathInvalid"));
    }

    [Fact]
    public void Taxi_WaitThenHurt_StopsWaitingAndPosts()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        var stopped = new List<CharacterAi>();
        GlobalHub.Connect<CharacterAi>(Messages.CharacterStopWaitingTaxi, stopped.Add);
        p.SetWaitingTaxiAtPosition(p.Transform.Position + new Vector3(3f, 0f, 0f), 60f);
        Assert.True(p.WalkingToTaxiPickupPoint);
        host.RunUntil(() => p.WaitingForTaxi, 20f);
        // The 8 s stay well below the 60 s passed to SetWaitingTaxiAtPosition, so the wait must
        // not end by itself here.
        host.RunFor(8f);
        Assert.True(p.WaitingForTaxi, "a waiting pedestrian keeps waiting past its idle time");
        p.characterHealth!.TakeDamage(5f, DamageSource.Punch);
        host.RunFrames(2);
        Assert.False(p.WaitingForTaxi);
        Assert.Contains(p, stopped);
    }

    [Fact]
    public void MoveTowardsCar_ComparesTheSquaredDistance()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        var at = p.Transform.Position;
        // The limit of 25 is a squared distance, that is 5 m: 4.9² = 24.01 is within it and 5.1² =
        // 26.01 is not. Compared with the plain distance, both calls would pass.
        p.MoveTowardsCar(at + new Vector3(4.9f, 0f, 0f), 25f);
        Assert.True(p.MovingTowardsCar);
        p.MoveTowardsCar(at + new Vector3(5.1f, 0f, 0f), 25f);
        // The refused call also clears the state that the first one set.
        Assert.False(p.MovingTowardsCar);
    }

    [Fact]
    public void TeleportToDestination_BringsTheRigAndThePlanAlong()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        // Entering a car switches off the whole character from its root, so the teleport has to
        // bring it back as well as move it.
        p.EnterCar();
        Assert.False(p.Transform.Root.SceneObject.ActiveSelf);
        var there = new Vector3(50f, 0f, 50f);
        p.TeleportToDestination(there);
        host.RunFor(0.5f);
        Assert.True(p.IsPuppetActive);
        Assert.True(Vector3.Distance(p.Transform.Position, there) < 0.6f, $"at {p.Transform.Position}");
        foreach (var muscle in p.ragdollRig!.Muscles)
        {
            // The muscles have transforms of their own and could be left behind. 2.5 m leaves room
            // for the reach of the limbs round the body's position.
            Assert.True(Vector3.Distance(muscle.Transform.Position, there) < 2.5f, $"{muscle.Name} at {muscle.Transform.Position}");
        }
        // The navigation agent keeps a position too; if it stayed behind, the next plan would
        // start from the old place.
        Assert.True(Vector3.Distance(p.NavMeshAgent!.NextPosition, there) < 1f);
    }

    [Fact]
    public void ZombieAttackingPreyStraightAbove_KeepsAFiniteHeading()
    {
        using var host = Host(new Street { Pedestrians = 1 }, out var manager);
        host.RunFor(0.5f);
        var p = Living(manager).Single();
        p.autoFindRandomGoal = false;
        // At 0.3 m/s the fleeing pedestrian cannot outrun a zombie that starts 4 m away.
        p.runningSpeed = 0.3f;
        var zombie = manager.SpawnCharacterOfType(CharacterTypes.Zombie, p.Transform.Position + new Vector3(4f, 0f, 0f))!.GetComponentInChildren<ZombieAi>()!;
        host.RunFrames(2);
        zombie.HuntCharacter(p);
        host.RunUntil(() => zombie.Attacking, 20f, () => $"zombie {zombie.Transform.Position} prey {p.Transform.Position} target {zombie.TargetCharacter?.Name}");
        // The prey climbs onto a car roof right above the zombie.
        p.PlaceAt(zombie.Transform.Position + new Vector3(0f, 1.2f, 0f));
        host.RunFrames(3);
        // With the prey exactly overhead the direction on the ground has zero length, and
        // normalising it would divide zero by zero. The resulting NaN would pass into the
        // rotation, so each component is checked.
        var q = zombie.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{q}");
        Assert.True(float.IsFinite(zombie.Transform.Forward.X));
    }
}
