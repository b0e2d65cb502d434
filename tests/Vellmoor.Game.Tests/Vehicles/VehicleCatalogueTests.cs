/*
 * Checks that the vehicle catalogue can be read from good, missing and damaged JSON without an
 * exception reaching the caller. Load takes a path and Parse takes text with a label for the log;
 * an unreadable source yields the BuiltIn instance itself, while a readable one is repaired entry
 * by entry. The fallback tests swap the global log sinks for one in memory and put a console sink
 * back in a finally block.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class VehicleCatalogueTests
{
    [Fact]
    public void ShippedFile_EqualsTheBuiltInCatalogue_AndHasWhatTheCityNeeds()
    {
        var shipped = VehicleCatalogue.Load(VehicleCatalogue.DefaultPath);
        // Comparing JSON text covers the contents of the lists too, so a change to the shipped
        // file or to the built-in catalogue must be made in both.
        Assert.Equal(VehicleCatalogue.BuiltIn.ToJson(), shipped.ToJson());
        Assert.True(shipped.Models.Count >= 5);
        Assert.InRange(shipped.Paints.Count, 8, 12);
        Assert.Equal(6, shipped.PlayerPaints.Count);
        Assert.Equal(5, shipped.PlayerCars.Count);
        Assert.True(shipped.Traffic.Count >= 40);
    }

    [Fact]
    public void MissingOrBrokenFile_FallsBackToTheBuiltInCatalogue_AndSaysSo()
    {
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        try
        {
            Assert.Same(VehicleCatalogue.BuiltIn, VehicleCatalogue.Load("/nonexistent/vehicles.json"));
            Assert.Same(VehicleCatalogue.BuiltIn, VehicleCatalogue.Parse("{ not json", "broken"));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Fact]
    public void BadEntries_AreSkippedOneByOne_AndEmptyListsFallBack()
    {
        // Seven entries are bad: four models, the paint "red", the player car "Missing" and the
        // negative traffic count. That is where the minimum of seven errors comes from; the empty
        // playerPaints list may add another.
        const string json = """
        {
          "models": [
            { "name": "Good", "length": 4.5 },
            { "name": "", "length": 4.5 },
            { "name": "Tiny", "length": 1.0 },
            { "name": "Good" },
            { "name": 5 }
          ],
          "paints": [ { "name": "Red", "colour": "#FF0000" }, { "name": "Bad", "colour": "red" } ],
          "playerCars": [ "Good", "Missing" ],
          "playerPaints": [],
          "traffic": { "count": -3 },
          "sloMo": { "duration": 3, "transitionDuration": 0.5, "factor": 2 }
        }
        """;
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        try
        {
            var catalogue = VehicleCatalogue.Parse(json, "test");
            Assert.Equal(["Good"], catalogue.Models.Select(m => m.Name));
            Assert.Equal(["Red"], catalogue.Paints.Select(p => p.Name));
            Assert.Equal(["Good"], catalogue.PlayerCars);
            Assert.Equal(VehicleCatalogue.BuiltIn.PlayerPaints, catalogue.PlayerPaints);
            Assert.Equal(VehicleCatalogue.BuiltIn.Traffic, catalogue.Traffic);
            Assert.Equal(new SloMoTuning { Duration = 3f, TransitionDuration = 0.5f, Factor = 2f }, catalogue.SloMo);
            Assert.True(sink.Entries.Count(e => e.Level == LogLevel.Error) >= 7);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
