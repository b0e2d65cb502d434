using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>Street furniture over the whole shipped city: nothing stands in anything else.</summary>
[Collection("Game")]
public sealed class PropClearanceTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void NoTwoPropsInTheCity_Overlap()
    {
        var props = city.Data.Props;
        var clashes = new List<string>();
        // Sorted along x, each prop is checked against the ones within the widest reach ahead of it.
        var sorted = props.OrderBy(p => p.Position.X).ToArray();
        var widest = props.Max(p => p.ClearanceRadius) * 2f;
        for (var i = 0; i < sorted.Length; i++)
        {
            for (var j = i + 1; j < sorted.Length && sorted[j].Position.X - sorted[i].Position.X < widest; j++)
            {
                if (PropData.Overlap(sorted[i], sorted[j]))
                {
                    clashes.Add($"{sorted[i].Kind} at {sorted[i].Position} and {sorted[j].Kind} at {sorted[j].Position}");
                }
            }
        }
        Assert.True(clashes.Count == 0, $"{clashes.Count} overlapping props, e.g. {string.Join("; ", clashes.Take(5))}");
        // The rule thins the furniture, it does not empty the streets.
        Assert.True(props.Count(p => p.Kind == PropKind.Tree) > 300);
        Assert.True(props.Count(p => p.Kind == PropKind.Lamp) > 200);
    }

    [Theory]
    [InlineData(PropKind.Lamp, 0f, PropKind.Tree, 2.0f, true)] // a pole inside a crown
    [InlineData(PropKind.Lamp, 0f, PropKind.Tree, 2.6f, false)]
    [InlineData(PropKind.Bench, 0f, PropKind.Bin, 1.1f, true)] // a bin pressed into the bench's end
    [InlineData(PropKind.Bench, 0f, PropKind.Bin, 1.3f, false)]
    [InlineData(PropKind.Bollard, 0f, PropKind.Bollard, 0.45f, false)]
    public void Overlap_ComparesTheDistanceWithBothReaches(PropKind a, float ax, PropKind b, float bx, bool overlap)
    {
        var first = new PropData(a, new(ax, 0f, 0f), 0f, 1f);
        var second = new PropData(b, new(bx, 0f, 0f), 0f, 1f);
        Assert.Equal(overlap, PropData.Overlap(first, second));
        Assert.Equal(overlap, PropData.Overlap(second, first));
    }
}
