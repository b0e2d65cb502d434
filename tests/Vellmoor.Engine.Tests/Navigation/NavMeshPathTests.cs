/*
 * Checks path queries end to end: a small mesh is built in code, CalculatePath fills a
 * NavMeshPath, and the status, corners and polygon corridor are compared with answers that follow
 * from the mesh's geometry. Complete means the goal was reached, Partial that the path stops at
 * the reachable point nearest to it, and Invalid that no path could be started. CalculatePath
 * returns true for both of the first two, so the tests read Status as well as the result. Meshes
 * and paths are made inside each test, so no state carries over from one to the next.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    // Block (0,0)'s east sidewalk strip runs x 27..30; block (1,0)'s west strip x 40..43; the road between them
    // is x 30..40 with a crossing at z 26..30 next to the junction.
    private static readonly Vector3 EastOfBlock00 = TestNavMeshes.Sidewalk(28.5f, 20f);
    private static readonly Vector3 WestOfBlock10 = TestNavMeshes.Sidewalk(41.5f, 20f);

    /// <summary>
    /// Cost is distance times the area's weight, and that decides the rows. For pedestrians the
    /// straight 13 m line costs 1.5 + 10·5 + 1.5 = 53, while going up to z 26, over the crossing
    /// and back costs about 6.2 + 10·2 + 6.2 = 32.4, so the detour wins. For cars the straight line
    /// costs 7.5 + 10 + 7.5 = 25, and a detour could only lengthen it.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> RouteCases => new()
    {
        // name, road, sidewalk, crossing cost, expect the path to use a crossing rather than the road
        { "equal costs cut straight over the road", 1f, 1f, 1f, false },
        { "pedestrian costs take the crossing", 5f, 1f, 2f, true },
        { "car costs keep to the road", 1f, 5f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(RouteCases))]
    public void AreaCosts_ChooseBetweenRoadAndCrossing(string name, float road, float sidewalk, float walkable, bool viaCrossing)
    {
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(EastOfBlock00, WestOfBlock10, NavMeshAreas.AllAreas,
            TestNavMeshes.Costs(road, sidewalk, walkable), path), name);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var areas = path.Polygons.ToArray().Select(mesh.GetPolygonArea).ToArray();
        // The two areas must exclude each other: a path that takes the crossing may not touch a
        // road polygon, and one that takes the road may not clip the crossing.
        Assert.Equal(viaCrossing, areas.Contains(NavMeshAreas.Walkable));
        Assert.Equal(!viaCrossing, areas.Contains(NavMeshAreas.Road));
        // Exact equality holds because both ends already lie on the mesh at kerb height, so
        // snapping must leave them unmoved.
        Assert.Equal(EastOfBlock00, path.Corners[0]);
        Assert.Equal(WestOfBlock10, path.Corners[^1]);
        if (viaCrossing)
        {
            // Up the sidewalk to the crossing, over, and back down: the detour passes z 26 at least.
            Assert.Contains(path.Corners.ToArray(), c => c.Z >= 26f - 1e-3f);
        }
        else
        {
            // Start and goal only: stepping down from the kerb at 0.15 to the road at 0 and up
            // again must not add corners.
            Assert.Equal(2, path.CornerCount);
        }
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    [InlineData(true, 25)]
    public void OpenPlaza_GivesStraightPathOfTwoCorners(bool staggered, int cells)
    {
        // When staggered, odd rows begin with a 1 m cell, so cells in neighbouring rows touch
        // along half an edge and the corridor has to pass through partly shared edges.
        var mesh = TestNavMeshes.Plaza(cells, staggered);
        var path = new NavMeshPath();
        var from = new Vector3(0.5f, 0f, 0.7f);
        var to = new Vector3(cells * 2f - 0.3f, 0f, cells * 2f - 1.1f);

        Assert.True(mesh.CalculatePath(from, to, NavMeshAreas.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal([from, to], path.Corners.ToArray());
        // The ends lie in the first and last rows, so the corridor needs one polygon per row and
        // more to move sideways. Two corners over that many polygons show that the path was
        // straightened.
        Assert.True(path.PolygonCount > cells);
    }

    [Fact]
    public void PathAroundABlock_TurnsAtTheBlockCorners()
    {
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();
        // West strip of block (0,0) to its east strip, sidewalks only: around the building's north-west and
        // north-east corners (3, 27) and (27, 27), or the southern pair; the northern way is shorter from here.
        var from = TestNavMeshes.Sidewalk(1.5f, 20f);
        var to = TestNavMeshes.Sidewalk(28.5f, 20f);

        // The mask takes bits, not area indices, hence the shift. With roads and crossings shut
        // out, only this block's ring is reachable: about 38.3 m by the north against 58.1 m by
        // the south.
        Assert.True(mesh.CalculatePath(from, to, 1 << NavMeshAreas.Sidewalk, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(4, path.CornerCount);
        AssertNear(new Vector3(3f, TestNavMeshes.Kerb, 27f), path.Corners[1]);
        AssertNear(new Vector3(27f, TestNavMeshes.Kerb, 27f), path.Corners[2]);
    }

    [Fact]
    public void PathAcrossTheGrid_NeverLeavesTheCorridor()
    {
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();
        var from = TestNavMeshes.Sidewalk(1.5f, 1.5f);
        var to = TestNavMeshes.Sidewalk(108.5f, 108.5f);

        // The mask already bars roads, so the road weight of 5 plays no part; the costs only weigh
        // sidewalk against crossing.
        Assert.True(mesh.CalculatePath(from, to, TestNavMeshes.PedestrianMask, TestNavMeshes.PedestrianCosts(), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Every leg between corners stays on allowed ground: sample points along it lie on the mesh.
        for (var i = 1; i < path.CornerCount; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                // The 0.3 m reach has to cover height: a leg drawn between two kerb corners stays
                // at 0.15 while the crossing under it lies at 0.
                Assert.True(mesh.SamplePosition(p, 0.3f, TestNavMeshes.PedestrianMask, out _), $"leg {i} at {t} leaves the walkway: {p}");
            }
        }
        Assert.True(path.Length >= Vector3.Distance(from, to));
    }

    /// <summary>
    /// The first start is 0.8 m south of the sidewalk edge at z 0, within snapping range. The
    /// second is 12 m from the nearest strip and the third 19.85 m above one, both out of range. A
    /// NaN coordinate must be turned down like a distant point, not throw.
    /// </summary>
    public static TheoryData<string, Vector3, NavMeshPathStatus, bool> EndpointCases => new()
    {
        { "start a little off the mesh snaps onto it", new Vector3(15f, TestNavMeshes.Kerb, -0.8f), NavMeshPathStatus.Complete, true },
        { "start inside a building snaps to no polygon", new Vector3(15f, 0f, 15f), NavMeshPathStatus.Invalid, false },
        { "start far above the street is off the mesh", new Vector3(15f, 20f, 1.5f), NavMeshPathStatus.Invalid, false },
        { "start not a number is off the mesh", new Vector3(float.NaN, 0f, 1.5f), NavMeshPathStatus.Invalid, false },
    };

    [Theory]
    [MemberData(nameof(EndpointCases))]
    public void StartPoint_IsSnappedOrRejected(string name, Vector3 from, NavMeshPathStatus status, bool found)
    {
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();

        Assert.Equal(found, mesh.CalculatePath(from, TestNavMeshes.Sidewalk(95f, 1.5f), NavMeshAreas.AllAreas, path));

        Assert.Equal(status, path.Status);
        if (found)
        {
            // The snapped start must be both close to the requested point and on the mesh itself,
            // to within a millimetre.
            Assert.True(Vector3.Distance(path.Corners[0], from) <= mesh.SnapDistance, name);
            Assert.True(mesh.SamplePosition(path.Corners[0], 1e-3f, NavMeshAreas.AllAreas, out _), name);
        }
        else
        {
            Assert.Equal(0, path.CornerCount);
        }
    }

    [Fact]
    public void GoalOffTheMesh_GivesPartialPathToTheNearestPoint()
    {
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();
        // Deep inside block (1,1)'s building: the nearest ground is its west sidewalk strip, 9 m away.
        var goal = new Vector3(52f, 0f, 55f);

        // An unreachable goal is treated differently from an unreachable start: the call still
        // succeeds and leads as near as it can.
        Assert.True(mesh.CalculatePath(TestNavMeshes.Sidewalk(1.5f, 1.5f), goal, TestNavMeshes.PedestrianMask, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        AssertNear(new Vector3(43f, TestNavMeshes.Kerb, 55f), path.Corners[^1]);
    }

    [Fact]
    public void GoalOnAnUnconnectedIsland_GivesPartialPathToTheReachableSideNearestIt()
    {
        var builder = new NavMeshBuilder();
        // The first two rectangles share the edge at x 10; the third stands 5 m beyond the second,
        // so nothing links them.
        builder.AddRectangle(0f, 0f, 10f, 4f, 0f, NavMeshAreas.Sidewalk);
        builder.AddRectangle(10f, 0f, 20f, 4f, 0f, NavMeshAreas.Sidewalk);
        builder.AddRectangle(25f, 0f, 30f, 4f, 0f, NavMeshAreas.Sidewalk);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(27f, 0f, 3f), NavMeshAreas.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        AssertNear(new Vector3(20f, 0f, 3f), path.Corners[^1]);
        // Polygon indices follow the order of the AddRectangle calls, so the corridor is the first
        // two rectangles and leaves out index 2, the one holding the goal.
        Assert.Equal([0, 1], path.Polygons.ToArray());
    }

    [Fact]
    public void IslandBesideACity_GivesPartialPathToTheNearestShore()
    {
        // Large enough for the search's landmark tables, which must cope with polygons they cannot reach.
        var builder = TestNavMeshes.BuildStreetGrid(new NavMeshBuilder(), 3);
        var island = builder.AddRectangle(130f, 40f, 140f, 50f, 0f, NavMeshAreas.Walkable);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(TestNavMeshes.Sidewalk(1.5f, 1.5f), new Vector3(135f, 0f, 45f), NavMeshAreas.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The city ends at x 110, so the nearest shore is straight across from the goal at the
        // same z, on the east sidewalk of block (2,1).
        AssertNear(new Vector3(110f, TestNavMeshes.Kerb, 45f), path.Corners[^1]);
        Assert.DoesNotContain(island, path.Polygons.ToArray());

        // Within the island a path must still be found, although the city cannot reach it. Reusing
        // the same path object also checks that the earlier Partial result is replaced.
        Assert.True(mesh.CalculatePath(new Vector3(131f, 0f, 41f), new Vector3(139f, 0f, 49f), NavMeshAreas.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1 << 20)]
    public void MaskWithNoPolygons_IsInvalid(int mask)
    {
        // The grid holds only road, sidewalk and crossing polygons, so neither an empty mask nor
        // bit 20 allows any of them, and even a start lying on the mesh has nothing to snap to.
        var mesh = TestNavMeshes.StreetGrid();
        var path = new NavMeshPath();

        Assert.False(mesh.CalculatePath(TestNavMeshes.Sidewalk(1.5f, 1.5f), TestNavMeshes.Sidewalk(95f, 1.5f), mask, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void SameQueries_GiveTheSameCorners_OnSeparatelyBuiltMeshes()
    {
        // Builds everything afresh, including the seeded random source, so two runs share no
        // objects and differ only if building or searching is not deterministic.
        string Run()
        {
            var mesh = TestNavMeshes.StreetGrid();
            var random = new EngineRandom(7);
            var path = new NavMeshPath();
            var text = new System.Text.StringBuilder();
            for (var i = 0; i < 200; i++)
            {
                var from = new Vector3(random.Range(0f, 110f), 0f, random.Range(0f, 110f));
                var to = new Vector3(random.Range(0f, 110f), 0f, random.Range(0f, 110f));
                // The result is ignored on purpose: points inside buildings may give Invalid or
                // Partial, and those outcomes must repeat too.
                mesh.CalculatePath(from, to, NavMeshAreas.AllAreas, TestNavMeshes.PedestrianCosts(), path);
                text.Append(path.Status).Append(':');
                foreach (var c in path.Corners)
                {
                    // The round-trip format keeps the full float value, so a difference in the
                    // last bit changes the text.
                    text.Append(c.X.ToString("R")).Append(',').Append(c.Z.ToString("R")).Append(';');
                }
                text.Append('\n');
            }
            return text.ToString();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Guards against two runs agreeing merely because no query succeeded.
        Assert.Contains("Complete", first);
    }

    [Fact]
    public void EmptyMesh_AnswersEveryQueryWithoutAPath()
    {
        var mesh = NavMesh.CreateEmpty();
        var path = new NavMeshPath();

        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, NavMeshAreas.AllAreas, path));
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f, NavMeshAreas.AllAreas, out var hit));
        // A miss reports polygon -1, since 0 is a valid index.
        Assert.Equal(-1, hit.Polygon);
    }

    /// <summary>
    /// Compares in three dimensions, so a wrong height fails as well. A NaN in either point fails
    /// too, because its distance is not &lt;= the tolerance. The sampling tests use it as well.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
