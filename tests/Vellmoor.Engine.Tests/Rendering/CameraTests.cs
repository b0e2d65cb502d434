/*
 * Checks camera projection, frustum culling, main camera lookup, the choice of window cameras to
 * draw, and on-demand rendering, along with the limits on shadow resolution. Tests of a single
 * camera build it through Scene, which places and aims it inside a hosted application; the others
 * fill their own scenes and query the RenderWorld or Camera.MainOf. The caller of Scene receives
 * the application and must dispose it.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is created inside the host's scene callback and captured in a local, so it is set
    /// by the time the host returns. Both projection sizes are set whatever the projection, so one
    /// helper serves both kinds.
    /// </summary>
    private static (Application App, Camera Camera) Scene(Projection projection, Vector3 position, Vector3 lookAt)
    {
        Camera? camera = null;
        var host = TestScenes.Host(scene =>
        {
            var obj = new SceneObject("Camera");
            obj.Transform.Position = position;
            obj.Transform.LookAt(lookAt);
            camera = obj.AddComponent<Camera>();
            camera.Projection = projection;
            camera.FieldOfView = 50f;
            camera.OrthographicSize = 8f;
        });
        var app = host.App;
        return (app, camera!);
    }

    public static TheoryData<Projection, Vector3> Points => new()
    {
        { Projection.Perspective, new Vector3(0f, 1f, 10f) },
        { Projection.Perspective, new Vector3(3f, -2f, 25f) },
        { Projection.Perspective, new Vector3(-7f, 4f, 60f) },
        { Projection.Orthographic, new Vector3(2f, 3f, 15f) },
        { Projection.Orthographic, new Vector3(-6f, -1f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointToRay_ThroughTheScreenPointOfAWorldPoint_PassesThroughIt(Projection projection, Vector3 world)
    {
        var (app, camera) = Scene(projection, new Vector3(1f, 2f, -5f), new Vector3(0f, 1f, 10f));
        using var _ = app;

        // The screen point keeps the depth in Z, which ScreenToWorldPoint needs to get back to the
        // same world point; the ray needs only the pixel.
        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(screen);

        // Projecting the offset onto the ray direction gives the distance to the closest point on
        // the ray. This relies on a direction of unit length, and the point fetched at that
        // distance must then coincide with the world point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point is behind the ray");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"ray misses {world} by {Vector3.Distance(ray.GetPoint(along), world)}");
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Fact]
    public void WorldToScreenPoint_PutsRightAndUpOnTheRightAndTopWithOriginBottomLeft()
    {
        var (app, camera) = Scene(Projection.Perspective, Vector3.Zero, Vector3.UnitZ);
        using var _ = app;

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 2f, 10f));

        // The camera looks straight along +Z, so a point on its axis lands in the middle of a 1280
        // by 720 view, and Z is its distance ahead, 10.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f);
        // A point behind the camera is reported with negative depth rather than refused, so
        // callers can tell it from one in front by the sign of Z.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -3f)).Z < 0f);
    }

    [Fact]
    public void Frustum_ContainsWhatIsAheadWithinTheClipPlanesOnly()
    {
        var (app, camera) = Scene(Projection.Perspective, Vector3.Zero, Vector3.UnitZ);
        using var _ = app;
        camera.FarClipPlane = 100f;

        var frustum = camera.CalculateFrustum();

        Assert.True(frustum.Contains(new Vector3(0f, 0f, 50f)));
        Assert.False(frustum.Contains(new Vector3(0f, 0f, 150f)));
        Assert.False(frustum.Contains(new Vector3(0f, 0f, -5f)));
        // With a 50 degree field of view the half-height at 50 ahead is 50 × tan 25°, about 23.3.
        // Even widened by the 16:9 aspect that gives about 41.4, so x = 60 is outside.
        Assert.False(frustum.Contains(new Vector3(60f, 0f, 50f)));
        // The centre at 101 is past the far plane at 100, but the box reaches back across it, so
        // it must still count as visible.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 101f), new Vector3(4f))));
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera_PerApplication()
    {
        Camera? tagged = null;
        using var host = TestScenes.Host(scene =>
        {
            // The untagged camera is added first, so picking simply the first camera would fail
            // the test.
            new SceneObject("Other").AddComponent<Camera>();
            var obj = new SceneObject("Main") { Tag = RenderWorld.MainCameraTag };
            tagged = obj.AddComponent<Camera>();
        });
        var app = host.App;
        using var otherHost = TestScenes.Host();
        var other = otherHost.App;
        app.RunFrame();

        Assert.Same(tagged, Camera.MainOf(app));
        Assert.Null(Camera.MainOf(other));

        // Disabling the tagged camera leaves the untagged one enabled, yet the result is null:
        // there is no fallback to another camera.
        tagged!.Enabled = false;
        Assert.Null(Camera.MainOf(app));
    }

    // Window cameras in depth order (depth, clear, into a texture, on demand); the index of the first one drawn.
    [Theory]
    [InlineData("0 sky, 1 sky", 1)]
    [InlineData("0 sky, 0 sky", 1)]
    [InlineData("0 sky, 1 depth", 0)]
    [InlineData("0 sky, 1 colour, 2 nothing", 1)]
    [InlineData("0 sky, 1 sky texture", 0)]
    [InlineData("0 sky, 1 sky demand", 0)]
    [InlineData("2 sky, 1 sky, 0 depth", 2)]
    public void AWindowCameraThatClearsTheWindow_HidesTheWindowCamerasBeforeIt(string list, int firstShown)
    {
        var cameras = new List<Camera>();
        using var host = TestScenes.Host(scene =>
        {
            foreach (var entry in list.Split(", "))
            {
                var words = entry.Split(' ');
                var camera = new SceneObject(entry).AddComponent<Camera>();
                camera.Depth = float.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
                camera.ClearFlags = words[1] switch
                {
                    "sky" => CameraClear.Sky,
                    "colour" => CameraClear.SolidColor,
                    "depth" => CameraClear.DepthOnly,
                    _ => CameraClear.Nothing,
                };
                // A camera drawing into a texture leaves the window untouched, so although it
                // clears to sky it must not hide the window camera before it.
                camera.TargetTexture = words.Contains("texture") ? new RenderTexture("preview", 64, 64) : null;
                camera.RenderOnDemand = words.Contains("demand");
                cameras.Add(camera);
            }
        });
        var world = host.App.GetSystem<RenderWorld>();

        // OrderBy is stable, so cameras of equal depth keep the order they were created in. For "0
        // sky, 0 sky" the second therefore comes last and hides the first; "2 sky, 1 sky, 0 depth"
        // sorts to depth, sky, sky, and index 2 is the camera of depth 2.
        var sorted = cameras.OrderBy(c => c.Depth).ToList();
        Assert.Equal(sorted[firstShown], world.Cameras[world.FirstShownWindowCamera]);
    }

    [Fact]
    public void OnDemandCamera_DrawsOnlyOncePerRequest()
    {
        var (app, camera) = Scene(Projection.Perspective, Vector3.Zero, Vector3.UnitZ);
        using var _ = app;
        Assert.True(camera.TakeRenderTurn());

        camera.RenderOnDemand = true;
        // Switching to on demand does not itself count as a request, so there is no turn until
        // Render is called.
        Assert.False(camera.TakeRenderTurn());
        camera.Render();

        // The elements are evaluated from left to right: the first call uses up the request and
        // the second finds none left.
        Assert.Equal([true, false], new[] { camera.TakeRenderTurn(), camera.TakeRenderTurn() });
    }

    [Theory]
    [InlineData(100, 512)]
    [InlineData(1500, 1024)]
    [InlineData(2048, 2048)]
    [InlineData(100000, 4096)]
    public void ShadowResolution_IsAPowerOfTwoWithinLimits(int asked, int expected)
    {
        // The setter adjusts the value: 100 is raised to 512, 1500 becomes 1024 rather than 2048,
        // 2048 stays as it is and 100000 is cut to 4096.
        var settings = new RenderSettings { ShadowResolution = asked };

        Assert.Equal(expected, settings.ShadowResolution);
    }
}
