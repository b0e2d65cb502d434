using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>The traffic keeper: far, unseen cars are moved onto lanes nearer the camera, out of its view.</summary>
[Collection("Game")]
public sealed class TrafficNearCameraTests
{
    // The camera stands at the origin looking north. Lane 0 runs 80 m behind it (the only lane in the 50–120 m ring
    // out of view), lane 1 80 m ahead of it (in view), lane 2 250 m ahead (in view, beyond the ring), lane 3 far east.
    private static readonly (Vector3[], int[])[] Lanes =
    [
        (TrafficScene.Line(new Vector3(-60f, 0f, -80f), new Vector3(60f, 0f, -80f)), [0]),
        (TrafficScene.Line(new Vector3(-60f, 0f, 80f), new Vector3(60f, 0f, 80f)), [1]),
        (TrafficScene.Line(new Vector3(-60f, 0f, 250f), new Vector3(60f, 0f, 250f)), [2]),
        (TrafficScene.Line(new Vector3(400f, 0f, -300f), new Vector3(400f, 0f, 300f)), [3]),
    ];

    private static (TrafficScene Scene, GameHost Host, CarSpawner Spawner) Build(bool keep)
    {
        var scene = new TrafficScene(Lanes) { WithCamera = true };
        var host = new GameHost(scene);
        scene.Camera!.Transform.SetPositionAndRotation(new Vector3(0f, 1.7f, 0f), Quaternion.Identity);
        scene.Camera.FarClipPlane = 300f;
        var spawner = new SceneObject("CarSpawner").AddComponent<CarSpawner>();
        spawner.trafficSystem = scene.System;
        spawner.keepTrafficNearCamera = keep;
        spawner.relocateUnseenSeconds = 2f;
        return (scene, host, spawner);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFarUnseenCar_IsMovedOntoALaneBehindTheCamera_AndDrivesOn_WhileACarInViewStays(bool keep)
    {
        var (scene, host, spawner) = Build(keep);
        using var _ = host;
        var far = scene.Spawn(host, 3, 10, 40f);
        var inView = scene.Spawn(host, 2, 2, 40f);
        var stopped = scene.Spawn(host, 3, 40, 40f);
        stopped.hasToStop = true;
        spawner.SpawnedCars.AddRange([far, inView, stopped]);
        host.RunFor(5f);

        Assert.Equal(keep ? 1 : 0, spawner.RelocatedCount);
        Assert.Same(scene.System.segments[2], inView.currentSegment);
        Assert.Same(scene.System.segments[3], stopped.currentSegment);
        if (!keep)
        {
            Assert.Same(scene.System.segments[3], far.currentSegment);
            return;
        }
        // On the lane behind the camera, facing along it, out of the ring's near edge, and driving on along it.
        Assert.Same(scene.System.segments[0], far.currentSegment);
        var position = far.Transform.Position;
        Assert.InRange(position.Z, -81f, -79f);
        Assert.InRange(new Vector2(position.X, position.Z).Length(), 50f, 120f);
        Assert.True(Vector3.Dot(far.Transform.Forward, Vector3.UnitX) > 0.95f, $"facing {far.Transform.Forward}");
        host.RunFor(2f);
        Assert.True(far.Transform.Position.X > position.X + 5f, "the moved car did not drive on");
        Assert.Equal(1, spawner.RelocatedCount);
    }
}
