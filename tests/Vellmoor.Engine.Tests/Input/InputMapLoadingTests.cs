using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tests.Input;

public sealed class InputMapLoadingTests
{
    private const string Good = """{ "name": "Jump", "positive": "Space" }""";

    private static (InputMap Map, MemoryLogSink Log) ParseCapturing(string json)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            return (InputMap.Parse(json, "test.json"), sink);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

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

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "bindings": [] }""")]
    [InlineData("[]")]
    public void BrokenFile_GivesTheBuiltInMap_WithAnError(string json)
    {
        var (map, log) = ParseCapturing(json);
        Assert.True(map.HasAxis("Horizontal"));
        Assert.True(map.HasAxis("PSR2"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("built-in bindings", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFile_GivesTheBuiltInMap_WithALogLine()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"vellmoor-missing-{Guid.NewGuid():N}.json");
            var map = InputMap.Load(path);
            Assert.True(map.HasAxis("Jump"));
            Assert.Contains(sink.Entries, e => e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains("not found", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ShippedFile_LoadsWithoutComplaint_AndMatchesTheBuiltInMap()
    {
        var path = Path.Combine(RepositoryRoot(), "content", "input.json");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        InputMap map;
        try
        {
            map = InputMap.Load(path);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.DoesNotContain(sink.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(InputMap.DefaultDefinitions(), map.Definitions);
    }

    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("Mouse X")]
    [InlineData("Mouse Y")]
    [InlineData("Mouse ScrollWheel")]
    [InlineData("Jump")]
    [InlineData("Submit")]
    [InlineData("Cancel")]
    [InlineData("Interact")]
    [InlineData("Fire1")]
    [InlineData("Fire2")]
    [InlineData("HorizontalJoystick", "VerticalJoystick", "SubmitJoystick", "Joystick Options", "Mouse X Joystick", "Mouse Y Joystick",
        "YJoystick", "AJoystick", "XJoystick", "LeftStickClickJoystick", "RightStickClickJoystick", "LeftTriggerJoystick",
        "RightTriggerJoystick", "BJoystick", "BackJoystick")]
    [InlineData("PS Left Stick Horizontal", "PS Left Stick Vertical", "PSX", "PS Options", "PS Right Stick Horizontal",
        "PS Right Stick Vertical", "PSSquare", "PSTriangle", "PSL1", "PSL3", "PSR3", "PSL2", "PSR2", "PSCircle")]
    public void BuiltInMap_DefinesEveryNameTheGameReads(params string[] names)
    {
        var map = InputMap.Defaults();
        Assert.All(names, name => Assert.True(map.HasAxis(name), name));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vellmoor.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found");
    }
}
