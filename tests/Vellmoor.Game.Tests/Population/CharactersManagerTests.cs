/*
 * Runs a CharactersManager in a simulated street and checks that it holds the crowd at its set
 * numbers through deaths, disappearances and preference changes. A test builds a Host from a
 * Street, runs it briefly so the manager can fill the street, causes an event, then reads the
 * registry and the counters. Where no frame runs between event and assertion, the manager has to
 * react inside the call itself; bodies and risings need simulated time instead. The alive counts
 * show that a number is held, while SpawnedCount shows whether a replacement was needed to hold
 * it.
 */
using System.Numerics;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;
using static Vellmoor.Game.Tests.Population.PopulationScenes;

namespace Vellmoor.Game.Tests.Population;

/// <summary>
/// Preferences, character services and the message hub are static, and xUnit does not run classes
/// of one collection in parallel, so sharing "Game" keeps these tests from changing each other's
/// state midway.
/// </summary>
[Collection("Game")]
public sealed class CharactersManagerTests : IDisposable
{
    private readonly CoreFixture core = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so a test that sets DisableZombies starts from
    /// its own empty store. The core field is initialised before this body runs.
    /// </summary>
    public CharactersManagerTests() => UserPreferences.Init(new Engine.Storage.KeyValueStore());

    public void Dispose()
    {
        // The character services are set up afresh while the core fixture still exists; the
        // fixture goes last.
        CharacterServices.Init();
        core.Dispose();
    }

    /// <summary>
    /// The share is area / total * target: 15 / 20 * 2 = 1.5 gives 2, while 25 / 100 * 10 = 2.5
    /// also gives 2. The row with a zero total guards the case where a plain division would be 0 /
    /// 0; it must yield 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1, 0)]   // share 0.5 rounds down to even
    [InlineData(15f, 20f, 2, 2)]   // share 1.5 rounds up to even
    [InlineData(25f, 100f, 10, 2)] // share 2.5 rounds down to even
    [InlineData(35f, 100f, 10, 4)] // share 3.5 rounds up to even
    [InlineData(0f, 0f, 10, 0)]
    public void ZoneShare_FollowsTheArea_RoundingHalvesToEven(float area, float total, int target, int expected)
    {
        Assert.Equal(expected, CharactersManager.ZoneShare(area, total, target));
    }

    [Fact]
    public void Fill_SharesByArea_AndSpreadsTheLeftoverOverZonesTooSmallForOne()
    {
        // One big zone (share 6) and twelve small ones (share 0.5 each, rounding to nothing in the first pass).
        var zones = new List<(Vector3, Vector2)> { (new Vector3(30f, 0f, 45f), new Vector2(40f, 12f)) };
        // The big zone covers 40 x 12 = 480 and the small ones 12 x 40 = 480, so out of 12 people
        // the big one is due 6 and a small one 40 / 960 * 12 = 0.5, which rounds to 0. That leaves
        // six to hand out afterwards.
        for (var i = 0; i < 12; i++)
        {
            zones.Add((new Vector3(5f + i * 4.5f, 0f, 10f), new Vector2(4f, 10f)));
        }
        using var host = Host(new Street { Pedestrians = 12, PedestrianZones = [.. zones] }, out var manager);
        host.RunFor(1f);
        var living = Living(manager).ToList();
        Assert.Equal(12, living.Count);
        Assert.Equal(12, manager.AlivePedestrianCount);
        Assert.Equal(12, manager.SpawnedCount(CharacterTypes.Pedestrian));
        // The big zone gets at least its share by area; the leftovers go by area, the small zones (z = 5..15) included.
        var inBig = living.Count(c => c.Transform.Position.Z > 38f);
        // Six come from the first pass. The upper limit of 11 demands that at least one of the six
        // leftovers lands in a small zone.
        Assert.InRange(inBig, 6, 11);
        // The big zone spans z = 39..51, so the cuts at 38 and 17 allow a little drift, and the
        // two counts together must account for all twelve.
        Assert.Equal(12 - inBig, living.Count(c => c.Transform.Position.Z < 17f));
    }

    [Fact]
    public void OneBatch_StandsMoreThanTwoMetresApart()
    {
        using var host = Host(new Street { Pedestrians = 12 }, out var manager);
        // Three frames are enough for the fill and leave little time for walking to change the
        // distances under test.
        host.RunFrames(3);
        var positions = Living(manager).Select(c => c.Transform.Position).ToList();
        Assert.Equal(12, positions.Count);
        // Starting j at i + 1 compares each pair once, 66 pairs for 12 people, and never a
        // character with itself.
        for (var i = 0; i < positions.Count; i++)
        {
            for (var j = i + 1; j < positions.Count; j++)
            {
                Assert.True(Vector3.Distance(positions[i], positions[j]) > 2f, $"{positions[i]} and {positions[j]}");
            }
        }
    }

