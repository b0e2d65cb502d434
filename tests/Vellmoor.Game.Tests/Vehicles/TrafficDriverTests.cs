/*
 * Drives single traffic cars over small hand-made lane networks and checks the target speed, lane
 * and waypoint the driver picks. A test describes its lanes to a TrafficScene, hands that to a
 * GameHost, and only then calls Spawn, because the scene's lanes and car templates are null until
 * its Build has run. The host then advances simulated time by seconds, by frames or until a
 * condition holds, and the assertions read the car's public state. Speeds are in km/h, positions
 * in metres.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>
/// xUnit runs tests of one collection one after another, so the static setup in TrafficScene.Build,
/// such as Layers.Init and CarAI_RCC.Init, does not run for two of them at once.
/// </summary>
[Collection("Game")]
public sealed class TrafficDriverTests
{
    /// <summary>
    /// Lane 0 has waypoints every 10 m, so waypoint n lies at z = 10n; lane 1 starts 10 m past its
    /// end and leads back to it.
    /// </summary>
    private static readonly (Vector3[], int[])[] StraightOn =
    [
        (TrafficScene.Line(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 200f)), [1]),
        (TrafficScene.Line(new Vector3(0f, 0f, 210f), new Vector3(0f, 0f, 450f)), [0]),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driver_FollowsItsLaneIntoTheNext_AtItsOwnTopSpeed(bool physics)
    {
        var scene = new TrafficScene(StraightOn) { WithCamera = physics };
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 0, 40f);
        if (physics)
        {
            // A camera riding behind the car keeps it within the physics ring.
            scene.Camera!.Transform.SetParent(car.Transform, keepWorld: false);
            scene.Camera.Transform.LocalPosition = new Vector3(0f, 2f, -6f);
        }
        host.RunFor(24f);
        // Confirms that the camera, or its absence, really selected the movement mode this case is
        // meant to cover.
        Assert.Equal(physics, !car.UseSimpleMovement);
        Assert.Same(scene.System.segments[1], car.currentSegment);
        Assert.InRange(car.currentSpeed, 36f, 41f);
        Assert.InRange(car.Transform.Position.X, -0.8f, 0.8f);
        // At 40 km/h (11.1 m/s) 24 s cover at most about 267 m, so the car is well into lane 1,
        // which starts at z 210, and cannot have reached its end at z 450.
        Assert.True(car.Transform.Position.Z > 220f, $"z {car.Transform.Position.Z}");
    }

    [Fact]
    public void FirstWaypoint_IsTheNearestAhead_AndANewLaneContinuesAtItsNearestWaypoint()
    {
        var scene = new TrafficScene(
            (TrafficScene.Line(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 100f)), [1]),
            ([new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 105f), new Vector3(0f, 0f, 150f)], []));
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 3, 30f);
        // 4.5 m past waypoint 3 (z 30), beyond reach of it: the nearest waypoint lies behind, the nearest ahead is 4.
        var start = new Vector3(0f, 0f, 34.5f);
        car.Transform.Position = start;
        // The body is moved along with the transform, as Spawn does, so both hold the same
        // position when the first frame runs.
        car.GetComponent<Vellmoor.Engine.Physics.Rigidbody>()!.Teleport(start, car.Transform.Rotation);
        host.RunFrames(2);
        Assert.Equal(4, car.currentWaypointIndex);
        host.RunUntil(() => car.currentSegment == scene.System.segments[1], 20f, () => $"at {car.Transform.Position}");
        // The car arrives near z 100, where z 105 is nearest; starting at index 0 would send it
        // back to z 60.
        Assert.Equal(1, car.currentWaypointIndex);
        // Lane 1 leads nowhere: past its end the car carries on with the network's first lane.
        host.RunUntil(() => car.currentSegment == scene.System.segments[0], 20f, () => $"at {car.Transform.Position}");
    }

    [Theory]
    [InlineData(40f, 20f)]
    [InlineData(14f, 14f)]
    public void InACurve_AFastCarDropsToHalfItsTopSpeed_ASlowOneKeepsIt(float top, float expected)
    {
        var scene = new TrafficScene(
            (TrafficScene.Line(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 60f)), [1]),
            (TrafficScene.Line(new Vector3(5f, 0f, 66f), new Vector3(60f, 0f, 66f)), [1]));
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 2, top);
        var seen = false;
        host.RunUntil(() =>
        {
            // The check runs at every poll of the condition, but only while the car steers hard,
            // since the reduced speed applies to the bend and not to the straights.
            if (MathF.Abs(car.steering) > 0.2f)
            {
                seen = true;
                Assert.Equal(expected, car.targetSpeed, 0.01f);
            }
            return car.currentSegment == car.trafficSystem!.segments[1] && car.currentWaypointIndex >= 2;
        }, 20f);
        // Without this the test would pass even if the speed check inside the condition had never
        // run.
        Assert.True(seen, "the car never steered hard");
    }

    [Fact]
    public void FollowingASlowerCar_SettlesJustBelowItsTarget_AndAFasterOneIsNotFollowed()
    {
        var scene = new TrafficScene(StraightOn);
        using var host = new GameHost(scene);
        var slow = scene.Spawn(host, 0, 2, 20f);
        var follower = scene.Spawn(host, 0, 1, 40f);
        var fast = scene.Spawn(host, 1, 5, 60f);
        var own = scene.Spawn(host, 1, 4, 35f);
        host.RunFor(4f);
        Assert.Same(slow, follower.carLodObject!.detectedCarAi);
        // The follower aims 0.05 below the slow car's 20; the 0.01 tolerance is tight enough to
        // tell that from 20 itself.
        Assert.Equal(19.95f, follower.targetSpeed, 0.01f);
        Assert.Same(fast, own.carLodObject!.detectedCarAi);
        // The faster car is detected as well, yet the driver keeps its own 35 instead of taking
        // over 60.
        Assert.Equal(35f, own.targetSpeed, 0.01f);
    }

    [Fact]
    public void CloseBehindAStandingCar_WaitsThreeSeconds_ThenCreeps()
    {
        var scene = new TrafficScene((TrafficScene.Line(Vector3.Zero, new Vector3(0f, 0f, 200f), step: 5f), [0]));
        using var host = new GameHost(scene);
        var parked = scene.Spawn(host, 0, 6, 40f, driver: false);
        var car = scene.Spawn(host, 0, 5, 40f);
        host.RunUntil(() => car.carLodObject!.detectedCarAi is not null, 1f);
        // With waypoints 5 m apart the cars start 5 m from each other; this makes sure that counts
        // as the emergency range before the wait is timed.
        Assert.True(car.carLodObject!.detectedCarAiDistance < car.emergencySlowDownDistance);
        var waited = host.App.Time.GameTime;
        host.RunUntil(() => car.targetSpeed > 0f, 10f);
        Assert.InRange(host.App.Time.GameTime - waited, 2.8f, 3.3f);
        Assert.Equal(car.emergencySlowDownSpeed, car.targetSpeed);
        Assert.Same(parked, car.carLodObject.detectedCarAi);
    }

    [Fact]
    public void WithoutAWaypoint_TheDriverStopsInsteadOfRunningOnBlind()
    {
        var scene = new TrafficScene(StraightOn);
        using var host = new GameHost(scene);
        var car = scene.Spawn(host, 0, 0, 40f);
        // This spot is 80 m to the side of both lanes, too far for the driver to find a waypoint.
        car.Transform.Position = new Vector3(80f, 0f, 80f);
        car.carController!.Body!.Teleport(new Vector3(80f, 0f, 80f), car.Transform.Rotation);
        host.RunFor(3f);
        Assert.Null(car.currentWaypoint);
        Assert.Equal(0f, car.targetSpeed);
        Assert.InRange(car.currentSpeed, 0f, 0.1f);
    }
}
