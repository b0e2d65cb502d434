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
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains(CityScene.DefaultLayoutPath, StringComparison.Ordinal));
            Assert.Equal(8, layout.StreetsX.Length);
            Assert.Contains(layout.Districts, d => d.Kind == DistrictKind.Park);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"streetsX\": [0, 10, 20] }", "streets must be")]
    [InlineData("{ \"laneWidth\": 40 }", "out of range")]
    [InlineData("{ \"shopBlock\": [40, 2] }", "shop block")]
    public void BrokenLayout_IsRepairedAndLogged_AndStillBuildsACity(string json, string logged)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var layout = CityLayout.Parse(json, "test");
            Assert.Contains(sink.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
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
        Assert.Equal(CityDataBuilder.Build(shipped).ComputeHash(), CityDataBuilder.Build(fallback).ComputeHash());
    }
}
