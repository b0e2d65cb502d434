/*
 * Follows a renderer's visibility through whole frames of a hosted application. Fixture builds a
 * camera and a box carrying a probe; a test moves or alters one of them, runs some frames, then
 * compares the renderer's IsVisible with the list of callbacks the probe heard. The change must
 * come before the frames, because visibility is worked out while they run. The remaining tests
 * cover the screen capture queue and a renderer that is created in the middle of a frame.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class VisibilityTests
{
    private sealed class VisibilityProbe : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnBecameVisible() => Events.Add("visible");

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture(Vector3 boxAt)
        {
            // The scene callback has run by the time Host returns, so the properties it fills are
            // set before a test touches them, although they are declared with null!.
            App = TestScenes.Host(scene =>
            {
                var cameraObject = new SceneObject("Camera");
                Camera = cameraObject.AddComponent<Camera>();
                // The far plane decides the test positions: z = 10 is in view, z = 200 lies beyond
                // the plane and z = -10 is behind the camera.
                Camera.FarClipPlane = 100f;
                Box = new SceneObject("Box");
                Box.Transform.Position = boxAt;
                Renderer = Box.AddComponent<MeshRenderer>();
                Renderer.Mesh = ProceduralMeshes.Box(Vector3.One);
                Renderer.Material = new Material("Grey", Color.Gray);
                // Must be added after the renderer: deactivation stops components in list order,
                // and a probe stopped first would miss the invisible event.
                Probe = Box.AddComponent<VisibilityProbe>();
            }).App;
        }

        public Application App { get; }

        public Camera Camera { get; private set; } = null!;

        public SceneObject Box { get; private set; } = null!;

        public MeshRenderer Renderer { get; private set; } = null!;

        public VisibilityProbe Probe { get; private set; } = null!;

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// A renderer starts out as invisible, so a box that is never seen has no change to report and
    /// the list stays empty.
    /// </summary>
    [Fact]
    public void Box_OutOfViewFromTheStart_HearsNothingAndReadsInvisible()
    {
        using var f = new Fixture(new Vector3(0f, 0f, -10f));

        f.App.RunFrames(3);

        Assert.False(f.Renderer.IsVisible);
        Assert.Empty(f.Probe.Events);
    }

    [Fact]
    public void Box_MovingIntoAndOutOfView_HearsEachChangeOnce()
    {
        using var f = new Fixture(new Vector3(0f, 0f, -10f));
        f.App.RunFrames(2);

        f.Box.Transform.Position = new Vector3(0f, 0f, 10f);
        f.App.RunFrames(3);
        Assert.True(f.Renderer.IsVisible);

        // Still straight ahead of the camera, so only the far plane at 100 can hide it.
        f.Box.Transform.Position = new Vector3(0f, 0f, 200f);
        f.App.RunFrames(3);

        Assert.False(f.Renderer.IsVisible);
        Assert.Equal(["visible", "invisible"], f.Probe.Events);
    }

    /// <summary>
    /// Each text selects a case in the switch below. A text without a case would change nothing,
    /// and the test would fail because the box stays visible.
    /// </summary>
    public static TheoryData<string> WaysToLoseSight => ["camera disabled", "layer culled", "renderer disabled", "object deactivated"];

    [Theory]
    [MemberData(nameof(WaysToLoseSight))]
    public void SeenBox_LosingItsOnlyViewer_HearsInvisibleOnce(string how)
    {
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        f.App.RunFrames(2);
        // Added once the box is already in view. Callbacks report changes and do not replay the
        // present state, so this probe hears only the invisible event.
        var other = f.Box.AddComponent<VisibilityProbe>();

        switch (how)
        {
            case "camera disabled":
                f.Camera.Enabled = false;
                break;
            case "layer culled":
                // Both halves are needed: the box moves to layer 5 and the camera's mask leaves
                // that layer out.
                f.Box.Layer = 5;
                f.Camera.CullingMask = Vellmoor.Engine.Physics.LayerMask.All.Without(5);
                break;
            case "renderer disabled":
                f.Renderer.Enabled = false;
                break;
            case "object deactivated":
                // Components stop in their list order, so those after the renderer still hear it leave the view.
                f.Box.SetActive(false);
                break;
        }
        f.App.RunFrames(3);

        Assert.False(f.Renderer.IsVisible);
        Assert.Equal(["visible", "invisible"], f.Probe.Events);
        Assert.Equal(["invisible"], other.Events);
    }

    [Fact]
    public void RendererWithoutMaterial_StillCountsForVisibility()
    {
        // The box keeps its mesh and loses its material before the first frame, which shows that
        // visibility does not depend on having something to shade it with.
        using var f = new Fixture(new Vector3(0f, 0f, 10f));
        f.Renderer.Material = null;

        f.App.RunFrames(2);

        Assert.True(f.Renderer.IsVisible);
        Assert.Equal(["visible"], f.Probe.Events);
    }

    [Fact]
    public void UnfulfilledScreenCapture_IsDroppedAtTheEndOfTheFrameAndReported()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var capture = app.GetSystem<RenderWorld>().Capture;
        var results = new List<(string, bool)>();
        // Subscribed before the request so that the report made during the frame is caught.
        // Nothing fulfils the request here, so it comes back with false and leaves the queue.
        capture.Captured += (path, ok) => results.Add((path, ok));

        capture.Request("/tmp/never.png");
        app.RunFrame();

        Assert.Equal([("/tmp/never.png", false)], results);
        Assert.Equal(0, capture.PendingCount);
    }

    /// <summary>
    /// The scale is clamped from 1 up to MaxScale: 0 becomes 1, 2 stays, and 99 becomes the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(99, ScreenCapture.MaxScale)]
    public void ScreenCaptureRequests_KeepTheirScaleWithinBounds_AndATextureRequestNamesItsTexture(int asked, int kept)
    {
        var capture = new ScreenCapture();
        var texture = new RenderTexture("Models", 64, 32);
        capture.Request("shot.png", asked);
        capture.Request(texture, "models.png");
        // A blank path is ignored, so three requests leave two pending.
        capture.Request(texture, " ");

        var taken = capture.TakePending();

        Assert.Equal(2, taken.Count);
        // The path is made absolute, and a plain screen request carries no texture.
        Assert.Equal((Path.GetFullPath("shot.png"), kept, (RenderTexture?)null), (taken[0].Path, taken[0].Scale, taken[0].Texture));
        Assert.Same(texture, taken[1].Texture);
        Assert.Equal(1, taken[1].Scale);
    }

    private sealed class LateSpawner : EngineSystem
    {
        public MeshRenderer? Spawned { get; private set; }

        protected internal override void BeforeRender()
        {
            // BeforeRender runs again in later frames, so the null check keeps the scene to one
            // camera and one box.
            if (Spawned is null)
            {
                // The first renderer and camera of the game, made inside a system phase.
                new SceneObject("Camera").AddComponent<Camera>();
                var box = new SceneObject("Box");
                box.Transform.Position = new Vector3(0f, 0f, 10f);
                Spawned = box.AddComponent<MeshRenderer>();
                Spawned.Mesh = ProceduralMeshes.Box(Vector3.One);
                Spawned.Material = new Material("Grey", Color.Gray);
            }
        }
    }

    [Fact]
    public void FirstRenderer_EnabledInsideASystemPhase_JoinsFromTheNextFrame()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var spawner = new LateSpawner();
        app.AddSystem(spawner);

        // The first frame spawns the objects and the later ones give the renderer time to join;
        // only the state after the third frame is checked.
        app.RunFrames(3);

        Assert.NotNull(spawner.Spawned);
        Assert.True(spawner.Spawned.IsVisible);
    }
}
