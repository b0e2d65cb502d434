/*
 * Exercises a sink that keeps each recorded event twice: as a line of JSON in a file and as an
 * entry in a bounded list in memory. The tests read both sides back, first for the format, then
 * for the limits, and last with a folder that cannot be created. xUnit makes a new instance for
 * each test, so each gets its own randomly named folder, which Dispose removes.
 */
using System.Text.Json;
using Vellmoor.Engine.Services;

namespace Vellmoor.Engine.Tests.Services;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellmoor-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Holds time still so that the written timestamp can be compared as exact text.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    public void Dispose()
    {
        // The folder may be missing, as after the test that puts a file at this path and deletes
        // it itself.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Events_AreAppendedAsOneJsonObjectALine_WithTimeNameAndTypedParameters()
    {
        var sink = new AnalyticsSink(folder, new FixedClock(new DateTimeOffset(2026, 12, 24, 18, 0, 0, TimeSpan.Zero)));

        // The quotes and the line break must be escaped; a raw line break would split this event
        // over two lines and spoil the count of three.
        sink.Record("EnteredState", new Dictionary<string, object> { ["stateName"] = "OnFoot \"State\"\n" });
        sink.Record("CouldNotFindQualityPresetData", new Dictionary<string, object> { ["presetValue"] = 4 });
        sink.Record("level_start");

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsSink.FileName));
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("{\"time\":\"2026-12-24T18:00:00.0000000+00:00\",\"name\":\"EnteredState\"", lines[0]);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-12-24T18:00:00.0000000+00:00", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("OnFoot \"State\"\n", first.RootElement.GetProperty("parameters").GetProperty("stateName").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(4, second.RootElement.GetProperty("parameters").GetProperty("presetValue").GetInt32());
        using var third = JsonDocument.Parse(lines[2]);
        // An event recorded without parameters leaves the property out instead of writing null.
        Assert.False(third.RootElement.TryGetProperty("parameters", out _));
        Assert.Equal(3, sink.Events.Count);
    }

    [Fact]
    public void ALongRun_RotatesTheFile_AndKeepsOnlyTheNewestInMemory()
    {
        var sink = new AnalyticsSink(folder, maxFileBytes: 1000, maxFiles: 2, maxEventsInMemory: 10);

        for (var i = 0; i < 500; i++)
        {
            sink.Record("EnteredState", new Dictionary<string, object> { ["stateName"] = $"State{i}" });
        }

        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // 500 events need far more than two files of 1000 bytes, so older ones are discarded and
        // only the current file and one predecessor remain.
        Assert.Equal(["analytics.1.jsonl", AnalyticsSink.FileName], files);
        Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        Assert.EndsWith("State499\"}}", File.ReadAllLines(Path.Combine(folder, AnalyticsSink.FileName))[^1]);
        Assert.Equal(10, sink.Events.Count);
        // The last ten of State0 to State499 start at State490.
        Assert.Equal("State490", sink.Events.First().Parameters!["stateName"]);
    }

    [Fact]
    public void AFolderThatCannotBeWritten_KeepsEventsInMemory()
    {
        // A file at the folder's path makes creating the folder fail. Recording twice shows that
        // the first failure does not stop later events.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var sink = new AnalyticsSink(folder);

            sink.Record("level_start");
            sink.Record("level_start");

            Assert.Equal(2, sink.Events.Count);
        }
        finally
        {
            File.Delete(folder);
        }
    }
}
