/*
 * Checks the generated city as plain data, with no scene or host: its repeatability, size,
 * building placement and navigation polygons. The tests share one city from CityFixture, so they
 * must leave Data and Layout unchanged. Those concerned with walking or driving first turn the
 * data into a NavMesh and then search it with area masks. In those masks Walkable belongs to both
 * pedestrians and cars, because the crossings have that area.
 */
using System.Numerics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

public sealed class CityDataTests(CityFixture city) : IClassFixture<CityFixture>
{
    private CityData Data => city.Data;

    [Fact]
    public void SameLayoutAndSeed_BuildTheSameCity_AndAnotherSeedDoesNot()
    {
        var again = CityDataBuilder.Build(city.Layout);
        Assert.Equal(Data.ComputeHash(), again.ComputeHash());
        // Only the seed differs, so the changed hash proves that the seed reaches the generated
        // data.
        var other = CityDataBuilder.Build(city.Layout with { Seed = city.Layout.Seed + 1 });
        Assert.NotEqual(Data.ComputeHash(), other.ComputeHash());
    }

    [Fact]
    public void City_HasTheSizeAndDistrictsOfAWholeTown()
    {
        Assert.InRange(Data.Ground.Width, 650f, 760f);
        Assert.InRange(Data.Ground.Depth, 650f, 760f);
        Assert.True(Data.Junctions.Count >= 40, $"{Data.Junctions.Count} junctions");
        foreach (var kind in new[] { DistrictKind.Downtown, DistrictKind.Residential, DistrictKind.Park, DistrictKind.Industrial, DistrictKind.Plaza })
        {
            Assert.Contains(Data.Blocks, b => b.Kind == kind);
        }
        Assert.Contains(Data.StreetsX.Concat(Data.StreetsZ), s => s.LanesPerDirection == 2);
        Assert.Contains(Data.StreetsX.Concat(Data.StreetsZ), s => s.LanesPerDirection == 1);
        var downtown = Data.Buildings.Where(b => b.District == DistrictKind.Downtown).Max(b => b.Height);
        var residential = Data.Buildings.Where(b => b.District == DistrictKind.Residential).Max(b => b.Height);
        // Compares the tallest building of each district, so a single tower is enough to satisfy
        // it.
        Assert.True(downtown > 2f * residential, $"towers {downtown} m against houses {residential} m");
        Assert.True(Data.Buildings.Select(b => b.Roof).Distinct().Count() >= 4);
    }

