/*
 * Checks that a city layout can always be turned into a city, whether it comes from the shipped
 * file, broken JSON, a missing file or extreme values. Load and Parse lead to a layout whose
 * faulty parts have been replaced and logged, and CityDataBuilder then builds from it as the final
 * proof. The log is global, so tests that inspect it add a memory sink and remove it in a finally
 * block, and the Game collection keeps them from running beside its other tests.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

[Collection("Game")]
public sealed class CityLayoutTests
{
    [Fact]
    public void ShippedLayout_Loads_WithoutFallingBackToDefaults()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var layout = CityLayout.Load(CityScene.DefaultLayoutPath);
            // Problems are logged with the name of their source, so a shipped file that needed no
            // repair leaves no message containing its path.
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains(CityScene.DefaultLayoutPath, StringComparison.Ordinal));
            Assert.Equal(8, layout.StreetsX.Length);
            Assert.Contains(layout.Districts, d => d.Kind == DistrictKind.Park);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Each row gives a text and a fragment of the message it must cause. The last two rows are
    /// well-formed JSON whose values do not fit the layout's types, and they are reported like a
    /// syntax error. The row with 1e39 exceeds the float range and has an empty fragment, so any
    /// message naming 'test' satisfies it.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"streetsX\": [0, 10, 20] }", "streets must be")]
    [InlineData("{ \"laneWidth\": 40 }", "out of range")]
    [InlineData("{ \"shopBlock\": [40, 2] }", "shop block")]
    [InlineData("{ \"shopBlock\": null }", "shop block")]
    [InlineData("{ \"districts\": null }", "districts is missing")]
    [InlineData("{ \"districts\": [null, { \"kind\": \"Park\", \"from\": [1, 1], \"to\": [1, 1] }] }", "district 0")]
    [InlineData("{ \"districts\": [{ \"kind\": \"Park\", \"from\": null, \"to\": [1, 1] }] }", "district 0")]
    [InlineData("{ \"districts\": [{ \"kind\": \"Park\", \"from\": [1], \"to\": [1, 1] }] }", "district 0")]
    [InlineData("{ \"districts\": [{ \"kind\": 99, \"from\": [1, 1], \"to\": [1, 1] }] }", "district 0")]
    [InlineData("{ \"parkingBlocks\": null }", "parkingBlocks is missing")]
    [InlineData("{ \"parkingBlocks\": [null, [1], [2, 1]] }", "parkingBlocks names blocks")]
    [InlineData("{ \"streetsX\": null }", "streets must be")]
    [InlineData("{ \"streetsZ\": [-1e9, 0, 1e9] }", "streets must be")]
    [InlineData("{ \"twoLaneStreetsX\": null }", "twoLaneStreetsX is missing")]
    [InlineData("{ \"halfSizeMetres\": 1e9 }", "map half size")]
    [InlineData("{ \"halfSizeMetres\": -5 }", "map half size")]
    [InlineData("{ \"waterfrontDepth\": 1e9 }", "waterfront depth")]
    [InlineData("{ \"waterfrontDepth\": -3 }", "waterfront depth")]
    [InlineData("{ \"laneWidth\": 1e39 }", "")]
    [InlineData("{ \"seed\": 1e12 }", "not valid JSON")]
    [InlineData("[1, 2, 3]", "not valid JSON")]
    public void BrokenLayout_IsRepairedAndLogged_AndStillBuildsACity(string json, string logged)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var layout = CityLayout.Parse(json, "test");
            Assert.Contains(sink.Entries, e => e.Message.Contains("'test'", StringComparison.Ordinal)
                                               && e.Message.Contains(logged, StringComparison.Ordinal));
            Assert.InRange(layout.HalfSizeMetres, 100f, CityLayout.MaxHalfSizeMetres);
            // Building from the repaired layout shows that the replaced values also work together,
            // not just one by one.
            var data = CityDataBuilder.Build(layout);
            Assert.NotEmpty(data.Lanes);
            Assert.NotEmpty(data.Landmarks);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void MissingLayoutFile_FallsBackToTheBuiltInCity_WhichIsTheShippedOne()
    {
        var fallback = CityLayout.Load(Path.Combine(Path.GetTempPath(), "no-such-city-layout.json"));
        var shipped = CityLayout.Load(CityScene.DefaultLayoutPath);
        // The built cities are compared by hash because the layouts hold arrays, which would
        // compare by reference.
        Assert.Equal(CityDataBuilder.Build(shipped).ComputeHash(), CityDataBuilder.Build(fallback).ComputeHash());
    }

    [Fact]
    public void LargestLayoutAllowed_StillBuilds()
    {
        // The 56 streets run from -1100 to -1100 + 40 × 55 = 1100, 40 m apart.
        var streets = Enumerable.Range(0, 56).Select(i => -1100f + 40f * i).ToArray();
        var layout = new CityLayout { StreetsX = streets, StreetsZ = streets, HalfSizeMetres = 5000f, WaterfrontDepth = 60f }
            .Validated("test");
        // The requested 5000 must be reduced, but not below 1100, where the outermost streets lie.
        Assert.InRange(layout.HalfSizeMetres, 1100f, CityLayout.MaxHalfSizeMetres);
        Assert.NotEmpty(CityDataBuilder.Build(layout).Lanes);
    }
}
