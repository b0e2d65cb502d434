/*
 * Checks how the economy's JSON becomes a tuning: the shipped file must match the built-in values
 * without a word in the log, and bad input must fall back without throwing. A bad value takes its
 * default, a bad pickup entry is dropped, and an unusable file gives the Defaults object itself.
 */
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Pickups;

[Collection("Game")]
public sealed class EconomyTuningTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInValues()
    {
        var shipped = EconomyTuning.Load(EconomyTuning.DefaultPath);
        // Both pickup lists are emptied for this comparison, since record equality would compare
        // them by reference; their content is compared on the next line.
        Assert.Equal(EconomyTuning.Defaults with { Pickups = [] }, shipped with { Pickups = [] });
        Assert.Equal(EconomyTuning.Defaults.Pickups, shipped.Pickups);
        Assert.Empty(core.LogSink.Entries);
    }

    [Fact]
    public void BadEntriesAndValues_AreLoggedAndSkipped_MissingFileGivesTheDefaults()
    {
        var tuning = EconomyTuning.Parse("""
            { "zombieMoneySpawnChance": 2, "moneyPickupAmountRange": [9, 3],
              "pickups": [ { "name": "Cash", "type": "Money", "amount": [1, 5], "chance": 1 },
                           { "name": "Odd", "type": "Jetpack", "amount": [1, 2], "chance": 1 },
                           { "name": "Neg", "type": "Health", "amount": [1, 2], "chance": -1 } ] }
            """, "test");
        Assert.Equal(EconomyTuning.Defaults.ZombieMoneySpawnChance, tuning.ZombieMoneySpawnChance);
        Assert.Equal(EconomyTuning.Defaults.MoneyPickupAmountRange, tuning.MoneyPickupAmountRange);
        Assert.Equal([new PickupEntry("Cash", Pickup.Type.Money, 1, 5, 1f)], tuning.Pickups);
        // One entry for each fault: a chance above 1, a reversed range, an unknown type and a
        // negative chance.
        Assert.Equal(4, core.LogSink.Entries.Count);
        Assert.Same(EconomyTuning.Defaults, EconomyTuning.Load("/nonexistent/pickups.json"));
        Assert.Same(EconomyTuning.Defaults, EconomyTuning.Parse("{ not json", "test"));
        // Nulls and strings where numbers belong are refused, never thrown on.
        var nulls = EconomyTuning.Parse(
            "{ \"pickupHorizontalSpawnForceRange\": [null, \"x\"], \"pickups\": [ null, { \"name\": \"A\", \"type\": \"Money\", \"amount\": [1, 2], \"chance\": null } ] }",
            "test");
        Assert.Equal(EconomyTuning.Defaults.PickupHorizontalSpawnForceRange, nulls.PickupHorizontalSpawnForceRange);
        // Both entries are bad, and a list with none left gives the default pickups, not an empty
        // draw.
        Assert.Equal(EconomyTuning.DefaultPickups, nulls.Pickups);
    }
}