    [Fact]
    public void Zombies_JoinOnlyWhenPlayStarts()
    {
        using var host = Host(new Street { Pedestrians = 3, Zombies = 2 }, out var manager);
        host.RunFor(0.5f);
        Assert.Equal(0, manager.AliveZombieCount);
        // Zombies were asked for in the Street from the start, so this message is the only thing
        // that changes between the count of 0 and the count of 2.
        GlobalHub.Post(Messages.StartGame);
        host.RunFor(0.5f);
        Assert.Equal(2, manager.AliveZombieCount);
        Assert.Equal(2, manager.Characters.OfType<ZombieAi>().Count());
    }

    [Fact]
    public void ShotPedestrian_IsReplacedAtOnceByType_AndItsBodyGoesAfterTwentySeconds()
    {
        using var host = Host(new Street { Pedestrians = 4, Zombies = 1, StartPlay = true }, out var manager);
        host.RunFor(0.5f);
        Assert.Equal(1, manager.AliveZombieCount);
        var victim = Living(manager).First(c => c is not ZombieAi);
        // The root object is kept from before the death, since the character leaves the registry
        // at once while its body stays in the scene.
        var body = victim.Transform.Root.SceneObject;
        victim.characterHealth!.TakeDamage(1000f, DamageSource.Gun);
        // No frame has run since the damage, so deregistration and replacement both happen within
        // TakeDamage. The total spawned goes from 4 to 5 while the living stay at 4.
        Assert.False(manager.IsRegistered(victim));
        // The zombies hold their share, so a pedestrian replaces the dead one.
        Assert.Equal(4, manager.AlivePedestrianCount);
        Assert.Equal(5, manager.SpawnedCount(CharacterTypes.Pedestrian));
        // The checks at 19 s and 20.5 s bracket the twenty seconds that a body lies in the street.
        host.RunFor(19f);
        Assert.True(body.IsAlive);
        host.RunFor(1.5f);
        Assert.False(body.IsAlive);
    }

    [Fact]
    public void DeadZombie_BelowItsShare_IsReplacedByAZombie()
    {
        using var host = Host(new Street { Pedestrians = 4, Zombies = 2, StartPlay = true }, out var manager);
        host.RunFor(0.5f);
        var zombie = manager.Characters.OfType<ZombieAi>().First();
        zombie.characterHealth!.TakeDamage(1000f, DamageSource.Collision);
        // The one survivor is below the share of two, so the replacement is a zombie, again before
        // any frame runs: two spawned at first, the third now.
        Assert.Equal(2, manager.AliveZombieCount);
        Assert.Equal(3, manager.SpawnedCount(CharacterTypes.Zombie));
    }

    [Fact]
    public void PedestrianKilledByZombies_RisesAsAZombieAfterTenSeconds_WithTheOrangeNotice()
    {
        using var host = Host(new Street { Pedestrians = 3, Zombies = 1, StartPlay = true }, out var manager);
        host.RunFor(0.5f);
        var notices = new List<NotificationData>();
        GlobalHub.Connect<NotificationData>(Messages.ShowNotificationTextWithColor, notices.Add);
        var victim = Living(manager).First(c => c is not ZombieAi);
        var body = victim.Transform.Root.SceneObject;
        var spot = victim.Transform.Position;
        victim.characterHealth!.TakeDamage(1000f, DamageSource.Zombie);
        // Unlike a gun death, this one brings no immediate replacement, because the victim itself
        // is due to return as a zombie.
        Assert.Equal(2, manager.AlivePedestrianCount);
        // Checked at 9.5 s and 10.5 s, on either side of the ten-second rise; body removal, notice
        // and new zombie must all fall between the two.
        host.RunFor(9.5f);
        Assert.True(body.IsAlive);
        Assert.Empty(notices);
        host.RunFor(1f);
        Assert.False(body.IsAlive);
        var notice = Assert.Single(notices);
        Assert.Equal("一个行人变成了僵尸！", notice.Text);
        // The components are 255, 190 and 100 divided by 255.
        Assert.Equal(new Engine.Rendering.Color(1f, 0.745098f, 0.392157f, 1f), notice.Color);
        Assert.Equal(2, manager.AliveZombieCount);
        // The zombie that was there from the start is also registered, so the one nearest to the
        // place of death is taken as the risen one.
        var risen = manager.Characters.OfType<ZombieAi>().OrderBy(z => Vector3.Distance(z.Transform.Position, spot)).First();
        Assert.True(Vector3.Distance(risen.Transform.Position, spot) < 2.5f);
    }

