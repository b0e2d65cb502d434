/*
 * Checks how NavMeshAgent plans, steers and reports its path on the shared street grid. Setup
 * publishes a mesh through NavigationSystem and attaches an agent; a test then calls
 * SetDestination, moves either NextPosition or the object's transform, and reads back corners,
 * status and velocity. FollowTransform decides which of those two positions the agent steers from.
 * Obstacles and polygon lookups come from NavMeshObstacleTests. Setup hands its application to the
 * test, which must dispose it.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// The endpoints sit on sidewalks on opposite sides of a road, level with each other, so a
    /// walker who avoids the road has to leave the straight line to reach a crossing.
    /// </summary>
    private static readonly Vector3 From = TestNavMeshes.Sidewalk(28.5f, 20f);
    private static readonly Vector3 To = TestNavMeshes.Sidewalk(41.5f, 20f);

    /// <summary>
    /// Publishes the mesh before the agent exists, so the agent can plan at once without a frame
    /// being run. With pedestrian set, road costs 5 against 1 for sidewalk and 2 for crossings: the
    /// road stays allowed but is dear enough to make the detour worthwhile. Tests that pass false
    /// keep the agent's own costs.
    /// </summary>
    private static (Application App, NavMesh Mesh, NavMeshAgent Agent) Setup(Vector3 at, bool pedestrian = true)
    {
        var host = TestScenes.Host();
        var app = host.App;
        var mesh = TestNavMeshes.StreetGrid();
        app.GetSystem<NavigationSystem>().Mesh = mesh;
        var obj = new SceneObject("Walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavMeshAgent>();
        if (pedestrian)
        {
            agent.SetAreaCost(NavMeshAreas.Road, 5f);
            agent.SetAreaCost(NavMeshAreas.Sidewalk, 1f);
            agent.SetAreaCost(NavMeshAreas.Walkable, 2f);
        }
        return (app, mesh, agent);
    }

    [Fact]
    public void OwnerDrivenWalk_ReachesTheGoal_WithoutTheAgentMovingItsObject()
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;
        // The test plays the owner here: it integrates the velocity itself and reports the result
        // through NextPosition, while the object stays where it is.
        agent.FollowTransform = false;
        agent.NextPosition = From;
        agent.Speed = 2f;
        agent.StoppingDistance = 0.2f;

        Assert.True(agent.SetDestination(To));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Corners.Length > 2, "the pedestrian route bends to the crossing");

        var position = From;
        var remaining = agent.RemainingDistance;
        var steps = 0;
        // The velocity drops to zero on arrival, which ends the loop. The cap of 2000 steps, about
        // 66 m at this speed, keeps a walker that never arrives from hanging the test.
        while (agent.DesiredVelocity != Vector3.Zero && steps++ < 2000)
        {
            var velocity = agent.DesiredVelocity;
            Assert.Equal(2f, velocity.Length(), 3);
            Assert.Equal(0f, velocity.Y);
            position += velocity / 60f;
            agent.NextPosition = position;
            // The distance left may not grow from step to step, even where the steering switches
            // to the next corner; 1 mm is allowed for rounding.
            Assert.True(agent.RemainingDistance <= remaining + 1e-3f);
            remaining = agent.RemainingDistance;
        }

        // The walker stops on the first step inside the stopping distance, so 0.2 m plus one step
        // of 2/60 m bounds the error. Height is taken from the goal because the velocity is level.
        Assert.True(Vector3.Distance(position with { Y = To.Y }, To) <= 0.2f + 2f / 60f, $"ended at {position}");
        Assert.Equal(agent.Corners.Length - 1, agent.NextCornerIndex);
        Assert.Equal(From, agent.Transform.Position);
    }

    [Fact]
    public void SettingNextPosition_StopsFollowingTheTransform()
    {
        var (app, _, agent) = Setup(TestNavMeshes.Sidewalk(5f, 1.5f), pedestrian: false);
        using var _app = app;
        Assert.True(agent.FollowTransform);

        // Assigning NextPosition switches following off by itself, so moving the transform
        // afterwards to x 20 must not shift the start of the plan from x 8.
        agent.NextPosition = TestNavMeshes.Sidewalk(8f, 1.5f);
        agent.Transform.Position = TestNavMeshes.Sidewalk(20f, 1.5f);

        Assert.False(agent.FollowTransform);
        Assert.Equal(TestNavMeshes.Sidewalk(8f, 1.5f), agent.NextPosition);
        Assert.True(agent.SetDestination(TestNavMeshes.Sidewalk(10f, 1.5f)));
        Assert.Equal(TestNavMeshes.Sidewalk(8f, 1.5f), agent.Corners[0]);
    }

    [Fact]
    public void ReplacingTheMesh_TurnsHeldPathsInvalid()
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;
        Assert.True(agent.SetDestination(To));

        // The new mesh has the same geometry, yet the held path still turns invalid: a path
        // belongs to the mesh instance it was planned on, so the owner has to plan again.
        app.GetSystem<NavigationSystem>().Mesh = TestNavMeshes.StreetGrid();

        Assert.Equal(NavMeshPathStatus.Invalid, agent.PathStatus);
        Assert.True(agent.SetDestination(To));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void FollowingTheTransform_SteersFromWhereTheObjectIs()
    {
        var (app, _, agent) = Setup(TestNavMeshes.Sidewalk(5f, 1.5f), pedestrian: false);
        using var _app = app;
        Assert.True(agent.SetDestination(TestNavMeshes.Sidewalk(25f, 1.5f)));
        // Start and goal share the same z, so the route is one straight run along +X and the
        // velocity can be compared exactly.
        Assert.Equal(Vector3.UnitX * agent.Speed, agent.DesiredVelocity);

        // A car's planning point sits on its bonnet and the car drifted 0.5 m to one side of the straight line.
        agent.Transform.Position = TestNavMeshes.Sidewalk(15f, 1f) + Vector3.UnitY * 0.6f;

        var v = agent.DesiredVelocity;
        Assert.True(v.Z > 0f, "steers back towards the goal");
        Assert.Equal(agent.Speed, v.Length(), 3);
        // The true distance is a little over 10 m because of the sideways drift, so it is compared
        // to the nearest metre.
        Assert.Equal(10f, agent.RemainingDistance, 0);
    }

    [Fact]
    public void PassingACornerWide_StillMovesOnToTheNextCorner()
    {
        var (app, _, agent) = Setup(TestNavMeshes.Sidewalk(1.5f, 20f), pedestrian: false);
        using var _app = app;
        agent.FollowTransform = false;
        agent.NextPosition = TestNavMeshes.Sidewalk(1.5f, 20f);
        // Limiting the agent to sidewalk forces the route round the block, with corners at (3, 27)
        // and (27, 27), instead of across other ground.
        agent.AreaMask = 1 << NavMeshAreas.Sidewalk;
        Assert.True(agent.SetDestination(TestNavMeshes.Sidewalk(28.5f, 20f)));
        Assert.Equal(1, agent.NextCornerIndex);
        var corner = agent.SteeringTarget;
        NavMeshPathTests.AssertNear(new Vector3(3f, TestNavMeshes.Kerb, 27f), corner);

        // Pushed past the corner on the outside (into the sidewalk's far edge), not within reach of it.
        agent.NextPosition = TestNavMeshes.Sidewalk(1f, 28f);

        Assert.Equal(2, agent.NextCornerIndex);
        Assert.True(agent.DesiredVelocity.X > 0f);
    }

    [Fact]
    public void ObstacleOnTheRouteAhead_TurnsThePathInvalid_AndAReplanAvoidsIt()
    {
        var (app, mesh, agent) = Setup(From);
        using var _app = app;
        agent.AreaMask = TestNavMeshes.PedestrianMask;
        Assert.True(agent.SetDestination(To));
        // Looked up before the car exists, because a blocked polygon can no longer be sampled.
        var crossing = NavMeshObstacleTests.Polygon(mesh, new Vector3(35f, 0f, 28f));
        Assert.Contains(crossing, PathPolygons(agent));

        // A driverless car left on the crossing.
        var car = NavMeshObstacleTests.Obstacle(NavMeshObstacleShape.Box, new Vector3(35f, 0.75f, 28f), new Vector3(4.5f, 1.5f, 1.8f));

        // Invalid here is a signal to replan, not a stop: the path is kept and still steers until
        // the owner sets a destination again.
        Assert.Equal(NavMeshPathStatus.Invalid, agent.PathStatus);
        Assert.True(agent.HasPath);
        Assert.NotEqual(Vector3.Zero, agent.DesiredVelocity);
        Assert.True(agent.SetDestination(To));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.DoesNotContain(crossing, PathPolygons(agent));

        // The car drives off: an existing path stays valid, a new plan takes the crossing again.
        car.Enabled = false;
        // Freeing ground does not invalidate the detour, so the shorter way is only found by
        // planning again.
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.SetDestination(To));
        Assert.Contains(crossing, PathPolygons(agent));
    }

    [Fact]
    public void ObstacleBehindTheWalker_LeavesThePathValid()
    {
        var (app, mesh, agent) = Setup(TestNavMeshes.Sidewalk(1.5f, 1.5f), pedestrian: false);
        using var _app = app;
        agent.FollowTransform = false;
        agent.NextPosition = TestNavMeshes.Sidewalk(1.5f, 1.5f);
        agent.AreaMask = 1 << NavMeshAreas.Sidewalk;
        Assert.True(agent.SetDestination(TestNavMeshes.Sidewalk(28.5f, 28.5f)));
        // Walk to the first corner and past it.
        agent.NextPosition = agent.SteeringTarget;
        Assert.Equal(2, agent.NextCornerIndex);
        var behind = agent.Corners[0];
        var startPolygon = NavMeshObstacleTests.Polygon(mesh, behind);

        NavMeshObstacleTests.Obstacle(NavMeshObstacleShape.Cylinder, behind + Vector3.UnitY, new Vector3(0.5f, 2f, 0f));

        Assert.True(mesh.IsBlocked(startPolygon));
        // Only blocking on the route still to be walked counts. The start polygon is blocked, as
        // checked above, but no longer matters.
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
    }

    /// <summary>
    /// Starting places, with whether the agent counts as on the mesh there. A metre of height is
    /// tolerated; the inside of a building has no mesh under it.
    /// </summary>
    public static TheoryData<string, Vector3, bool> StartCases => new()
    {
        { "on the sidewalk", TestNavMeshes.Sidewalk(15f, 1.5f), true },
        { "standing 1 m above it", TestNavMeshes.Sidewalk(15f, 1.5f) + Vector3.UnitY, true },
        { "inside a building", new Vector3(15f, 0f, 15f), false },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void AgentOffTheMesh_CannotPlan(string name, Vector3 at, bool onMesh)
    {
        var (app, _, agent) = Setup(at);
        using var _app = app;

        Assert.Equal(onMesh, agent.IsOnNavMesh);
        Assert.Equal(onMesh, agent.SetDestination(TestNavMeshes.Sidewalk(95f, 1.5f)));
        Assert.Equal(onMesh, agent.HasPath);
        Assert.Equal(onMesh ? NavMeshPathStatus.Complete : NavMeshPathStatus.Invalid, agent.PathStatus);
        // The destination is remembered even when planning fails.
        Assert.True(agent.Destination == TestNavMeshes.Sidewalk(95f, 1.5f), name);
    }

    [Fact]
    public void SharedPathObject_IsCopiedIntoEachAgent()
    {
        var (app, _, first) = Setup(From);
        using var _app = app;
        var second = new SceneObject("Second").AddComponent<NavMeshAgent>();
        second.Transform.Position = TestNavMeshes.Sidewalk(5f, 1.5f);
        var shared = new NavMeshPath();

        Assert.True(first.CalculatePath(To, shared));
        Assert.True(first.SetPath(shared));
        // Reuses the same path object for another route. If the first agent held a reference
        // instead of a copy, its corners would now lead to the second agent's goal.
        Assert.True(second.CalculatePath(TestNavMeshes.Sidewalk(25f, 1.5f), shared));
        Assert.True(second.SetPath(shared));

        Assert.Equal(To, first.Corners[^1]);
        Assert.Equal(To, first.Destination);
        Assert.Equal(2, second.Corners.Length);

        shared.ClearCorners();
        // Handing over an emptied path returns false and also drops the path held so far, so
        // velocity and remaining distance fall to zero.
        Assert.False(first.SetPath(shared));
        Assert.False(first.HasPath);
        Assert.Equal(Vector3.Zero, first.DesiredVelocity);
        Assert.Equal(0f, first.RemainingDistance);
    }

    [Fact]
    public void DisabledAgent_DropsItsPath_AndRefusesNewOnes()
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;
        Assert.True(agent.SetDestination(To));

        agent.Enabled = false;

        // Disabling clears the path and makes the agent report itself off the mesh, although it
        // has not moved.
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(To));
        Assert.False(agent.IsOnNavMesh);
        agent.Enabled = true;
        Assert.True(agent.SetDestination(To));
    }

    [Fact]
    public void Warp_MovesThePlanningPositionOntoTheMesh_AndNotTheObject()
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;
        agent.FollowTransform = false;
        Assert.True(agent.SetDestination(To));

        Assert.True(agent.Warp(TestNavMeshes.Sidewalk(15f, 1.5f) + Vector3.UnitY * 0.5f));

        Assert.False(agent.HasPath);
        // The requested point was 0.5 m up; the planning position snaps down to the sidewalk,
        // while the object keeps its place.
        Assert.Equal(TestNavMeshes.Sidewalk(15f, 1.5f), agent.NextPosition);
        Assert.Equal(From, agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(15f, 0f, 15f)));
    }

    [Fact]
    public void ClonedAgent_KeepsItsOwnCostsAndPath()
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;
        Assert.True(agent.SetDestination(To));

        var clone = app.Instantiate(agent.SceneObject).GetComponent<NavMeshAgent>()!;
        // Writing to the clone must leave the source at 5. Shared cost or corner storage would
        // show up in the checks below.
        clone.SetAreaCost(NavMeshAreas.Road, 1f);

        Assert.Equal(5f, agent.GetAreaCost(NavMeshAreas.Road));
        Assert.True(clone.SetDestination(TestNavMeshes.Sidewalk(15f, 1.5f)));
        Assert.Equal(To, agent.Corners[^1]);
    }

    [Theory]
    [InlineData(-1, 2f)]
    [InlineData(32, 2f)]
    [InlineData(3, 0f)]
    [InlineData(3, float.NaN)]
    public void BadAreaCost_IsIgnored(int area, float cost)
    {
        var (app, _, agent) = Setup(From);
        using var _app = app;

        agent.SetAreaCost(area, cost);

        // Area 3 is the road, priced at 5 by Setup, and a cost of zero or NaN leaves that in
        // place. Reading an area outside 0..31 gives 1.
        Assert.Equal(area == 3 ? 5f : 1f, agent.GetAreaCost(area));
    }

    /// <summary>
    /// Copies the agent's route into a fresh path and returns its polygon numbers as an array, so
    /// the result stays as it was when the agent replans.
    /// </summary>
    private static int[] PathPolygons(NavMeshAgent agent)
    {
        var path = new NavMeshPath();
        agent.CopyPathTo(path);
        return path.Polygons.ToArray();
    }
}
