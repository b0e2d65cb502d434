/*
 * Runs small scenes with the pickup controller and checks where pickups stand, how they are
 * replaced, what each type gives and how the weighted choice falls. Scene tests follow one path:
 * build a host with a chosen tuning, run a frame so the pickups appear, collect one, then read the
 * saved player data or the messages posted on the global hub. Player data and the hub are static,
 * so the constructor starts each test with an empty store. The weighted-choice test needs no host
 * and calls the controller directly.
 */
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Tests.Pickups.EconomyScenes;

namespace Vellmoor.Game.Tests.Pickups;

[Collection("Game")]
public sealed class PickupTests : IDisposable
{
    private readonly CoreFixture core = new();

    public PickupTests()
    {
        GameController.ResetStatics();
        PlayerPersistentData.Init(new KeyValueStore());
    }

    public void Dispose() => core.Dispose();

    [Fact]
    public void Pickups_StandOnTheSidewalkOnly_EvenWhereTheZoneCoversTheRoad()
    {
        using var host = Host(EconomyTuning.Defaults with { NumberOfPickupsToSpawn = 30 }, out _, WideZone);
        host.RunFrames(2);
        var live = Live(host);
        // Road points more than 4 m from the sidewalk find nothing, so some placements fail; none lands on the road.
        Assert.InRange(live.Count, 5, 29);
        // The slack of 0.01 allows for rounding in a position that lies exactly on the sidewalk's
        // edge.
        Assert.All(live, p => Assert.InRange(p.Transform.Position.X, 0f, SidewalkEdgeX + 0.01f));
    }

    /// <summary>
    /// Collecting lowers the live count at once, from 12 to 11, and the replacement only appears
    /// when the next frame runs. Ten rounds show that the count does not drift.
    /// </summary>
    [Fact]
    public void EachCollectedPickup_IsReplacedElsewhere_SoTheNumberStays()
    {
        using var host = Host(EconomyTuning.Defaults with { NumberOfPickupsToSpawn = 12 }, out var built);
        host.RunFrames(1);
        Assert.Equal(12, Live(host).Count);
        for (var round = 0; round < 10; round++)
        {
            Live(host).First().Collect();
            Assert.Equal(11, Live(host).Count);
            host.RunFrames(1);
            Assert.Equal(12, Live(host).Count);
        }
        // A replacement still waiting here would mean that a later frame raises the count above
        // 12.
        Assert.Equal(0, built.Pickups.PendingReplacements);
    }

    /// <summary>
    /// With an amount of 40, a multiplier of 1 pays 40 and a multiplier of 3 pays 120.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(3, 120)]
    public void MoneyPickup_PaysItsAmountTimesTheOffer(int multiplier, int expected)
    {
        using var host = Host(Only(Pickup.Type.Money, 40, 41), out _);
        host.RunFrames(1);
        var pickup = Live(host).Single();
        Assert.Equal("Money", pickup.Name);
        // Starting from 5 rather than 0 shows that the pay is added to the balance and does not
        // overwrite it: 5 + 120 = 125.
        PlayerPersistentData.Money = 5;
        pickup.Collect(multiplier);
        Assert.Equal(5 + expected, PlayerPersistentData.Money);
        // The object leaves the scene within the collect call itself, with no frame run in
        // between.
        Assert.False(pickup.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Pickup.Type.Health, Messages.PlayerGainHealth, "Health")]
    [InlineData(Pickup.Type.SpeedBoost, Messages.PlayerSpeedUpBoost, "速度提升")]
    [InlineData(Pickup.Type.Ammo, Messages.PlayerGainAmmo, "Ammo")]
    public void PlainPickups_PostTheirGainAndCloseTheOffer(Pickup.Type type, Messages gain, string label)
    {
        using var host = Host(Only(type, 12, 13), out _);
        host.RunFrames(1);
        var got = new List<int>();
        var closed = 0;
        // Both handlers are connected before collecting, because the messages are posted during
        // the call.
        GlobalHub.Connect<int>(gain, got.Add);
        GlobalHub.Connect(Messages.PlayerPickedUpPickup, () => closed++);
        var pickup = Live(host).Single();
        Assert.Equal(label, pickup.Name);
        pickup.Collect3X();
        // The amount is 12, and the tripled collect posts it as one message of 36 rather than
        // three of 12.
        Assert.Equal([36], got);
        Assert.Equal(1, closed);
        // Collected twice in one frame it gives once.
        pickup.Collect();
        Assert.Single(got);
    }

