/*
 * Checks which accessory a random pickup offers, when it gives up, and what collecting it changes.
 * Most tests run on the small test street with a chosen tuning; the last uses the whole game, to
 * see the player wear the result. Ownership lives in static player data, which the constructor
 * binds to a new store, so each test begins with nothing owned. The order of owning and spawning
 * matters throughout, as a pickup chooses its accessory when it comes alive and looks again when
 * it is collected.
 */
using System.Numerics;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Pickups.EconomyScenes;

namespace Vellmoor.Game.Tests.Pickups;

[Collection("Game")]
public sealed class AccessoryPickupTests : IDisposable
{
    private static readonly PlayerSkinData Data = PlayerSkinData.BuiltIn;
    private readonly CoreFixture core = new();
    private readonly KeyValueStore store = new();

    public AccessoryPickupTests()
    {
        // xUnit makes a new instance for each test, so this clears what the test before left in
        // the static state.
        GameController.ResetStatics();
        PlayerPersistentData.Init(store);
    }

    public void Dispose() => core.Dispose();

    private static IEnumerable<BaseCustomizationData> Accessories => PlayerSkinData.AccessoryStates.SelectMany(Data.ListOf);

    /// <summary>
    /// With null nothing is left out, and every accessory becomes owned.
    /// </summary>
    private void OwnAllBut(BaseCustomizationData? left)
    {
        foreach (var entry in Accessories.Where(e => e != left))
        {
            PlayerPersistentData.SetCustomizationItemOwned(entry);
        }
    }

    [Fact]
    public void AnAccessoryPickup_OffersAnAccessoryNotOwned_WithItsNameAndModel()
    {
        // The range 1 to 2 excludes its upper end, so each of the six pickups has an amount of 1.
        using var host = Host(Only(Pickup.Type.Accessory, 1, 2, count: 6), out _);
        host.RunFrames(1);

        var pickups = Live(host).Cast<PickupRandomAccessory>().ToList();
        Assert.Equal(6, pickups.Count);
        Assert.All(pickups, p =>
        {
            Assert.NotEqual(CustomizationState.Skins, p.accessoryCategory);
            // Category and index must lead back to the same entry, because the player's outfit is
            // later set from those two and not from the entry.
            Assert.Same(Data.ListOf(p.accessoryCategory)[p.accessoryIndex], p.accessoryToGive);
            Assert.False(PlayerPersistentData.IsCustomizationItemOwned(p.accessoryToGive!));
            Assert.Equal(p.accessoryToGive!.Name.Replace('_', ' '), p.Name);
            Assert.Equal(1, p.Amount);
            // The model floats over the middle of the pad, whatever bone it was shaped around.
            var model = p.instantiatedAccessory!.GetComponentInChildren<Engine.Rendering.MeshRenderer>()!;
            // Measures from the drawn bounds and not from the model's transform, whose origin may
            // lie far from the visible shape.
            var centre = model.WorldBounds.Center - p.Transform.Position;
            Assert.True(Vector3.Distance(centre, new Vector3(0f, PickupRandomAccessory.DisplayHeight, 0f)) < 0.02f, $"{p.Name} floats at {centre}");
            Assert.InRange(model.WorldBounds.Size.Length(), 0.25f, 2f);
        });
    }

    [Fact]
    public void WithOneAccessoryLeft_EveryPickupOffersThatOne()
    {
        // Owning has to come before the host is built, since the pickups draw their accessory as
        // they spawn.
        var last = Data.PlayerMasks[^1];
        OwnAllBut(last);
        using var host = Host(Only(Pickup.Type.Accessory, 1, 2, count: 4), out _);
        host.RunFrames(1);

        // Ten missed draws do not send the pickup away while something is still to be had.
        Assert.All(Live(host).Cast<PickupRandomAccessory>(), p => Assert.Same(last, p.accessoryToGive));
    }

