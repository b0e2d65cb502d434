using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

/// <summary>
/// Speed work on the path search must not buy its speed with longer walks. A fixed set of random trips across an
/// 8 × 8 street grid (large enough for the search's landmark tables) is measured against the totals the search gave
/// before that work, to a hair over float noise.
/// </summary>
public sealed class NavMeshRouteLengthTests
{
    private const int Blocks = 8;
    private const int Trips = 300;

    public static TheoryData<string, float, float, float, double> ReferenceTotals => new()
    {
        // name, road, sidewalk, crossing cost, total corner-polyline length of the trips in metres
        { "pedestrians", 5f, 1f, 2f, 57381.72 },
        { "cars", 1f, 5f, 1f, 55350.28 },
        { "equal costs", 1f, 1f, 1f, 53357.71 },
    };

    [Theory]
    [MemberData(nameof(ReferenceTotals))]
    public void RandomTripsAcrossTheGrid_AreNoLongerInTotalThanTheReference(string name, float road, float sidewalk,
        float walkable, double reference)
    {
        var mesh = TestNavMeshes.StreetGrid(Blocks);
        var costs = TestNavMeshes.Costs(road, sidewalk, walkable);
        var path = new NavMeshPath();
        var random = new EngineRandom(2024);
        var extent = Blocks * 40f;
        var total = 0.0;
        var trips = 0;
        while (trips < Trips)
        {
            var from = new Vector3(random.Range(0f, extent), 0f, random.Range(0f, extent));
            var to = new Vector3(random.Range(0f, extent), 0f, random.Range(0f, extent));
            if (!mesh.SamplePosition(from, 6f, NavMeshAreas.AllAreas, out var a)
                || !mesh.SamplePosition(to, 6f, NavMeshAreas.AllAreas, out var b))
            {
                continue;
            }
            Assert.True(mesh.CalculatePath(a.Position, b.Position, NavMeshAreas.AllAreas, costs, path), name);
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            total += path.Length;
            trips++;
        }

        Assert.True(total <= reference * (1 + 1e-5), $"{name}: {total:F2} m against {reference:F2} m");
    }
}
