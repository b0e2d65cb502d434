/*
 * Checks how input bindings are read from JSON and what the loader does when the text or the file
 * is bad. One bad entry costs only that entry, while an unreadable document or a missing file
 * gives the caller's fallback map. Each outcome must also leave a log line, so the tests attach a
 * memory sink to the shared log around the call and inspect both the map and the captured entries.
 */
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tests.Input;

/// <summary>
/// The log's sinks are static state shared by the whole process, so this class joins the collection
/// for tests that touch such state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class InputMapLoadingTests
{
    private const string Good = """{ "name": "Jump", "positive": "Space" }""";

    private static InputMap Fallback() => new([new InputAxisDefinition { Name = "Horizontal", Positive = InputBinding.Of(Key.D) }]);

    /// <summary>
    /// The sink is attached before parsing so that it catches messages logged during the parse. The
    /// finally block detaches it even when parsing throws, otherwise it would go on collecting
    /// lines from later tests.
    /// </summary>
    private static (InputMap Map, MemoryLogSink Log) ParseCapturing(string json, Func<InputMap>? fallback = null)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            return (InputMap.Parse(json, "test.json", fallback), sink);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Each case breaks one rule: a missing name or button, an unknown type or key, a number out of
    /// range such as gamepad axis 9 or a dead zone of 1.5, a wrong JSON type, or an entry that is
    /// no object at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "positive": "Space" }""", "has no \"name\"")]
    [InlineData("""{ "name": "Fire3", "type": "wheel", "positive": "Space" }""", "unknown type \"wheel\"")]
    [InlineData("""{ "name": "Fire3", "positive": "Spacebar" }""", "unknown positive button \"Spacebar\"")]
    [InlineData("""{ "name": "Fire3", "positive": "gamepad 40" }""", "unknown positive button \"gamepad 40\"")]
    [InlineData("""{ "name": "Fire3", "positive": "mouse 5" }""", "unknown positive button \"mouse 5\"")]
    [InlineData("""{ "name": "Fire3" }""", "no positive or negative button")]
    [InlineData("""{ "name": "Stick", "type": "gamepadAxis" }""", "needs a gamepad \"axis\"")]
    [InlineData("""{ "name": "Stick", "type": "gamepadAxis", "axis": 9 }""", "\"axis\" 9 outside")]
    [InlineData("""{ "name": "Stick", "type": "gamepadAxis", "axis": 0, "dead": 1.5 }""", "\"dead\" 1.5 outside")]
    [InlineData("""{ "name": "Look", "type": "mouse", "axis": "z" }""", "mouse axis \"z\"")]
    [InlineData("""{ "name": "Fire3", "positive": "Space", "snap": "yes" }""", "\"snap\" that is not true or false")]
    [InlineData("""{ "name": "Fire3", "positive": "Space", "gravity": "fast" }""", "\"gravity\" that is not a number")]
    [InlineData("42", "is not an object")]
    public void BadEntry_IsLoggedAndSkipped_WhileTheGoodOnesStay(string bad, string expectedMessage)
    {
        // With two dollar signs, double braces insert a value and single braces stay literal JSON.
        // The good entry comes first, and the single definition left afterwards shows that the bad
        // one added nothing.
        var (map, log) = ParseCapturing($$"""{ "axes": [ {{Good}}, {{bad}} ] }""");
        Assert.True(map.HasAxis("Jump"));
        Assert.Single(map.Definitions);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("test.json", StringComparison.Ordinal)
            && e.Message.Contains(expectedMessage, StringComparison.Ordinal) && e.Message.Contains("entry skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownField_IsWarnedAbout_ButTheEntryIsKept()
    {
        var (map, log) = ParseCapturing("""{ "axes": [ { "name": "Jump", "positive": "Space", "colour": "red" } ] }""");
        Assert.True(map.HasAxis("Jump"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"colour\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three cases fail at different depths: text that is not JSON, an object without "axes",
    /// and a root that is an array. With a fallback the map comes from it; without one the result
    /// is an empty map, not null, and the error wording differs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "bindings": [] }""")]
    [InlineData("[]")]
    public void BrokenFile_GivesTheFallbackMap_WithAnError_OrAnEmptyMapWithoutOne(string json)
    {
        var (map, log) = ParseCapturing(json, Fallback);
        Assert.True(map.HasAxis("Horizontal"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("built-in bindings", StringComparison.Ordinal));
        var (bare, bareLog) = ParseCapturing(json);
        Assert.Empty(bare.Definitions);
        Assert.Contains(bareLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no bindings", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFile_GivesTheBuiltInMap_WithALogLine()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // A fresh GUID in the name makes sure that no such file exists, so Load has to take
            // its missing-file path.
            var path = Path.Combine(Path.GetTempPath(), $"vellmoor-missing-{Guid.NewGuid():N}.json");
            var map = InputMap.Load(path, Fallback);
            Assert.True(map.HasAxis("Horizontal"));
            Assert.Contains(sink.Entries, e => e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains("not found", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