    [Fact]
    public void WithNothingLeftToGive_AccessoriesAreLeftOutOfTheDraw()
    {
        OwnAllBut(null);
        // The same question the draw asks before it lets accessories take part.
        Assert.False(PickupRandomAccessory.AnythingToGive(Data));
        var tuning = EconomyTuning.Defaults with
        {
            NumberOfPickupsToSpawn = 20,
            Pickups = [new PickupEntry("Accessory", Pickup.Type.Accessory, 1, 2, 10f), new PickupEntry("Money", Pickup.Type.Money, 5, 6, 0f)],
        };
        using var host = Host(tuning, out var built);
        host.RunFrames(2);

        // The money pickup's weight is 0, yet it is the only kind with something to give.
        Assert.Equal(20, Live(host).Count);
        Assert.All(Live(host), p => Assert.Equal(Pickup.Type.Money, p.type));
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Message.Contains(PickupRandomAccessory.NothingToGiveWarning, StringComparison.Ordinal));
        Assert.Equal("Money", built.Pickups.ChooseDatum(0f)?.Name);
    }

    [Fact]
    public void AnAccessoryPickupWithNothingToGive_SaysSoAndGoes_AndAnotherKindTakesItsPlace()
    {
        using var host = Host(EconomyTuning.Defaults with
        {
            NumberOfPickupsToSpawn = 1,
            Pickups = [new PickupEntry("Accessory", Pickup.Type.Accessory, 1, 2, 1f), new PickupEntry("Money", Pickup.Type.Money, 5, 6, 1f)],
        }, out var built);
        host.RunFrames(1);
        // Taken from the first entry above, the accessory. Everything is owned only after the
        // street has its first pickup, so that one keeps its offer.
        var template = built.Pickups.pickupData[0].Prefab!;
        OwnAllBut(null);

        // Spawned by hand, past the draw that would have left accessories out. This is how a
        // pickup with nothing to give can still come alive.
        var pickup = host.App.GetSystem<PoolSystem>().Spawn(template, new Vector3(3f, 0f, 10f))!;
        host.RunFrames(2);

        Assert.False(pickup.IsAlive);
        Assert.Contains(core.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == PickupRandomAccessory.NothingToGiveWarning);
        // The two are the accessory from the start and the money that replaced the failed pickup.
        Assert.Equal(2, Live(host).Count);
        Assert.Equal(1, Live(host).Count(p => p.type == Pickup.Type.Money));
    }

    [Fact]
    public void AnAccessoryBoughtMeanwhile_IsNotGivenAgain_ThePickupOffersAnother()
    {
        using var host = Host(Only(Pickup.Type.Accessory, 1, 2), out _);
        host.RunFrames(1);
        var pickup = (PickupRandomAccessory)Live(host).Single();
        var first = pickup.accessoryToGive!;
        // Owned behind the pickup's back, as if bought in a shop while the offer was already
        // showing.
        PlayerPersistentData.SetCustomizationItemOwned(first);
        var closed = 0;
        GlobalHub.Connect(Messages.PlayerPickedUpPickup, () => closed++);

        pickup.Collect3X();

        // No pickup message went out: the collecting was refused, and the pickup stays in place
        // with a new offer.
        Assert.Equal(0, closed);
        Assert.True(pickup.SceneObject.ActiveInHierarchy);
        Assert.NotSame(first, pickup.accessoryToGive);
        Assert.False(PlayerPersistentData.IsCustomizationItemOwned(pickup.accessoryToGive!));
    }

    [Fact]
    public void CollectingInPlay_OwnsTheAccessory_AndThePlayerWearsItAtOnce()
    {
        using var game = new GameFixture();
        var controller = game.Find<PickupController>();
        var template = controller.pickupData.Single(d => d.Name == "Accessory").Prefab!;
        // Fifty metres below the street, so the player cannot walk into it before the test
        // collects it.
        var pickup = game.Host.App.GetSystem<PoolSystem>().Spawn(template, new Vector3(0f, -50f, 0f))!.GetComponent<PickupRandomAccessory>()!;
        game.Host.RunFrames(1);
        var entry = pickup.accessoryToGive!;

        pickup.Collect();

        Assert.True(PlayerPersistentData.IsCustomizationItemOwned(entry));
        // Read from the game's own store and not from this class's field, as the game has bound
        // the player data to its store.
        Assert.Equal(1, game.Store.GetInt(StoreKeys.Purchased(entry.ProductId)));
        var wearing = game.Controller.accessoryCustomizationManager!.StateToController[pickup.accessoryCategory];
        Assert.Equal(pickup.accessoryIndex, wearing.SelectedSkinIndex);
        // The choice is stored as well as worn, under the key of its category.
        Assert.Equal(pickup.accessoryIndex, game.Store.GetInt(AccessoryCustomizationController.stateToPrefKey[pickup.accessoryCategory]));
        Assert.False(pickup.SceneObject.ActiveInHierarchy);
    }
}
