/*
 * Checks which folder Resolve picks: a non-empty override as it stands, then an absolute
 * XDG_DATA_HOME, then .local/share under HOME. Only the last two get vellmoor appended.
 */
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(null, "/xdg/data", "/home/ana", "/xdg/data/vellmoor")]
    [InlineData(null, null, "/home/ana", "/home/ana/.local/share/vellmoor")]
    [InlineData(null, "", "/home/ana", "/home/ana/.local/share/vellmoor")]
    [InlineData(null, "  ", "/home/ana", "/home/ana/.local/share/vellmoor")]
    [InlineData(null, "relative/data", "/home/ana", "/home/ana/.local/share/vellmoor")]
    [InlineData("/games/save", "/xdg/data", "/home/ana", "/games/save")]
    [InlineData("", "/xdg/data", "/home/ana", "/xdg/data/vellmoor")]
    public void Resolve_PrefersTheOverride_ThenAnAbsoluteXdgDataHome_ThenHome(string? overrideFolder, string? xdg,
        string? home, string expected)
    {
        // Resolve reads variables through the function it is given, so the machine's real
        // environment plays no part.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(overrideFolder, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void RelativeOverride_IsMadeAbsoluteAgainstTheWorkingFolder()
    {
        // Every variable reads as null here, so the result can come only from the override and the
        // working folder.
        var resolved = DataFolder.Resolve("saves/here", _ => null);
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "here"), resolved);
    }
}
