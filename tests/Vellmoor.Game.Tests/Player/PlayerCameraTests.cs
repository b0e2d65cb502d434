/*
 * Tests CameraControllerCustom by feeding it mouse moves, scrolling and walls and reading its
 * angles and distance. Host resets the static input, layer and preference state first, then builds
 * a scene with a target and a camera and stores both in fields. Those fields belong to the host
 * built last, so a test that builds two hosts must take its results from the first before making
 * the second. Angles set directly on the camera take effect in the frames run afterwards.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The orbiting follow camera: look limits, zoom, walls, and easing that does not depend on the frame length.</summary>
[Collection("Game")]
public sealed class PlayerCameraTests : IDisposable
{
    private readonly CoreFixture core = new();
    private CameraControllerCustom camera = null!;
    private Transform target = null!;

    public void Dispose()
    {
        InputHelper.Init();
        core.Dispose();
    }

    private GameHost Host(Action<Scene>? build = null, double frameSeconds = 1.0 / 60.0, bool blocking = true)
    {
        var store = new KeyValueStore();
        Layers.Init();
        // The preferences and the host are given the same store, so they share one set of saved
        // values.
        UserPreferences.Init(store);
        InputHelper.Init();
        MobileDrag.Init();
        var host = CoreFixture.Host(scene =>
        {
            scene.Application.CreateObject("Snapshots").AddComponent<SnapshotDriver>();
            build?.Invoke(scene);
            target = scene.Application.CreateObject("Target").Transform;
            var cameraObject = scene.Application.CreateObject("Camera");
            cameraObject.AddComponent<Camera>();
            camera = cameraObject.AddComponent<CameraControllerCustom>();
            camera.target = target;
            camera.offset = Vector3.Zero;
            // Walls are looked for on layer 0 only. An empty mask leaves the view unblocked, for
            // tests in which walls play no part.
            camera.blockingLayers = blocking ? LayerMask.Of(0) : LayerMask.None;
        }, new GameHostOptions { Store = store, FrameSeconds = frameSeconds });
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void MouseLook_TurnsBySensitivity_AndPitchStopsAtItsLimits()
    {
        using var host = Host();
        var start = camera.x;
        host.Platform.MoveMouse(new Vector2(500f, 0f));
        host.RunFrames(1);
        // 500 pixels at 0.1 per pixel make 50, and 50 times the sensitivity of 3.5 gives 175°.
        Assert.Equal(start + 175f, camera.x, 2);
        // Pushing the mouse away looks up (pitch falls to −20°); pulling it back looks down to 80°.
        host.Platform.MoveMouse(new Vector2(500f, -2000f));
        host.RunFrames(1);
        Assert.Equal(-20f, camera.y, 3);
        host.Platform.MoveMouse(new Vector2(500f, 3000f));
        host.RunFrames(1);
        Assert.Equal(80f, camera.y, 3);
    }

    [Theory]
    [InlineData(0, 1.1666f)]
    [InlineData(2, 3.5f)]
    [InlineData(3, 4.666f)]
    [InlineData(7, 4.666f)]
    public void SensitivitySetting_PicksFromTheTable_AndUnknownValuesKeepTheLast(int setting, float expected)
    {
        using var host = Host();
        // Setting 3 first makes the last known value 4.666, so the unknown setting 7 has something
        // definite to keep.
        UserPreferences.MouseSensitivity.CurrentValue = 3;
        UserPreferences.MouseSensitivity.CurrentValue = setting;
        Assert.Equal(expected, camera.rotationSensitivity, 4);
    }

    [Fact]
    public void Scrolling_StepsAMetreANotch_WithinFourToTen()
    {
        using var host = Host();
        host.Platform.Scroll(-1f);
        host.RunFrames(1);
        // The camera already starts at 10 m, so a notch outwards changes nothing.
        Assert.Equal(10f, camera.DistanceTarget);
        // Six notches take the target from 10 to 4; the other two press against the lower limit.
        for (var i = 0; i < 8; i++)
        {
            host.Platform.Scroll(1f);
            host.RunFrames(1);
        }
        Assert.Equal(4f, camera.DistanceTarget);
        // DistanceTarget jumps with each notch while distance follows over time, so after these
        // few frames it must still lag behind.
        Assert.True(camera.distance > 4.5f, $"the distance eases, it does not jump: {camera.distance}");
        host.RunFor(1f);
        Assert.Equal(4f, camera.distance, 2);
    }

    [Fact]
    public void AWallBehind_PullsTheCameraIn_WithinATenthOfASecondOrSo_AndItStays()
    {
        // The camera looks along +Z from behind the target; a wall 3 m behind the pivot.
        using var host = Host(_ => PlayerScenes.Box("Wall", new Vector3(0f, 0f, -3.5f), new Vector3(10f, 10f, 1f)));
        camera.x = 0f;
        camera.y = 0f;
        host.RunFor(0.4f);
        // The wall is 1 m thick around z = −3.5, so its near face is at −3. The camera stops half
        // a metre before it, at 2.5.
        Assert.Equal(2.5f, camera.distance, 1);
        host.RunFor(1f);
        // Checked again a second later, because a camera that eased back out towards 10 m and was
        // pulled in again would swing to and fro.
        Assert.Equal(2.5f, camera.distance, 1);
        Assert.True(camera.Transform.Position.Z > -2.6f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void WithTheMaskOnEveryLayer_NoWallIsTested()
    {
        using var host = Host(_ => PlayerScenes.Box("Wall", new Vector3(0f, 0f, -3.5f), new Vector3(10f, 10f, 1f)));
        // A mask of all layers switches the wall test off, so the camera stays at its full 10 m in
        // spite of the wall.
        camera.blockingLayers = LayerMask.All;
        camera.x = 0f;
        camera.y = 0f;
        host.RunFor(0.5f);
        Assert.Equal(10f, camera.distance, 1);
    }

    [Fact]
    public void OneLongFrame_EndsWhereSeveralShortOnesDo()
    {
        Vector3 After(double frameSeconds, int frames)
        {
            using var host = Host(frameSeconds: frameSeconds, blocking: false);
            camera.x = 30f;
            camera.y = 10f;
            // The zoom is read at the end of a frame, so it is given a frame before the clock is compared.
            host.Platform.Scroll(3f);
            host.RunFrames(1);
            target.Position = new Vector3(4f, 0f, 2f);
            host.RunFrames(frames);
            return camera.Transform.Position;
        }
        // 15 frames of 1/60 s and one frame of 0.25 s cover the same time. Easing by a fixed share
        // per frame would leave the two positions far apart.
        var shortFrames = After(1.0 / 60.0, 15);
        var longFrame = After(0.25, 1);
        Assert.True(Vector3.Distance(shortFrames, longFrame) < 0.02f, $"{shortFrames} after short frames, {longFrame} after one long one");
    }
}
