/*
 * Checks how NavMeshBuilder turns authored polygons into a mesh: which edges become links, which
 * input is refused, and how large polygons are cut into pieces. Tests add shapes, call Build, then
 * query neighbours, sampling and paths on the result, since a link only matters if a route can use
 * it. Polygon numbers returned while adding are compared with those in the built mesh; once pieces
 * are cut the numbers differ, and GetAuthoredPolygon maps a piece back to its source.
 */
using System.Numerics;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

/// <summary>
/// Log sinks are process-wide, so this class joins the static-state collection, whose test classes
/// xUnit does not run in parallel with one another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class NavMeshBuilderTests
{
    [Fact]
    public void SidewalkEdge_MeetingSeveralCrossings_LinksToEachAlongItsOverlap()
    {
        var builder = new NavMeshBuilder();
        var strip = builder.AddRectangle(0f, 0f, 30f, 3f, TestNavMeshes.Kerb, NavMeshAreas.Sidewalk);
        // Three crossings leave the strip's north edge; the middle one hangs past the strip's end.
        var crossings = new[]
        {
            builder.AddRectangle(2f, 3f, 6f, 13f, 0f, NavMeshAreas.Walkable),
            builder.AddRectangle(12f, 3f, 16f, 13f, 0f, NavMeshAreas.Walkable),
            builder.AddRectangle(28f, 3f, 34f, 13f, 0f, NavMeshAreas.Walkable),
        };
        var mesh = builder.Build();
        Span<int> neighbours = stackalloc int[8];

        var count = mesh.GetNeighbours(strip, neighbours);

        // Sorted before comparing, because the order in which neighbours are listed is not part of
        // the check.
        Assert.Equal(crossings, neighbours[..count].ToArray().Order().ToArray());
        foreach (var crossing in crossings)
        {
            // A count of 1 also shows that the crossings are not linked to one another.
            Assert.Equal(1, mesh.GetNeighbours(crossing, neighbours));
            Assert.Equal(strip, neighbours[0]);
        }
        // The portal onto the overhanging crossing is only the 2 m the two edges share: a path to a point beyond the
        // strip's end turns at the strip's corner.
        var path = new NavMeshPath();
        // The straight line would reach z = 3 at x = 30.4, just past the strip's end at 30 and
        // outside the shared stretch from 28 to 30, so the path has to bend.
        Assert.True(mesh.CalculatePath(new Vector3(20f, TestNavMeshes.Kerb, 1f), new Vector3(33f, 0f, 3.5f), NavMeshAreas.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(3, path.CornerCount);
        NavMeshPathTests.AssertNear(new Vector3(30f, TestNavMeshes.Kerb, 3f), path.Corners[1]);
    }

    /// <summary>
    /// Pairs of polygons around the joining limits: a 0.15 m step and a 3 cm gap still join, while
    /// a 1 m step and a 20 cm gap do not. A single shared point has no width to walk through, and
    /// winding does not matter.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[], bool> JoinCases => new()
    {
        { "shared edge", Rect(0f, 0f, 4f, 4f, 0f), Rect(4f, 0f, 8f, 4f, 0f), true },
        { "kerb step of 0.15 m", Rect(0f, 0f, 4f, 4f, 0.15f), Rect(4f, 0f, 8f, 4f, 0f), true },
        { "step of a metre", Rect(0f, 0f, 4f, 4f, 1f), Rect(4f, 0f, 8f, 4f, 0f), false },
        { "gap of 3 cm welds", Rect(0f, 0f, 4f, 4f, 0f), Rect(4.03f, 0f, 8f, 4f, 0f), true },
        { "gap of 20 cm", Rect(0f, 0f, 4f, 4f, 0f), Rect(4.2f, 0f, 8f, 4f, 0f), false },
        { "touching at one corner", Rect(0f, 0f, 4f, 4f, 0f), Rect(4f, 4f, 8f, 8f, 0f), false },
        { "half the edge", Rect(0f, 0f, 4f, 4f, 0f), Rect(4f, 2f, 8f, 6f, 0f), true },
        { "wound the other way", Rect(0f, 0f, 4f, 4f, 0f), [.. Rect(4f, 0f, 8f, 4f, 0f).Reverse()], true },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void Polygons_AreJoinedOnlyAlongSharedWalkableEdges(string name, Vector3[] a, Vector3[] b, bool joined)
    {
        var builder = new NavMeshBuilder();
        builder.AddPolygon(a, NavMeshAreas.Walkable);
        builder.AddPolygon(b, NavMeshAreas.Walkable);
        var mesh = builder.Build();
        var path = new NavMeshPath();

        Assert.Equal(joined ? 1 : 0, mesh.GetNeighbours(0, stackalloc int[4]));
        mesh.CalculatePath(Centre(a), Centre(b), NavMeshAreas.AllAreas, path);
        // Checks the route as well as the link. Without a join the path may still come back as
        // partial, so only Complete counts as joined.
        Assert.True((path.Status == NavMeshPathStatus.Complete) == joined, name);
    }

    /// <summary>
    /// Each entry breaks one rule, paired with a fragment of the warning it should cause. The shape
    /// cases use the valid area 4, so the area check cannot hide the reason being tested. The
    /// repeated-point case lists four vertices but only two distinct positions.
    /// </summary>
    public static TheoryData<string, Vector3[], int, string> RejectCases => new()
    {
        { "area out of range", Rect(0f, 0f, 1f, 1f, 0f), 32, "outside 0..31" },
        { "negative area", Rect(0f, 0f, 1f, 1f, 0f), -1, "outside 0..31" },
        { "two vertices", [new(0f, 0f, 0f), new(1f, 0f, 0f)], 4, "fewer than three" },
        { "a repeated point", [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 0f)], 4, "fewer than three" },
        { "all on one line", [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)], 4, "no area" },
        { "not a number", [new(0f, 0f, 0f), new(1f, float.NaN, 0f), new(1f, 0f, 1f)], 4, "not a finite number" },
        { "an L shape", [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 2f), new(0f, 0f, 2f)], 4, "not convex" },
    };

    [Theory]
    [MemberData(nameof(RejectCases))]
    public void BadPolygon_IsSkippedWithAWarning(string name, Vector3[] vertices, int area, string message)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var builder = new NavMeshBuilder();
            // A good polygon goes in first, to show that a refused one neither disturbs it nor
            // takes up a place in the mesh.
            var kept = builder.AddRectangle(10f, 10f, 12f, 12f, 0f, NavMeshAreas.Sidewalk);

            Assert.Equal(-1, builder.AddPolygon(vertices, area));

            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(message, StringComparison.Ordinal));
            var mesh = builder.Build();
            Assert.Equal(1, mesh.PolygonCount);
            Assert.True(mesh.SamplePosition(new Vector3(11f, 0f, 11f), 0.1f, NavMeshAreas.AllAreas, out var hit), name);
            Assert.Equal(kept, hit.Polygon);
        }
        finally
        {
            // The sink must come off even when an assertion throws, or it would keep collecting
            // messages from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(8f)]
    [InlineData(100f)]
    public void CutIntoPieces_TheMeshCoversTheSameGround(float pieceSize)
    {
        var authored = TestNavMeshes.StreetGrid();
        var builder = TestNavMeshes.BuildStreetGrid(new NavMeshBuilder(), 3);
        // Set after the grid was added and still applied to it, because the cutting happens in
        // Build.
        builder.MaxPieceSize = pieceSize;
        // A slanted polygon too, so cuts cross edges that are not on the grid.
        var slanted = builder.AddPolygon([new(120f, 0f, 0f), new(150f, 0f, 5f), new(140f, 0.5f, 30f), new(118f, 0.2f, 22f)], NavMeshAreas.Walkable);
        var cut = builder.Build();

        // One total per authored polygon. Pieces add their area to their source, so lost or
        // doubled ground shows as a wrong sum.
        var areaBySource = new double[builder.PolygonCount];
        for (var p = 0; p < cut.PolygonCount; p++)
        {
            var v = cut.GetPolygonVertices(p);
            var extent = Vector3.Max(v.ToArray().Aggregate(Vector3.Max) - v.ToArray().Aggregate(Vector3.Min), Vector3.Zero);
            // Only the width along X is checked, and the 100 m case is exempt.
            Assert.True(extent.X <= pieceSize + 1e-3f || pieceSize >= 100f, $"piece {p} is {extent.X} m across");
            areaBySource[cut.GetAuthoredPolygon(p)] += Area(v);
        }
        for (var a = 0; a < authored.PolygonCount; a++)
        {
            Assert.Equal(Area(authored.GetPolygonVertices(a)), areaBySource[a], 2);
        }
        // The slanted polygon covers 650 square metres seen from above, and its pieces must add up
        // to that.
        Assert.Equal(Area([new(120f, 0f, 0f), new(150f, 0f, 5f), new(140f, 0.5f, 30f), new(118f, 0.2f, 22f)]), areaBySource[slanted], 2);

        // Same ground, same route: round the block's corners.
        var path = new NavMeshPath();
        Assert.True(cut.CalculatePath(TestNavMeshes.Sidewalk(1.5f, 20f), TestNavMeshes.Sidewalk(28.5f, 20f), 1 << NavMeshAreas.Sidewalk, path));
        // Start, two block corners and goal: seams between pieces must not add corners of their
        // own.
        Assert.Equal(4, path.CornerCount);
        NavMeshPathTests.AssertNear(new Vector3(3f, TestNavMeshes.Kerb, 27f), path.Corners[1]);
        NavMeshPathTests.AssertNear(new Vector3(27f, TestNavMeshes.Kerb, 27f), path.Corners[2]);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void CarOnARoadCutIntoPieces_BlocksOnlyTheGroundUnderIt(float pieceSize, bool laneStaysOpen)
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var builder = TestNavMeshes.BuildStreetGrid(new NavMeshBuilder(), 3);
        builder.MaxPieceSize = pieceSize;
        var mesh = builder.Build();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        var roadOnly = 1 << NavMeshAreas.Road;
        // Fetched before the car is placed, since sampling skips blocked polygons.
        var beside = NavMeshObstacleTests.Polygon(mesh, new Vector3(37f, 0f, 15f));

        // A car parked in the west lane of the road x 30..40.
        NavMeshObstacleTests.Obstacle(NavMeshObstacleShape.Box, new Vector3(33f, 0.75f, 15f), new Vector3(1.8f, 1.5f, 4.5f));

        // The car covers x 32.1 to 33.9. Uncut, the road is blocked as a whole and x 37 goes with
        // it; with 5 m pieces, x 37 lies on a piece the car does not touch.
        Assert.Equal(laneStaysOpen, !mesh.IsBlocked(beside));
        Assert.Equal(laneStaysOpen, mesh.SamplePosition(new Vector3(37f, 0f, 15f), 0.1f, roadOnly, out _));
    }

    /// <summary>
    /// Shoelace formula on X and Z, so slopes count by their ground plan. The index wraps to close
    /// the outline, and the absolute value makes winding irrelevant: a 4 by 4 square gives 16
    /// either way.
    /// </summary>
    private static double Area(ReadOnlySpan<Vector3> polygon)
    {
        var sum = 0.0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        return Math.Abs(sum) * 0.5;
    }

    [Fact]
    public void AreaNames_CanBeRenamedAndAdded()
    {
        var builder = new NavMeshBuilder();
        builder.SetAreaName(7, "Park");
        // A null name removes the built-in one, so looking up "Road" gives -1; index 40 lies
        // outside the area range and is ignored.
        builder.SetAreaName(NavMeshAreas.Road, null);
        builder.SetAreaName(40, "Nowhere");
        var mesh = builder.Build();

        Assert.Equal(7, mesh.GetAreaFromName("Park"));
        Assert.Equal(-1, mesh.GetAreaFromName("Road"));
        Assert.Equal("Sidewalk", mesh.GetAreaName(NavMeshAreas.Sidewalk));
        Assert.Null(mesh.GetAreaName(40));
    }

    /// <summary>
    /// Lists the corners in order round the outline at one height, as a convex polygon needs.
    /// </summary>
    private static Vector3[] Rect(float x0, float z0, float x1, float z1, float y) =>
        [new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1)];

    /// <summary>
    /// The mean of the corners, which lies inside a convex shape and so gives a path endpoint clear
    /// of the edges.
    /// </summary>
    private static Vector3 Centre(Vector3[] polygon) => polygon.Aggregate(Vector3.Zero, (s, v) => s + v) / polygon.Length;
}