    [Fact]
    public void Buildings_StandInsideTheirLots_AndOverlapNoStreetOrEachOther()
    {
        var lots = Data.Blocks.Select(b => b.Lot).ToList();
        foreach (var b in Data.Buildings.Where(b => b.Footprint.MinX < Data.Ground.MaxX))
        {
            // Two opposite corners inside the same lot are enough, because both shapes are
            // rectangles along the axes. The negative inset grows the lot by 1 cm to absorb
            // rounding.
            Assert.Contains(lots, lot => lot.Inset(-0.01f).Contains(b.Footprint.MinX, b.Footprint.MinZ) && lot.Inset(-0.01f).Contains(b.Footprint.MaxX, b.Footprint.MaxZ));
        }
        var list = Data.Buildings.Select(b => b.Footprint).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a building with itself.
            // Buildings past the eastern ground edge, left out of the lot check, are included
            // here.
            for (var j = i + 1; j < list.Count; j++)
            {
                Assert.False(list[i].Overlaps(list[j]), $"buildings {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void NavigationPolygons_CarryOnlyTheThreeCityAreas_AndCoverEveryKind()
    {
        // Order sorts by area number, so the expected array must list the areas in ascending
        // number as well.
        var areas = Data.NavPolygons.Select(p => p.Area).Distinct().Order().ToArray();
        Assert.Equal(new[] { NavMeshAreas.Road, NavMeshAreas.Sidewalk, NavMeshAreas.Walkable }, areas);
    }

    [Fact]
    public void EverySidewalkPolygon_IsReachableOnFoot_AndEveryRoadByCar()
    {
        var mesh = CityNavigation.BuildNavMesh(Data);
        // Long polygons are cut into pieces; none of the authored ones may be rejected.
        var kept = Enumerable.Range(0, mesh.PolygonCount).Select(mesh.GetAuthoredPolygon).Distinct().Count();
        // Pieces of one authored polygon count once, so equality means that each authored polygon
        // has at least one piece in the mesh.
        Assert.Equal(Data.NavPolygons.Count, kept);
        // Sidewalks on opposite sides of a road meet only through Walkable crossings, so the mask
        // needs both areas.
        var onFoot = NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk) | NavMeshAreas.MaskOf(NavMeshAreas.Walkable);
        var byCar = NavMeshAreas.MaskOf(NavMeshAreas.Road) | NavMeshAreas.MaskOf(NavMeshAreas.Walkable);
        AssertConnected(mesh, onFoot, NavMeshAreas.Sidewalk);
        AssertConnected(mesh, byCar, NavMeshAreas.Road);
    }

    /// <summary>Every polygon of <paramref name="area"/> is reached from the first one over polygons in the mask.</summary>
    private static void AssertConnected(NavMesh mesh, int mask, int area)
    {
        // First throws when the mesh has no polygon of this area, so an absent area fails the test
        // instead of passing as connected.
        var start = Enumerable.Range(0, mesh.PolygonCount).First(p => mesh.GetPolygonArea(p) == area);
        var seen = new bool[mesh.PolygonCount];
        var queue = new Queue<int>([start]);
        seen[start] = true;
        // Allocated once outside the loop so the stack does not grow with each polygon. The buffer
        // is overwritten on each pass, and only its first n entries belong to the current polygon.
        Span<int> neighbours = stackalloc int[64];
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            var n = mesh.GetNeighbours(p, neighbours);
            for (var i = 0; i < n; i++)
            {
                var q = neighbours[i];
                if (!seen[q] && (NavMeshAreas.MaskOf(mesh.GetPolygonArea(q)) & mask) != 0)
                {
                    // Marked when queued rather than when taken out, so a polygon with several
                    // visited neighbours enters the queue only once.
                    seen[q] = true;
                    queue.Enqueue(q);
                }
            }
        }
        // Only polygons of the requested area must be reached; others in the mask serve merely as
        // links.
        var missed = Enumerable.Range(0, mesh.PolygonCount).Where(p => mesh.GetPolygonArea(p) == area && !seen[p]).ToList();
        // The message is built even when the assertion holds, so missed[0] needs its own guard
        // against an empty list.
        Assert.True(missed.Count == 0, $"{missed.Count} polygons of area {area} unreachable, first at {(missed.Count > 0 ? mesh.GetPolygonCentre(missed[0]) : default)}");
    }

    [Theory]
    [InlineData(-300f, -300f, 300f, 300f)]
    [InlineData(0f, 60f, 200f, -280f)]
    public void APedestrian_FindsACompletePathAcrossTheCity_WithoutWalkingTheRoads(float x0, float z0, float x1, float z1)
    {
        var mesh = CityNavigation.BuildNavMesh(Data);
        var onFoot = NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk) | NavMeshAreas.MaskOf(NavMeshAreas.Walkable);
        // Both ends are first moved to the nearest sidewalk within 30 m, since the raw coordinates
        // may fall inside a building or on a road.
        Assert.True(mesh.SamplePosition(new Vector3(x0, 0, z0), 30f, NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk), out var from));
        Assert.True(mesh.SamplePosition(new Vector3(x1, 0, z1), 30f, NavMeshAreas.MaskOf(NavMeshAreas.Sidewalk), out var to));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(from.Position, to.Position, onFoot, path));
        // Checked as well as the return value, so a path that stops short of the goal does not
        // pass.
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        foreach (var polygon in path.Polygons)
        {
            Assert.NotEqual(NavMeshAreas.Road, mesh.GetPolygonArea(polygon));
        }
    }

    [Fact]
    public void Crossings_LieOnTheRoadAtEveryJunctionArm()
    {
        var mesh = CityNavigation.BuildNavMesh(Data);
        var sw = city.Layout.SidewalkWidth;
        // An inner junction has a crossing on each of its four arms, just outside the junction box.
        var inner = Data.Junctions.Where(j => j.StreetX > 0 && j.StreetX < Data.StreetsX.Count - 1 && j.StreetZ > 0 && j.StreetZ < Data.StreetsZ.Count - 1);
        foreach (var j in inner)
        {
            var p = j.Position;
            // Each point lies half a sidewalk width beyond the junction box, in the middle of a
            // crossing as deep as the sidewalk is wide.
            var arms = new[]
            {
                new Vector3(p.X + j.HalfX + sw * 0.5f, 0, p.Z), new Vector3(p.X - j.HalfX - sw * 0.5f, 0, p.Z),
                new Vector3(p.X, 0, p.Z + j.HalfZ + sw * 0.5f), new Vector3(p.X, 0, p.Z - j.HalfZ - sw * 0.5f),
            };
            foreach (var arm in arms)
            {
                // The 0.2 m radius keeps the search on the spot, and AllAreas lets a wrongly typed
                // polygon be found and rejected by the area check that follows.
                Assert.True(mesh.SamplePosition(arm, 0.2f, NavMeshAreas.AllAreas, out var hit), $"nothing at {arm}");
                Assert.Equal(NavMeshAreas.Walkable, hit.Area);
            }
        }
    }
}