    [Fact]
    public void DisablingZombies_TakesThemOutOfTheRegistry_AndEnablingBringsThemBack()
    {
        using var host = Host(new Street { Pedestrians = 3, Zombies = 3, StartPlay = true }, out var manager);
        host.RunFor(0.5f);
        // ToList takes a copy before the switch; the registry no longer holds these zombies
        // afterwards, and their IsAlive could not be checked through it.
        var zombies = manager.Characters.OfType<ZombieAi>().ToList();
        Assert.Equal(3, zombies.Count);
        UserPreferences.DisableZombies.CurrentValue = true;
        host.RunFrames(2);
        Assert.All(zombies, z => Assert.False(z.IsAlive));
        Assert.Empty(manager.Characters.OfType<ZombieAi>());
        Assert.Equal(0, manager.AliveZombieCount);
        Assert.Equal(3, manager.AlivePedestrianCount);

        // A pedestrian that dies meanwhile is replaced by a pedestrian, not a zombie.
        Living(manager).First().characterHealth!.TakeDamage(1000f, DamageSource.Gun);
        Assert.Equal(0, manager.AliveZombieCount);

        UserPreferences.DisableZombies.CurrentValue = false;
        // The zombie share is still three, so clearing the preference is enough to refill it,
        // without another StartGame.
        host.RunFor(0.5f);
        Assert.Equal(3, manager.AliveZombieCount);
        Assert.Equal(3, manager.Characters.OfType<ZombieAi>().Count(z => z.IsAlive));
    }

    [Fact]
    public void CharacterThatFindsNoGround_IsLoggedAndNotCounted()
    {
        // This zone lies far from the walkable ground, so sampling a spawn position fails. A
        // failed spawn must raise neither the count nor the registry.
        var offMesh = new[] { (new Vector3(500f, 0f, 500f), new Vector2(10f, 10f)) };
        using var host = Host(new Street { Pedestrians = 3, PedestrianZones = offMesh }, out var manager);
        host.RunFor(0.5f);
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "Could not sample valid position on NavMesh to spawn character"));
        Assert.Equal(0, manager.AlivePedestrianCount);
        Assert.Empty(manager.Characters);
    }

    [Fact]
    public void RegisteredCharacterThatVanishes_IsCountedOutAndReplaced()
    {
        using var host = Host(new Street { Pedestrians = 3 }, out var manager);
        host.RunFor(0.5f);
        var gone = Living(manager).First();
        // Destroying the object skips TakeDamage and the death path, so the manager has to notice
        // the loss by itself while the host runs. Three at the start plus one replacement make
        // four spawned.
        host.App.Destroy(gone.Transform.Root.SceneObject);
        host.RunFor(0.5f);
        Assert.DoesNotContain(gone, manager.Characters);
        Assert.Equal(3, manager.AlivePedestrianCount);
        Assert.Equal(3, Living(manager).Count());
        Assert.Equal(4, manager.SpawnedCount(CharacterTypes.Pedestrian));
    }

    [Fact]
    public void UnregisteredCharacter_IsRemovedButNotReplaced()
    {
        using var host = Host(new Street { Pedestrians = 2 }, out var manager);
        host.RunFor(0.5f);
        var stranger = Living(manager).First();
        manager.DeregisterCharacter(stranger);
        // Read between the two calls: the first one removes a registered character and may spawn a
        // replacement, the second finds nothing to remove and must leave the total alone.
        var spawned = manager.SpawnedCount(CharacterTypes.Pedestrian);
        manager.DeregisterCharacter(stranger);
        Assert.Equal(spawned, manager.SpawnedCount(CharacterTypes.Pedestrian));
        Assert.Equal(2, manager.AlivePedestrianCount);
    }

    [Fact]
    public void HurtCharacter_GetsOneHealthBar_ReturnedWhenItDies()
    {
        using var host = Host(new Street { Pedestrians = 2 }, out var manager);
        host.RunFor(0.5f);
        var hurt = Living(manager).First();
        hurt.characterHealth!.TakeDamage(10f, DamageSource.Gun);
        // A second hit must reuse the bar from the first, hence the single canvas found in the
        // scene below.
        hurt.characterHealth.TakeDamage(10f, DamageSource.Gun);
        Assert.True(manager.HasHealthCanvas(hurt.characterHealth));
        var bars = host.Scene.FindObjectsOfType<CharacterHealthCanvas>();
        Assert.Single(bars);
        Assert.Equal(new Vector3(0f, 2.05f, 0f), bars[0].Transform.LocalPosition);
        hurt.characterHealth.TakeDamage(1000f, DamageSource.Gun);
        // The bar is given up during the fatal hit, with no frame in between.
        Assert.False(manager.HasHealthCanvas(hurt.characterHealth));
    }

    [Fact]
    public void ZombiesSwitchedOffBeforeTheVictimRises_BringAPedestrianInstead()
    {
        using var host = Host(new Street { Pedestrians = 3, Zombies = 1, StartPlay = true }, out var manager);
        host.RunFor(0.5f);
        var victim = Living(manager).First(c => c is not ZombieAi);
        victim.characterHealth!.TakeDamage(1000f, DamageSource.Zombie);
        // The switch comes 5 s into the ten-second wait and the check at 11 s, so the choice of
        // what to bring has to follow the preference at the time of rising. Two surviving
        // pedestrians plus the new one make three.
        host.RunFor(5f);
        UserPreferences.DisableZombies.CurrentValue = true;
        host.RunFor(6f);
        Assert.Equal(0, manager.AliveZombieCount);
        Assert.Equal(3, manager.AlivePedestrianCount);
    }
}
