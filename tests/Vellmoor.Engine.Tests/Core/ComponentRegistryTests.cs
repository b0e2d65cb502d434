/*
 * Checks the registry that holds components in order: adding and removing, the array handed out
 * for walking, and stable sorting. Small records stand for components, and the results are
 * compared by name or by entry.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

public sealed class ComponentRegistryTests
{
    private sealed record Entry(string Name, int Depth);

    /// <summary>
    /// A and C share a depth, so the sort test can see whether equal entries keep their order.
    /// </summary>
    private static readonly Entry A = new("A", 2), B = new("B", 1), C = new("C", 2), D = new("D", 0);

    /// <summary>
    /// Without keepOrder the last entry fills the gap: removing B from A,B,C,D moves D into its
    /// place, giving A,D,C.
    /// </summary>
    [Theory]
    [InlineData(true, "A,C,D")]
    [InlineData(false, "A,D,C")]
    public void RegisteringTwice_AndRemovingTheAbsent_ChangeNothing_AndRemovalKeepsOrderOnlyWhenAsked(bool keepOrder, string expected)
    {
        var registry = new ComponentRegistry<Entry>(keepOrder);
        foreach (var e in new[] { A, B, C, D })
        {
            Assert.True(registry.Add(e));
        }
        registry.Dirty = false;

        Assert.False(registry.Add(A));
        // This record equals A by value but is another object, so the registry must match by
        // reference.
        Assert.False(registry.Remove(new Entry("A", 2)));
        Assert.False(registry.Dirty);

        Assert.True(registry.Remove(B));
        Assert.True(registry.Dirty);
        Assert.Equal(expected, string.Join(",", registry.Items.Select(e => e.Name)));
    }

    [Fact]
    public void Snapshot_StaysTheSameArrayUntilAChange_SoAWalkSurvivesRegistrationsDuringIt()
    {
        var registry = new ComponentRegistry<Entry>();
        registry.Add(A);
        registry.Add(B);
        var walked = new List<string>();
        var first = registry.Snapshot();
        Assert.Same(first, registry.Snapshot());
        foreach (var e in first)
        {
            walked.Add(e.Name);
            // The second pass repeats both calls, which then change nothing.
            registry.Remove(B);
            registry.Add(C);
        }
        Assert.Equal(["A", "B"], walked);
        Assert.Equal([A, C], registry.Snapshot());
    }

    [Fact]
    public void SortStable_KeepsRegistrationOrderAmongEquals()
    {
        var registry = new ComponentRegistry<Entry>();
        foreach (var e in new[] { A, B, C, D })
        {
            registry.Add(e);
        }
        registry.SortStable(static (x, y) => x.Depth.CompareTo(y.Depth));
        Assert.Equal("D,B,A,C", string.Join(",", registry.Items.Select(e => e.Name)));
        Assert.Equal(registry.Items, registry.Snapshot());
    }
}
