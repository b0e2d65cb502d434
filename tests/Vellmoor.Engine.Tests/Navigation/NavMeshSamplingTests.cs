/*
 * Checks SamplePosition, which finds the nearest point of the mesh within a reach and an area
 * mask, and the lookup from area names to indices and masks. A table of cases pins down exact
 * answers on the street grid, and a seeded random test then compares the query with a plain scan
 * over the polygons. The scan serves as the reference because it shares no search code with the
 * query, only the mesh's own polygon data.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

public sealed class NavMeshSamplingTests
{
    /// <summary>
    /// Area constants are indices, while queries take one bit per area: sidewalk is index 4, so its
    /// mask is 16.
    /// </summary>
    private const int SidewalkOnly = 1 << NavMeshAreas.Sidewalk;
    private const int RoadOnly = 1 << NavMeshAreas.Road;

    /// <summary>
    /// The point (35, 0, 15) lies midway between sidewalks at x 30 and x 40, about 5 m from both,
    /// so a reach of 6 hits and 4 misses; the expected x of 30 also pins which side wins the tie.
    /// The long-reach building case uses z 14 to avoid such a tie: the south strip is 11 m away,
    /// the others 12 or 13. A negative reach misses even when the point lies on the mesh.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, bool, int, Vector3> Cases => new()
    {
        // name, point, max distance, mask, hit, area, position
        { "on the road, any area", new Vector3(35f, 0f, 15f), 1f, NavMeshAreas.AllAreas, true, NavMeshAreas.Road, new Vector3(35f, 0f, 15f) },
        { "on the road, sidewalks only, reaches the kerb", new Vector3(35f, 0f, 15f), 6f, SidewalkOnly, true, NavMeshAreas.Sidewalk, new Vector3(30f, TestNavMeshes.Kerb, 15f) },
        { "on the road, sidewalks only, too short", new Vector3(35f, 0f, 15f), 4f, SidewalkOnly, false, 0, default },
        { "above the sidewalk drops onto it", new Vector3(15f, 1.2f, 1.5f), 2f, NavMeshAreas.AllAreas, true, NavMeshAreas.Sidewalk, new Vector3(15f, TestNavMeshes.Kerb, 1.5f) },
        { "inside a building, short reach", new Vector3(15f, 0f, 15f), 2f, NavMeshAreas.AllAreas, false, 0, default },
        { "inside a building, long reach", new Vector3(15f, TestNavMeshes.Kerb, 14f), 20f, NavMeshAreas.AllAreas, true, NavMeshAreas.Sidewalk, new Vector3(15f, TestNavMeshes.Kerb, 3f) },
        { "on the sidewalk, roads only, nearest road edge", new Vector3(28.5f, TestNavMeshes.Kerb, 10f), 3f, RoadOnly, true, NavMeshAreas.Road, new Vector3(30f, 0f, 10f) },
        { "crossing by name mask", new Vector3(35f, 0f, 28f), 0.5f, 1 << NavMeshAreas.Walkable, true, NavMeshAreas.Walkable, new Vector3(35f, 0f, 28f) },
        { "outside the city", new Vector3(-50f, 0f, -50f), 10f, NavMeshAreas.AllAreas, false, 0, default },
        { "outside the city, unlimited reach", new Vector3(-50f, 0f, 1.5f), float.PositiveInfinity, NavMeshAreas.AllAreas, true, NavMeshAreas.Sidewalk, new Vector3(0f, TestNavMeshes.Kerb, 1.5f) },
        { "negative distance", new Vector3(35f, 0f, 15f), -1f, NavMeshAreas.AllAreas, false, 0, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SamplePosition_FindsTheNearestAllowedPointWithinReach(string name, Vector3 point, float maxDistance, int mask,
        bool expectHit, int area, Vector3 position)
    {
        var mesh = TestNavMeshes.StreetGrid();

        Assert.Equal(expectHit, mesh.SamplePosition(point, maxDistance, mask, out var hit));

        Assert.Equal(expectHit, hit.Hit);
        // On a miss only the Hit flag is checked; the area and position in those rows are fillers.
        if (expectHit)
        {
            Assert.Equal(area, hit.Area);
            NavMeshPathTests.AssertNear(position, hit.Position);
            Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 3);
            Assert.True(hit.Distance <= maxDistance, name);
            // The hit's mask is the single bit of the area found, not the mask passed to the
            // query.
            Assert.Equal(1 << area, hit.Mask);
        }
    }

    [Fact]
    public void SamplePosition_AgreesWithAScanOfEveryPolygon()
    {
        // Every polygon of the street grid is a flat rectangle, so its nearest point is the clamped point.
        var mesh = TestNavMeshes.StreetGrid();
        var random = new EngineRandom(3);
        for (var i = 0; i < 300; i++)
        {
            // The grid spans 0 to 110, so points fall up to 10 m outside it and from below the
            // road to well above the kerb, giving both hits and misses.
            var p = new Vector3(random.Range(-10f, 120f), random.Range(-1f, 2f), random.Range(-10f, 120f));
            var mask = random.Range(0, 2) == 0 ? NavMeshAreas.AllAreas : TestNavMeshes.PedestrianMask;
            var found = mesh.SamplePosition(p, 8f, mask, out var hit);

            var best = float.PositiveInfinity;
            for (var poly = 0; poly < mesh.PolygonCount; poly++)
            {
                if ((mask & (1 << mesh.GetPolygonArea(poly))) == 0)
                {
                    continue;
                }
                var v = mesh.GetPolygonVertices(poly);
                // Three vertices are enough for the bounds, as any three corners of an
                // axis-aligned rectangle include two opposite ones. The rectangle is flat, so min
                // and max share one height and clamping also moves the point onto the surface.
                var min = Vector3.Min(Vector3.Min(v[0], v[1]), v[2]);
                var max = Vector3.Max(Vector3.Max(v[0], v[1]), v[2]);
                best = MathF.Min(best, Vector3.Distance(p, Vector3.Clamp(p, min, max)));
            }
            // If the mask or the distance leaves nothing in reach, best is above 8 and the query
            // must report a miss too.
            Assert.Equal(best <= 8f, found);
            if (found)
            {
                Assert.Equal(best, hit.Distance, 3);
            }
        }
    }

    [Fact]
    public void AreaNames_MapToTheGamesIndices()
    {
        var mesh = TestNavMeshes.StreetGrid();

        // Literal numbers are used instead of the NavMeshAreas constants, so renumbering those
        // fails here. An unknown name gives index -1 but mask 0, which allows no area.
        Assert.Equal(3, mesh.GetAreaFromName("Road"));
        Assert.Equal(4, mesh.GetAreaFromName("Sidewalk"));
        Assert.Equal(5, mesh.GetAreaFromName("Walkable"));
        Assert.Equal(-1, mesh.GetAreaFromName("Water"));
        Assert.Equal(0, mesh.GetAreaMask("Water"));
        Assert.Equal(1 << 4, mesh.GetAreaMask("Sidewalk"));
    }
}
