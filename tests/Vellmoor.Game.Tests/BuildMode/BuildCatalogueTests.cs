/*
 * Checks how the build catalogue is read from JSON: the shipped file must match the library in
 * code, bad entries must drop out one by one, and an unusable file must give the defaults.
 * CoreFixture collects the log, so the tests can also count the complaints.
 */
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.BuildMode;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other, which matters
/// because the fixtures work on static state.
/// </summary>
[Collection("Game")]
public sealed class BuildCatalogueTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInLibrary()
    {
        var shipped = BuildCatalogue.Load(BuildCatalogue.DefaultPath);
        Assert.Equal(BuildCatalogue.DefaultEntries, shipped.Entries);
        Assert.Equal(BuildCatalogue.Defaults.PreviewOpacity, shipped.PreviewOpacity);
        Assert.Empty(core.LogSink.Entries);
    }

    [Fact]
    public void BadEntriesAreSkipped_AndABrokenFileGivesTheBuiltInLibrary()
    {
        var catalogue = BuildCatalogue.Parse("""
            { "previewOpacity": 2,
              "entries": [
                { "name": "Ramp", "cost": 5, "model": "Ramp" },
                { "name": "Box", "cost": 5, "model": "Crate", "mass": 3 },
                { "name": "Ghost", "cost": 5, "model": "Spaceship" },
                { "name": "Free", "cost": -5, "model": "Ramp" },
                { "name": "Heavy", "cost": 5, "model": "Crate", "mass": "lots" },
                { "name": "Both", "cost": 5, "model": "Crate", "character": "Zombie" },
                { "name": "Dog", "cost": 5, "character": "Dog" },
                { "name": "Z", "cost": 5, "character": "Zombie" },
                7
              ] }
            """, "test");
        Assert.Equal(BuildCatalogue.Defaults.PreviewOpacity, catalogue.PreviewOpacity);
        Assert.Equal([new BuildEntry("Ramp", 5, "Ramp"), new BuildEntry("Box", 5, "Crate", 3f), new BuildEntry("Z", 5, null, Character: "Zombie")],
            catalogue.Entries);
        // Six entries are dropped (Ghost, Free, Heavy, Both, Dog and the bare 7) and the opacity
        // of 2 is replaced by the default, which makes seven log entries.
        Assert.Equal(7, core.LogSink.Entries.Count);
        // The fallback is the Defaults instance itself, not an equal copy. The text "null" is
        // valid JSON but holds no catalogue, so it ends the same way as a missing file.
        Assert.Same(BuildCatalogue.Defaults, BuildCatalogue.Load("/nonexistent/build.json"));
        Assert.Same(BuildCatalogue.Defaults, BuildCatalogue.Parse("null", "test"));
    }
}