    [Fact]
    public void AmmoPickup_ReachesThePlayersRounds_WithTheNotice()
    {
        using var host = Host(Only(Pickup.Type.Ammo, 25, 26), out _);
        host.RunFrames(1);
        string? notice = null;
        // The notice has to be caught by a handler, since it is only posted as text; the rounds
        // are read from the saved player data.
        GlobalHub.Connect<string>(Messages.ShowNotificationText, s => notice = s);
        Live(host).Single().Collect();
        Assert.Equal(25, PlayerPersistentData.PlayerAmmo);
        Assert.Equal("捡到 25 弹药", notice);
    }

    /// <summary>
    /// Each step depends on the one before: the weapon offered follows from what the player already
    /// owns, so collecting the bat makes the next pickup an MP40, and collecting that leads to
    /// grenades. A frame runs after each collect to bring out the next pickup.
    /// </summary>
    [Fact]
    public void WeaponPickup_OffersTheBat_ThenTheMp40WithRounds_ThenGrenadesFiveAtATime_WhateverTheOffer()
    {
        using var host = Host(Only(Pickup.Type.Weapon, 1, 2), out _);
        host.RunFrames(1);
        var first = Assert.IsType<PickupRandomWeapon>(Live(host).Single());
        Assert.Equal((PropType.BaseballBat, "棒球棒"), (first.propToGive, first.Name));
        // The pickup carries a model for each weapon and shows the one on offer.
        Assert.True(first.baseballBat!.ActiveSelf);
        Assert.False(first.mp40!.ActiveSelf);
        first.Collect3X();
        Assert.Contains(PropType.BaseballBat, PlayerPersistentData.OwnedPropTypes);
        host.RunFrames(1);

        var second = Assert.IsType<PickupRandomWeapon>(Live(host).Single());
        Assert.Equal((PropType.MP40, "冲锋枪"), (second.propToGive, second.Name));
        second.Collect3X();
        // Mp40Rounds is paid once although the collect was tripled; weapon pickups ignore the
        // multiplier.
        Assert.Equal(PickupRandomWeapon.Mp40Rounds, PlayerPersistentData.PlayerAmmo);
        host.RunFrames(1);

        var third = Assert.IsType<PickupRandomWeapon>(Live(host).Single());
        Assert.Equal((PropType.Grenade, "Grenade", 5), (third.propToGive, third.Name, third.Amount));
        Assert.True(third.grenade!.ActiveSelf);
        third.Collect3X();
        // Five grenades, not fifteen, for the same reason.
        Assert.Equal(5, PlayerPersistentData.PlayerGrenade);
    }

    [Fact]
    public void WeightedChoice_TakesTheFirstWhoseRunningSumPassesTheDraw_AndTheFirstWhenAllWeightsAreZero()
    {
        var controller = new PickupController();
        // The running sums are 0 for a, 2 for b and 3 for c. A draw must be strictly below a sum
        // to pick that entry, so a draw of 0 passes over a, and a draw of exactly 2 goes to c.
        controller.pickupData.AddRange([
            new PickupController.PickupDatum { Name = "a", Chance = 0f },
            new PickupController.PickupDatum { Name = "b", Chance = 2f },
            new PickupController.PickupDatum { Name = "c", Chance = 1f },
        ]);
        Assert.Equal("b", controller.ChooseDatum(0f)!.Name);
        Assert.Equal("b", controller.ChooseDatum(1.99f)!.Name);
        Assert.Equal("c", controller.ChooseDatum(2f)!.Name);
        // A draw equal to the total of 3 is below no running sum, so the choice falls back to the
        // first entry even though its chance is 0.
        Assert.Equal("a", controller.ChooseDatum(3f)!.Name);
        foreach (var datum in controller.pickupData)
        {
            datum.Chance = 0f;
        }
        // With zero weights no sum exceeds the draw, and the same fallback answers.
        Assert.Equal("a", controller.ChooseDatum(0f)!.Name);
    }
}
