/*
 * Checks how traffic cars share a junction box: one street at a time, and no entry while the exit
 * is blocked. Each test lays lane segments around an 18 m gap at the origin, spawns cars on them
 * and runs the host while watching which car the junction object says it holds.
 */
using System.Numerics;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class JunctionTests
{
    [Fact]
    public void TwoCarsMeetingAtAJunction_CrossOneStreetAtATime_AndBothGetThrough()
    {
        // Segment 0 leads to 1 going north and segment 2 leads to 3 going east, so the two paths
        // cross at the origin.
        var scene = new TrafficScene(
            (TrafficScene.Line(new Vector3(0f, 0f, -80f), new Vector3(0f, 0f, -9f)), [1]),
            (TrafficScene.Line(new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, 200f)), [1]),
            (TrafficScene.Line(new Vector3(-80f, 0f, 0f), new Vector3(-9f, 0f, 0f)), [3]),
            (TrafficScene.Line(new Vector3(9f, 0f, 0f), new Vector3(200f, 0f, 0f)), [3])) { WithJunctions = true };
        using var host = new GameHost(scene);
        var junction = scene.System.segments[0].junction!;
        // Both approaches must share one junction object, or neither car would see the other's
        // claim on the box.
        scene.System.segments[2].junction = junction;
        // The cars start at the same waypoint of equally long approaches, so they arrive at nearly
        // the same time.
        var north = scene.Spawn(host, 0, 1, 30f);
        var east = scene.Spawn(host, 2, 1, 30f);
        var bothInside = false;
        host.RunUntil(() =>
        {
            // The box is never given to both streets at once.
            bothInside |= junction.Holds(north) && junction.Holds(east);
            return north.currentSegment == scene.System.segments[1] && east.currentSegment == scene.System.segments[3]
                   && north.currentWaypointIndex >= 2 && east.currentWaypointIndex >= 2;
        }, 40f, () => $"north on {north.currentSegment?.id}, east on {east.currentSegment?.id}, box held by {junction.HolderCount}");
        Assert.False(bothInside);
        // Either car may win the box, so the longer of the two stops is the one checked.
        Assert.True(MathF.Max(north.LongestStopSeconds, east.LongestStopSeconds) > 0.5f, "one of them waited its turn");
        Assert.True(MathF.Max(north.LongestStopSeconds, east.LongestStopSeconds) < 15f);
        Assert.Equal(0, junction.HolderCount);
    }

    [Fact]
    public void ACarIsNotLetIntoTheBox_WhileItsExitIsBackedUpToTheJunction()
    {
        var scene = new TrafficScene(
            (TrafficScene.Line(new Vector3(0f, 0f, -80f), new Vector3(0f, 0f, -9f)), [1]),
            (TrafficScene.Line(new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, 200f)), [1])) { WithJunctions = true };
        using var host = new GameHost(scene);
        var blocker = scene.Spawn(host, 1, 0, 30f);
        // The blocker stands at the first waypoint beyond the box and leaves the other car no room
        // to clear it.
        blocker.hasToStop = true;
        var car = scene.Spawn(host, 0, 4, 30f);
        host.RunFor(12f);
        Assert.Same(scene.System.segments[0], car.currentSegment);
        Assert.False(scene.System.segments[0].junction!.Holds(car));
        blocker.hasToStop = false;
        host.RunUntil(() => car.currentSegment == scene.System.segments[1], 20f);
    }
}
