/*
 * Checks the city's view camera and what depends on it: pose parsing, the bench lap, keyboard
 * flight, the far clip with its fog, and the hiding of distant furniture. The parsing and path
 * tests call their types directly. The others pass a LambdaScene to a new GameHost, whose
 * constructor runs the delegate that creates the objects and stores them in captured locals. Those
 * locals are therefore usable only after the host exists; the test then advances frames through
 * the host and reads the results back.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

[Collection("Game")]
public sealed class CityViewTests
{
    /// <summary>
    /// Lets a test write its scene inline as a delegate, so the objects it creates can be captured
    /// by the test's own locals.
    /// </summary>
    private sealed class LambdaScene(Action<Scene> build) : ISceneBuilder
    {
        public string Name => "View";

        public void Build(Scene scene) => build(scene);
    }

    /// <summary>
    /// Spaces around the numbers are accepted and a pitch of 120 comes back as 89. Too few numbers,
    /// NaN, semicolons and empty text all fail, and for those rows the expected numbers are mere
    /// fillers that are not compared.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,90,10", true, 1f, 2f, 3f, 90f, 10f)]
    [InlineData(" -41 , 1.7 ,-120, 0, 2 ", true, -41f, 1.7f, -120f, 0f, 2f)]
    [InlineData("0,0,0,0,120", true, 0f, 0f, 0f, 0f, 89f)]
    [InlineData("1,2,3", false, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,3,4,NaN", false, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("1;2;3;4;5", false, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("", false, 0f, 0f, 0f, 0f, 0f)]
    public void CameraPose_ParsesFiveInvariantNumbers_AndClampsThePitch(string text, bool ok, float x, float y, float z, float yaw, float pitch)
    {
        Assert.Equal(ok, CityViewPose.TryParse(text, out var pose));
        if (ok)
        {
            Assert.Equal(new CityViewPose(new Vector3(x, y, z), yaw, pitch), pose);
        }
    }

    [Fact]
    public void BenchPath_IsTheSameEveryRun_AndClosesIntoALoop()
    {
        var path = new CityBenchPath { LapSeconds = 20f };
        // The comparison is exact: a time of one full lap must wrap to the very pose of time zero,
        // or the loop would show a seam.
        Assert.Equal(path.PoseAt(0f), path.PoseAt(20f));
        // A separate instance gives the same pose, so the path depends on lap length and time, not
        // on what an instance was asked before.
        Assert.Equal(path.PoseAt(7.3f), new CityBenchPath { LapSeconds = 20f }.PoseAt(7.3f));
        // It moves: a third of the lap later the camera is elsewhere, and it always flies above the ground.
        Assert.True(Vector3.Distance(path.PoseAt(0f).Position, path.PoseAt(6.6f).Position) > 50f);
        // Samples 80 poses, from 0 to 19.75 seconds; 20 is left out because it equals the pose at
        // 0.
        for (var t = 0f; t < 20f; t += 0.25f)
        {
            Assert.True(path.PoseAt(t).Position.Y > 1f);
        }
    }

    [Fact]
    public void InADevelopmentBuild_TheViewFlies_FasterWithShift()
    {
        CityViewCamera? view = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject(CityViewCamera.ObjectName) { Tag = RenderWorld.MainCameraTag };
            obj.AddComponent<Camera>();
            view = obj.AddComponent<CityViewCamera>();
        }), new GameHostOptions { IsDevBuild = true });
        var start = view!.Transform.Position;
        // No frame has been requested yet, so the default pose must already be in place when the
        // host's constructor returns.
        Assert.Equal(CityViewCamera.DefaultPose.Position, start);
        host.Hold(Key.W, 1f);
        var walked = Vector3.Distance(start, view.Transform.Position);
        // One second of W should cover about moveSpeed metres, with a fifth either way allowed: a
        // speed of 10 would accept 8 to 12.
        Assert.InRange(walked, 0.8f * view.moveSpeed, 1.2f * view.moveSpeed);
        var forward = Vector3.Normalize(view.Transform.Position - start);
        Assert.True(Vector3.Dot(forward, view.Transform.Forward) > 0.99f);
        // Shift stays down through the next Hold, since nothing releases it. The start point is
        // taken again below so that only the fast second is measured.
        host.Platform.KeyDown(Key.LeftShift);
        var before = view.Transform.Position;
        host.Hold(Key.W, 1f);
        Assert.True(Vector3.Distance(before, view.Transform.Position) > 3f * walked);
    }

    [Fact]
    public void TheView_StartsAtItsStartPose_AndABenchLapFliesThePathInstead()
    {
        var pose = new CityViewPose(new Vector3(10f, 20f, 30f), 90f, 15f);
        // Builds a host with one view and returns both; the caller must dispose the host. The pose
        // and lap are set after AddComponent, so the view can take them up only once it has
        // already been added, yet before the constructor returns, because the callers check the
        // position without running a frame.
        CityViewCamera AddView(CityViewPose? start, float? lap, out GameHost host)
        {
            CityViewCamera? view = null;
            host = new GameHost(new LambdaScene(_ =>
            {
                var obj = new SceneObject(CityViewCamera.ObjectName) { Tag = RenderWorld.MainCameraTag };
                obj.AddComponent<Camera>();
                view = obj.AddComponent<CityViewCamera>();
                view.startPose = start;
                view.benchLapSeconds = lap;
            }));
            return view!;
        }
        var placed = AddView(pose, null, out var first);
        using (first)
        {
            Assert.Equal(pose.Position, placed.Transform.Position);
        }
        var flying = AddView(pose, 20f, out var second);
        using (second)
        {
            var path = new CityBenchPath { LapSeconds = 20f };
            // The benchmark flight wins over the start pose and flies on without input.
            Assert.Equal(path.PoseAt(0f).Position, flying.Transform.Position);
            second.RunFor(5f);
            Assert.True(Vector3.Distance(path.PoseAt(0f).Position, flying.Transform.Position) > 10f);
        }
    }

    [Fact]
    public void OutsideADevelopmentBuild_TheViewStaysPut()
    {
        CityViewCamera? view = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject(CityViewCamera.ObjectName) { Tag = RenderWorld.MainCameraTag };
            obj.AddComponent<Camera>();
            view = obj.AddComponent<CityViewCamera>();
        }));
        // The host gets no options here, so IsDevBuild is not set. The position is compared
        // exactly, so even a slight drift under W would fail.
        host.Hold(Key.W, 0.5f);
        Assert.Equal(CityViewCamera.DefaultPose.Position, view!.Transform.Position);
    }

    [Fact]
    public void HighViews_SeeFurther_AndTheFogFollowsTheFarClip()
    {
        CityViewCamera? view = null;
        Camera? camera = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject(CityViewCamera.ObjectName) { Tag = RenderWorld.MainCameraTag };
            camera = obj.AddComponent<Camera>();
            view = obj.AddComponent<CityViewCamera>();
        }));
        // The test places the camera itself, as this host is not a development build and keys
        // would not move it. The far clip must still be adjusted in the frame that follows.
        view!.Transform.Position = new Vector3(0, 2, 0);
        host.RunFrames(1);
        Assert.Equal(view.baseFarClip, camera!.FarClipPlane);
        var settings = RenderSettings.Of(host.App);
        // About a tenth of the fog factor may remain at the far clip. The same range is checked
        // again after the clip has grown, which holds only if the fog thins along with it.
        Assert.InRange(settings.FogFactor(camera.FarClipPlane), 0.08f, 0.12f);
        view.Transform.Position = new Vector3(0, 300, 0);
        host.RunFrames(1);
        Assert.True(camera.FarClipPlane > 900f);
        Assert.InRange(settings.FogFactor(camera.FarClipPlane), 0.08f, 0.12f);
    }

    [Fact]
    public void Furniture_FartherThanItsDistance_IsHidden_AndShowsAgainWhenTheCameraNears()
    {
        Transform? cameraNode = null;
        MeshRenderer? near = null;
        MeshRenderer? far = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var camera = new SceneObject("Camera") { Tag = RenderWorld.MainCameraTag };
            camera.AddComponent<Camera>();
            cameraNode = camera.Transform;
            var root = new SceneObject("Furniture");
            // Adds one bench under the shared root, whose culling component decides for the
            // renderers beneath it.
            MeshRenderer Add(Vector3 at)
            {
                var obj = new SceneObject("Bench", root.Transform);
                obj.Transform.Position = at;
                var r = obj.AddComponent<MeshRenderer>();
                r.Mesh = ProceduralMeshes.Box(1f, 1f, 1f);
                return r;
            }
            near = Add(new Vector3(0, 0, 50));
            far = Add(new Vector3(0, 0, 400));
            root.AddComponent<DetailDistanceCulling>().maxDistance = 150f;
        }));
        // From the origin the benches are 50 and 400 metres away, on either side of the 150 metre
        // limit.
        host.RunFrames(1);
        Assert.True(near!.Enabled);
        Assert.False(far!.Enabled);
        // From z = 300 the distances become 250 and 100 metres, so the two benches must swap.
        cameraNode!.Position = new Vector3(0, 0, 300);
        host.RunFrames(1);
        Assert.False(near.Enabled);
        Assert.True(far.Enabled);
    }
}
