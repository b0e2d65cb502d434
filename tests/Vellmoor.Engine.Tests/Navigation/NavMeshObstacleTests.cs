/*
 * Checks that obstacles block the mesh polygons they stand on, and that paths and sampling respect
 * the blocking. Tests publish a mesh through NavigationSystem first, then place obstacles with the
 * Obstacle helper, which applies the blocking at once instead of waiting for a frame. Blocking
 * works on whole polygons, so a small post closes a whole crossing. The Obstacle and Polygon
 * helpers also serve the agent and builder tests.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

public sealed class NavMeshObstacleTests
{
    // Pedestrians without roads: from block (0,0)'s east strip to block (1,0)'s west strip the only way over the
    // road x 30..40 is a crossing, the nearest at z 26..30.
    private static readonly Vector3 From = TestNavMeshes.Sidewalk(28.5f, 20f);
    private static readonly Vector3 To = TestNavMeshes.Sidewalk(41.5f, 20f);
    /// <summary>
    /// The middle of that crossing: halfway over the road and halfway between z 26 and 30.
    /// </summary>
    private static readonly Vector3 NearCrossing = new(35f, 0f, 28f);

    /// <summary>
    /// Covers blocking by shape, height and place. The sign spans heights 3 to 4 and leaves the
    /// crossing usable. The wall runs from z -5 to 115 and closes the ways over the road, so only a
    /// partial path remains.
    /// </summary>
    public static TheoryData<string, NavMeshObstacleShape, Vector3, Vector3, NavMeshPathStatus, bool> Cases => new()
    {
        // name, shape, centre, size (box) or (diameter, height, -) for the cylinder, status, near crossing still used
        { "a car on the near crossing", NavMeshObstacleShape.Box, NearCrossing + new Vector3(0f, 0.75f, 0f), new Vector3(4.5f, 1.5f, 1.8f), NavMeshPathStatus.Complete, false },
        { "a post on the near crossing", NavMeshObstacleShape.Cylinder, NearCrossing + new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0f), NavMeshPathStatus.Complete, false },
        { "a sign hanging high over it", NavMeshObstacleShape.Box, NearCrossing + new Vector3(0f, 3.5f, 0f), new Vector3(9f, 1f, 3f), NavMeshPathStatus.Complete, true },
        { "a car on the road beside it", NavMeshObstacleShape.Box, new Vector3(35f, 0.75f, 15f), new Vector3(4.5f, 1.5f, 1.8f), NavMeshPathStatus.Complete, true },
        { "a wall down the whole road", NavMeshObstacleShape.Box, new Vector3(35f, 1f, 55f), new Vector3(8f, 2f, 120f), NavMeshPathStatus.Partial, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Obstacle_BlocksTheRouteWhileEnabled_AndFreesItWhenDisabled(string name, NavMeshObstacleShape shape, Vector3 centre,
        Vector3 size, NavMeshPathStatus status, bool nearCrossingUsed)
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var mesh = TestNavMeshes.StreetGrid();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        // Must be looked up while the crossing is still free; sampling does not return blocked
        // polygons.
        var nearCrossing = Polygon(mesh, NearCrossing);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(From, To, TestNavMeshes.PedestrianMask, TestNavMeshes.PedestrianCosts(), path));
        // The unobstructed length is the yardstick: a detour must be over 1 m longer, and freeing
        // the obstacle must restore it.
        var openLength = path.Length;
        Assert.Contains(nearCrossing, path.Polygons.ToArray());

        var obstacle = Obstacle(shape, centre, size);
        mesh.CalculatePath(From, To, TestNavMeshes.PedestrianMask, TestNavMeshes.PedestrianCosts(), path);

        Assert.Equal(status, path.Status);
        Assert.Equal(nearCrossingUsed, path.Polygons.ToArray().Contains(nearCrossing));
        // The first polygon is left out because a path may start on blocked ground, so that a
        // walker caught there can still leave.
        Assert.All(path.Polygons.ToArray()[1..], p => Assert.False(mesh.IsBlocked(p), name));
        if (status == NavMeshPathStatus.Partial)
        {
            // The road begins at x 30, so a partial path has to end at its near edge; the extra
            // centimetre is for rounding.
            Assert.True(path.Corners[^1].X <= 30.01f, $"{name}: the partial path ends on this side of the road");
        }
        if (!nearCrossingUsed && status == NavMeshPathStatus.Complete)
        {
            Assert.True(path.Length > openLength + 1f, name);
        }

        obstacle.Enabled = false;
        // Disabling takes effect at once, with no frame run in between.
        Assert.Equal(0, obstacle.BlockedPolygonCount);
        Assert.False(mesh.IsBlocked(nearCrossing));
        mesh.CalculatePath(From, To, TestNavMeshes.PedestrianMask, TestNavMeshes.PedestrianCosts(), path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(openLength, path.Length, 3);
    }

    [Fact]
    public void TwoObstaclesOnOnePolygon_KeepItBlockedUntilBothAreOff()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var mesh = TestNavMeshes.StreetGrid();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        var crossing = Polygon(mesh, NearCrossing);
        // The two boxes cover x 32 to 34 and x 36 to 38, apart from each other but on the same
        // crossing polygon.
        var first = Obstacle(NavMeshObstacleShape.Box, NearCrossing + new Vector3(-2f, 0.75f, 0f), new Vector3(2f, 1.5f, 1f));
        var second = Obstacle(NavMeshObstacleShape.Box, NearCrossing + new Vector3(2f, 0.75f, 0f), new Vector3(2f, 1.5f, 1f));

        first.SceneObject.SetActive(false);
        // The second box still holds the polygon, so switching the first off must not clear the
        // mark. Deactivating the object and disabling the component are both tried as ways of
        // switching off.
        Assert.True(mesh.IsBlocked(crossing));
        second.Enabled = false;
        Assert.False(mesh.IsBlocked(crossing));
        first.SceneObject.SetActive(true);
        Assert.True(mesh.IsBlocked(crossing));
    }

    [Fact]
    public void MovingObstacle_BlocksWhereItStandsFromTheNextFrame()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var mesh = TestNavMeshes.StreetGrid();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        var crossing = Polygon(mesh, NearCrossing);
        var farCrossing = Polygon(mesh, new Vector3(35f, 0f, 42f));
        var obstacle = Obstacle(NavMeshObstacleShape.Box, NearCrossing + new Vector3(0f, 0.75f, 0f), new Vector3(4.5f, 1.5f, 1.8f));
        // The version tells whether any blocking changed, so it is read before the move to compare
        // against.
        var version = mesh.BlockVersion;

        obstacle.Transform.Position = new Vector3(35f, 0.75f, 42f);
        // Moving the transform changes nothing by itself: the old place stays blocked until a
        // frame has run.
        Assert.True(mesh.IsBlocked(crossing));
        app.RunFrame();

        Assert.False(mesh.IsBlocked(crossing));
        Assert.True(mesh.IsBlocked(farCrossing));
        Assert.NotEqual(version, mesh.BlockVersion);

        // Standing still costs nothing: the marks and the version stay as they are.
        version = mesh.BlockVersion;
        app.RunFrames(3);
        Assert.Equal(version, mesh.BlockVersion);
    }

    [Fact]
    public void ReplacingTheMesh_MovesTheBlockingOntoTheNewMesh()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var system = app.GetSystem<NavigationSystem>();
        var oldMesh = TestNavMeshes.StreetGrid();
        system.Mesh = oldMesh;
        Obstacle(NavMeshObstacleShape.Box, NearCrossing + new Vector3(0f, 0.75f, 0f), new Vector3(4.5f, 1.5f, 1.8f));
        var newMesh = TestNavMeshes.StreetGrid();
        // Both grids are built the same way, so this polygon number names the same crossing on
        // either mesh.
        var crossing = Polygon(newMesh, NearCrossing);

        system.Mesh = newMesh;

        // The old mesh has to be released too, or anything still using it would see an obstacle
        // that has moved on.
        Assert.False(oldMesh.IsBlocked(crossing));
        Assert.True(newMesh.IsBlocked(crossing));
    }

    [Fact]
    public void SamplePosition_NeverLandsOnABlockedPolygon()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var mesh = TestNavMeshes.StreetGrid();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        Obstacle(NavMeshObstacleShape.Box, NearCrossing + new Vector3(0f, 0.75f, 0f), new Vector3(4.5f, 1.5f, 1.8f));

        Assert.True(mesh.SamplePosition(NearCrossing, 5f, NavMeshAreas.AllAreas, out var hit));

        // The point lies on the blocked crossing, so the hit has to come from other ground nearby,
        // with a different area.
        Assert.NotEqual(NavMeshAreas.Walkable, hit.Area);
        Assert.False(mesh.IsBlocked(hit.Polygon));
        // Allowed only crossings, the search has nothing free within 5 m and fails instead of
        // returning the blocked one.
        Assert.False(mesh.SamplePosition(NearCrossing, 5f, 1 << NavMeshAreas.Walkable, out _));
    }

    [Fact]
    public void EveryPolygonBlocked_StillLetsTheWalkerPlanOffItsOwnSpot()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var builder = new NavMeshBuilder();
        builder.AddRectangle(0f, 0f, 10f, 10f, 0f, NavMeshAreas.Walkable);
        var mesh = builder.Build();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        // Reaches from -5 to 15 on both axes, well past the single 10 by 10 polygon, so no free
        // ground is left.
        Obstacle(NavMeshObstacleShape.Box, new Vector3(5f, 1f, 5f), new Vector3(20f, 2f, 20f));
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(30f, 0f, 30f), NavMeshAreas.AllAreas, path));

        // The goal lies off the mesh and the only polygon is blocked, yet planning still succeeds
        // from the walker's own spot and gives a partial path. Sampling makes no such exception,
        // even with a 100 m radius.
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(new Vector3(2f, 0f, 2f), path.Corners[0]);
        Assert.False(mesh.SamplePosition(new Vector3(5f, 0f, 5f), 100f, NavMeshAreas.AllAreas, out _));
    }

    /// <summary>
    /// Creates an obstacle centred on the given point. One size vector serves both shapes: X
    /// doubles as the cylinder's diameter, so 0.5 gives a radius of 0.25, and Y is the height. The
    /// shape is set after the component was added, so UpdateBlocking is called to mark the mesh
    /// with the final values straight away. The mesh should be published before this call.
    /// </summary>
    internal static NavMeshObstacle Obstacle(NavMeshObstacleShape shape, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject("Obstacle");
        obj.Transform.Position = centre;
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Shape = shape;
        obstacle.Size = size;
        obstacle.Radius = size.X * 0.5f;
        obstacle.Height = size.Y;
        obstacle.UpdateBlocking();
        return obstacle;
    }

    /// <summary>
    /// Returns the number of the polygon at a point. The 1 cm radius keeps it from settling for a
    /// neighbour, and the assertion fails the test if the point is off the mesh or its polygon is
    /// already blocked, so call it before placing obstacles there.
    /// </summary>
    internal static int Polygon(NavMesh mesh, Vector3 point)
    {
        Assert.True(mesh.SamplePosition(point, 0.01f, NavMeshAreas.AllAreas, out var hit));
        return hit.Polygon;
    }
}
