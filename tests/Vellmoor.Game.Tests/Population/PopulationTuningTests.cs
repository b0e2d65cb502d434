/*
 * Checks how population tuning is read from JSON: the shipped file must match the built-in
 * defaults, and bad input must cost no more than the values it touches. Parse is given the text
 * and a file name, which it uses in its warnings, so most cases need no file on disk.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Population;

[Collection("Game")]
public sealed class PopulationTuningTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInDefaults()
    {
        Assert.Equal(PopulationTuning.Defaults, PopulationTuning.Load(PopulationTuning.DefaultPath));
        // A rejected value falls back to its default, so equality alone would also pass for a
        // damaged file; the absence of warnings rules that out.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("""{ "pedestrians": -4, "zombies": 7 }""", "pedestrians")]
    [InlineData("""{ "pedestrians": "many", "zombies": 7 }""", "pedestrians")]
    [InlineData("""{ "zombies": 7, "goalPositionRange": 1e30 }""", "goalPositionRange")]
    public void BadValue_IsLoggedAndKeepsItsDefault_OthersStillRead(string json, string bad)
    {
        var tuning = PopulationTuning.Parse(json, "test.json");
        Assert.Equal(7, tuning.Zombies);
        Assert.Equal(PopulationTuning.Defaults.Pedestrians, tuning.Pedestrians);
        Assert.Equal(PopulationTuning.Defaults.GoalPositionRange, tuning.GoalPositionRange);
        Assert.True(core.LogSink.Contains(LogLevel.Warning, $"\"{bad}\""));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void UnreadableFile_GivesTheDefaults(string text)
    {
        // The second text is valid JSON, but its root is an array and not an object, so it is
        // treated like broken text.
        Assert.Equal(PopulationTuning.Defaults, PopulationTuning.Parse(text, "broken.json"));
        Assert.True(core.LogSink.Contains(LogLevel.Warning, "broken.json"));
    }

    [Fact]
    public void CrossedRange_IsRepairedToTheDefaultRange()
    {
        // Each number is acceptable alone; only the pair is wrong, so both ends return to their
        // defaults together.
        var tuning = PopulationTuning.Parse("""{ "idleAtGoalMinSeconds": 9, "idleAtGoalMaxSeconds": 2 }""", "test.json");
        Assert.Equal(PopulationTuning.Defaults.IdleAtGoalMinSeconds, tuning.IdleAtGoalMinSeconds);
        Assert.Equal(PopulationTuning.Defaults.IdleAtGoalMaxSeconds, tuning.IdleAtGoalMaxSeconds);
    }
}
