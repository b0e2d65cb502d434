/*
 * Checks what characters leave behind when they die and what the player gets for touching it.
 * Deaths and touches are posted on the global hub, just as messages, so no fight or walking is
 * needed. The loot system answers by throwing pooled notes and boxes onto the test street, and the
 * tests count those by tag a frame later. Chances of 0 or 1 and ranges with a single possible
 * value take the luck out of the counts.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Pickups.EconomyScenes;

namespace Vellmoor.Game.Tests.Pickups;

[Collection("Game")]
public sealed class LootDropTests : IDisposable
{
    private readonly CoreFixture core = new();

    public LootDropTests()
    {
        Game.Core.Boot.GameController.ResetStatics();
        // Money and ammo start from an empty store in each test, so the totals below are exact.
        PlayerPersistentData.Init(new KeyValueStore());
    }

    public void Dispose() => core.Dispose();

    /// <summary>
    /// The ranges exclude their upper end: (2, 3) is 2 notes for a pedestrian, (3, 4) is 3 for a
    /// zombie, and (10, 11) makes each note worth 10. No pickups are spawned, so whatever lies
    /// about was dropped.
    /// </summary>
    private static EconomyTuning Loot(float chance, int maxLoot = 40) => EconomyTuning.Defaults with
    {
        NumberOfPickupsToSpawn = 0,
        PedestrianAmmoSpawnChance = chance,
        ZombieAmmoSpawnChance = chance,
        PedestrianMoneySpawnChance = chance,
        ZombieMoneySpawnChance = chance,
        PedestrianMoneyAmountRange = (2, 3),
        ZombieMoneyAmountRange = (3, 4),
        MoneyPickupAmountRange = (10, 11),
        AmmoPerAmmoBox = 15,
        MaxLootOfEachKind = maxLoot,
    };

    /// <summary>Characters that are never created: the loot only reads their kind and place.</summary>
    private static T Body<T>(GameHost host, Vector3 at) where T : CharacterBase, new()
    {
        var holder = host.Scene.Find("Bodies", includeInactive: true) ?? new SceneObject("Bodies");
        // Must come before the body is added: under an inactive parent the character component
        // does not wake and needs none of its usual surroundings.
        holder.SetActive(false);
        var body = new SceneObject(typeof(T).Name, holder.Transform);
        body.Transform.Position = at;
        return body.AddComponent<T>();
    }

    /// <summary>
    /// Finds active objects only, so loot that has gone back to its pool no longer counts.
    /// </summary>
    private static List<SceneObject> Lying(GameHost host, string tag) =>
        host.Scene.FindObjectsOfType<Engine.Physics.Rigidbody>().Select(b => b.SceneObject).Where(o => o.CompareTag(tag)).ToList();

    [Fact]
    public void AtChanceOne_APedestrianDropsOneBoxAndItsNotes_AZombieItsOwnNumber_AndThePlayerNothing()
    {
        using var host = Host(Loot(1f), out _);
        host.RunFrames(1);
        // The type argument is written out because inference would pick the derived type, and the
        // message would not go out as a CharacterBase.
        GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<CharacterAi>(host, new Vector3(5f, 0f, 5f)));
        host.RunFrames(1);
        Assert.Single(Lying(host, "AmmoBox"));
        Assert.Equal(2, Lying(host, "Money").Count);
        GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<ZombieAi>(host, new Vector3(5f, 0f, 5f)));
        GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<PlayerController>(host, new Vector3(5f, 0f, 5f)));
        host.RunFrames(1);
        Assert.Equal(2, Lying(host, "AmmoBox").Count);
        // Two notes from the pedestrian and three from the zombie. The player's death adds neither
        // notes nor a box.
        Assert.Equal(5, Lying(host, "Money").Count);
        // Thrown from a metre up, they come apart and stay on the street.
        host.RunFor(2f);
        // The top of the street is at 0, so a note that fell through would soon be far below this
        // range.
        Assert.All(Lying(host, "Money"), n => Assert.InRange(n.Transform.Position.Y, -0.2f, 1.5f));
    }

    [Fact]
    public void DroppedMoney_BurstsIntoNotesOnceAboveTheBody_AndTheEffectGoesWhenTheyHaveFaded()
    {
        using var host = Host(Loot(1f), out _);
        host.RunFrames(1);
        for (var i = 0; i < 5; i++)
        {
            GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<ZombieAi>(host, new Vector3(5f, 0f, 5f)));
        }
        host.RunFrames(1);
        var bursts = host.Scene.FindObjectsOfType<MoneyBurst>();
        // Each zombie drops three notes but sets off one burst, so five deaths give five and not
        // fifteen.
        Assert.Equal(5, bursts.Count);
        Assert.All(bursts, b =>
        {
            Assert.Equal(new Vector3(5f, 1f, 5f), b.Transform.Position);
            Assert.InRange(b.particles!.ParticleCount, 1, b.count);
        });
        host.RunFor(2f);
        Assert.Empty(host.Scene.FindObjectsOfType<MoneyBurst>());
    }

    [Fact]
    public void AtChanceZero_NothingDrops()
    {
        using var host = Host(Loot(0f), out _);
        host.RunFrames(1);
        // Twenty deaths, so that even a small remaining chance would be likely to show.
        for (var i = 0; i < 20; i++)
        {
            GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<ZombieAi>(host, new Vector3(5f, 0f, 5f)));
        }
        host.RunFrames(1);
        Assert.Empty(Lying(host, "AmmoBox"));
        Assert.Empty(Lying(host, "Money"));
    }

    [Fact]
    public void TouchingLoot_PaysNotesDoubledDuringTheBoost_AndBoxesInRounds_ThenReturnsThem()
    {
        using var host = Host(Loot(1f), out var built);
        host.RunFrames(1);
        var boosted = false;
        // The function reads the local variable at each call, so changing it below switches the
        // boost for the next note.
        built.Loot.moneyBoostActive = () => boosted;
        GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<CharacterAi>(host, new Vector3(5f, 0f, 5f)));
        host.RunFrames(1);
        var notes = Lying(host, "Money");
        GlobalHub.Post(Messages.PlayerPickedUpMoney, notes[0]);
        Assert.Equal(10, PlayerPersistentData.Money);
        boosted = true;
        GlobalHub.Post(Messages.PlayerPickedUpMoney, notes[1]);
        // The first note paid 10 and the second 2 x 10, which makes 30.
        Assert.Equal(30, PlayerPersistentData.Money);
        // A note already taken pays nothing when touched again.
        GlobalHub.Post(Messages.PlayerPickedUpMoney, notes[1]);
        Assert.Equal(30, PlayerPersistentData.Money);
        GlobalHub.Post(Messages.PlayerPickedUpAmmoBox, Lying(host, "AmmoBox").Single());
        // One box is worth AmmoPerAmmoBox rounds, here 15, and not a single round.
        Assert.Equal(15, PlayerPersistentData.PlayerAmmo);
        host.RunFrames(1);
        Assert.Empty(Lying(host, "Money"));
        Assert.Empty(Lying(host, "AmmoBox"));
    }

    [Fact]
    public void UncollectedLoot_IsCappedByReusingTheOldest()
    {
        using var host = Host(Loot(1f, maxLoot: 6), out var built);
        host.RunFrames(1);
        // Ten zombies would leave 30 notes and 10 boxes, so both kinds run past the cap of 6,
        // which counts for each kind separately.
        for (var i = 0; i < 10; i++)
        {
            GlobalHub.Post<CharacterBase>(Messages.CharacterDied, Body<ZombieAi>(host, new Vector3(5f, 0f, 5f)));
        }
        host.RunFrames(1);
        Assert.Equal(6, Lying(host, "Money").Count);
        Assert.Equal(6, Lying(host, "AmmoBox").Count);
        // The pool's full count is 6 as well: old notes were used again, not hidden while new ones
        // were made.
        Assert.Equal(6, host.App.GetSystem<PoolSystem>().CountAll(built.MoneyNote));
    }
}
