/*
 * Checks the static table that maps layer names to layer numbers and masks, including the entries
 * it refuses. A test passes an array to SetLayerNames, where the index is the layer, and reads it
 * back through the lookups. Table and log sinks are shared by the whole process, so the class
 * joins an xUnit collection, whose classes do not run in parallel with each other, and puts the
 * state back after each test.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class LayerTableTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the sink starts empty and hears just that
    /// test's messages.
    /// </summary>
    public LayerTableTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Restores the one-name table, so names set here do not leak into later tests.
        LayerMask.SetLayerNames(["Default"]);
    }

    [Fact]
    public void WithoutATable_OnlyTheDefaultLayerHasAName()
    {
        LayerMask.SetLayerNames(["Default"]);
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // The two lookups report a miss differently: −1 for an unknown name, an empty string for a
        // layer without a name.
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(14));
        Assert.Equal(LayerMask.None, LayerMask.GetMask("Ground"));
    }

    [Fact]
    public void TheTableSetUpAtStart_NamesLayersByPosition_AndMasksFollowIt()
    {
        // Empty and null entries still take up a position, so Ground is layer 4. " Water " is
        // stored without its spaces.
        LayerMask.SetLayerNames(["Default", "", " Water ", null, "Ground"]);
        Assert.Equal(2, LayerMask.NameToLayer("Water"));
        Assert.Equal(4, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Ground", LayerMask.LayerToName(4));
        Assert.Equal(string.Empty, LayerMask.LayerToName(1));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        // An empty name must not match the unnamed layers 1 or 3.
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // Bits 0 and 4 give 17. The order of the names does not matter, and the unknown one adds
        // no bit.
        Assert.Equal(new LayerMask(1 << 0 | 1 << 4), LayerMask.GetMask("Ground", "Default", "Nowhere"));
    }

    [Fact]
    public void ATakenName_OrALayerPastTheLast_IsLoggedAndLeftOut()
    {
        // 33 entries run from index 0 to 32, one past the last layer, 31.
        var names = new string?[33];
        names[0] = "Default";
        names[3] = "Ground";
        names[7] = "Ground";
        names[32] = "Overflow";
        LayerMask.SetLayerNames(names);
        // The first use of a name wins; layer 7 stays unnamed instead of taking it over.
        Assert.Equal(3, LayerMask.NameToLayer("Ground"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(7));
        Assert.Equal(-1, LayerMask.NameToLayer("Overflow"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Ground\" names layer 3 already", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Overflow\" would be layer 32", StringComparison.Ordinal));
    }
}
