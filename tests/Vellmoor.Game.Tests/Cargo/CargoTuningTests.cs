/*
 * Checks how cargo tuning is read from JSON, both from the shipped file and from damaged text. A
 * new CoreFixture for each test resets the static services and captures the log, so the entry
 * counts belong to that test alone.
 */
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Cargo;

[Collection("Game")]
public sealed class CargoTuningTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInValues()
    {
        var shipped = CargoTuning.Load(CargoTuning.DefaultPath);
        // Items is blanked on both sides because record equality would use the list's own Equals;
        // the next line compares the items element by element.
        Assert.Equal(CargoTuning.Defaults with { Items = [] }, shipped with { Items = [] });
        Assert.Equal(CargoTuning.DefaultItems, shipped.Items);
        Assert.Empty(core.LogSink.Entries);
    }

    [Fact]
    public void BadValuesAndRewards_AreLoggedAndSkipped_ABrokenFileGivesTheDefaults()
    {
        var tuning = CargoTuning.Parse("""
            { "lifetime": -5, "moneyRange": [9, 3], "flightSpeed": null, "secondsBetweenSpawn": [30, 60],
              "items": [ { "item": "Money", "chance": 2 }, { "item": "Jetpack", "chance": 1 }, null, { "item": "Ammo", "chance": -1 } ] }
            """, "test");
        Assert.Equal(CargoTuning.Defaults.Lifetime, tuning.Lifetime);
        Assert.Equal(CargoTuning.Defaults.MoneyRange, tuning.MoneyRange);
        Assert.Equal(CargoTuning.Defaults.FlightSpeed, tuning.FlightSpeed);
        Assert.Equal((30, 60), tuning.SecondsBetweenSpawn);
        Assert.Equal([(CargoDrop.DropItem.Money, 2f)], tuning.Items);
        // One entry each for lifetime, moneyRange, flightSpeed, Jetpack, the null item and the
        // Ammo chance. Counted here, before the loads below can log more.
        Assert.Equal(6, core.LogSink.Entries.Count);
        Assert.Same(CargoTuning.Defaults, CargoTuning.Load("/nonexistent/cargo.json"));
        Assert.Same(CargoTuning.Defaults, CargoTuning.Parse("[1, 2]", "test"));
        Assert.Same(CargoTuning.Defaults, CargoTuning.Parse("{ cut", "test"));
    }
}
