/*
 * Checks which words TuningReader.List keeps from a JSON property and which warnings it logs on
 * the way. Read runs the reader with a temporary sink attached to the shared log and returns both
 * the list and the sink, which the theory then compares with its row.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Tests.Core;

/// <summary>A content list read entry by entry: one bad entry goes alone, a list with nothing usable gives the built-in one.</summary>
[Collection("Game")]
public sealed class TuningListTests
{
    private static readonly IReadOnlyList<string> BuiltIn = ["built-in"];

    private static (IReadOnlyList<string> List, MemoryLogSink Log) Read(string json)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The document is disposed on return, before the caller looks at the list; the kept
            // names are strings of their own, so they outlive it.
            using var document = JsonDocument.Parse(json);
            var reader = new TuningReader(document.RootElement, "Test list", "test.json");
            // An entry is a non-empty string; a second entry with the same first letter is refused.
            return (reader.List("names", "name", "a word", BuiltIn, "the built-in names",
                e => e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : null,
                (name, kept) => kept.Any(k => k[0] == name[0]) ? "starts like an earlier name" : null), sink);
        }
        finally
        {
            // Detaches the sink even when parsing throws, so later messages do not reach it. Its
            // collected entries stay readable.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Positions count from zero, so 7 in ["ash", 7, "birch"] is name 1. A missing property falls
    /// back silently, which a null log text stands for.
    /// </summary>
    [Theory]
    [InlineData("{}", "built-in", null)]
    [InlineData("{ \"names\": 3 }", "built-in", "\"names\" is not a list; using the built-in names")]
    [InlineData("{ \"names\": [] }", "built-in", "lists no usable name; using the built-in names")]
    [InlineData("{ \"names\": [1, \"\"] }", "built-in", "lists no usable name")]
    [InlineData("{ \"names\": [\"ash\", 7, \"birch\"] }", "ash,birch", "name 1 (7) needs a word; skipped")]
    [InlineData("{ \"names\": [\"ash\", \"alder\", \"birch\"] }", "ash,birch", "name 1 starts like an earlier name; skipped")]
    public void ReadsEachEntryAlone(string json, string expected, string? logged)
    {
        var (list, log) = Read(json);

        Assert.Equal(expected, string.Join(",", list));
        if (logged is null)
        {
            Assert.Empty(log.Entries);
        }
        else
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Test list 'test.json'") && e.Message.Contains(logged));
        }
    }
}
