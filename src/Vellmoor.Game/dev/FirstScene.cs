/*
 * Builds a small fixed scene from procedural meshes, with the positions written out in code and
 * nothing loaded from content. Build sets the light and sky, then places the ground, boxes, posts,
 * pillars and a capsule figure, and last the camera and the greeting. The shapes take three
 * drawing paths: separate renderers, one merged mesh and one instanced renderer. CheckerTexture
 * paints the ground's texture, and AddEffects runs only when Effects is set.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The scene the game opens in until the city takes its place: a ground plane, four coloured boxes, a merged row
/// of posts, an instanced ring of pillars, the sun, the main camera and a greeting line.
/// </summary>
public sealed class FirstScene : ISceneBuilder
{
    public const string Greeting = "欢迎来到维尔摩尔 · Vellmoor";

    /// <summary>Box colours, bright and far apart in hue so a screenshot can find each of them.</summary>
    public static readonly Color[] BoxColors =
    [
        new(0.86f, 0.12f, 0.1f),
        new(0.12f, 0.32f, 0.92f),
        new(0.95f, 0.78f, 0.08f),
        new(0.14f, 0.72f, 0.24f),
    ];

    /// <summary>Adds a post-processing volume (strong vignette, full black and white) and a spark fountain, so a
    /// screenshot shows whether the effect passes run.</summary>
    public bool Effects { get; init; }

    /// <summary>
    /// The name follows the Effects flag, so the two variants can be told apart; code that looks a
    /// scene up by name has to use the matching one.
    /// </summary>
    public string Name => Effects ? "First with effects" : "First";

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var settings = RenderSettings.Of(app);
        settings.AmbientColor = new Color(0.4f, 0.43f, 0.5f);
        settings.FogDensity = 0.006f;
        // A clear sky: the greeting is white text over it, and clouds behind it would only muddle it.
        settings.CloudCover = 0f;

        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var ground = app.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = ProceduralMeshes.Plane(400f, 400f, 1, 1, "Ground");
        groundRenderer.Material = new Material("Ground", Color.White) { MainTexture = CheckerTexture(), TextureScale = new Vector2(100f, 100f) };

        // One unit cube serves all the boxes: LocalScale gives each its size, while the colour
        // needs a material of its own.
        var boxMesh = ProceduralMeshes.Box(Vector3.One);
        Vector3[] places = [new(-4.5f, 1f, 2f), new(-1.5f, 0.75f, 4f), new(1.5f, 1.25f, 3f), new(4.5f, 1f, 1.5f)];
        // Goes with the places above by index, and each height there is half the size here (2 and
        // 1, 1.5 and 0.75, 2.5 and 1.25), so the boxes rest on the ground. Change the two
        // together.
        float[] sizes = [2f, 1.5f, 2.5f, 2f];
        // The loop runs over the places, so sizes and BoxColors must have at least as many
        // entries; a fifth place alone would index past their ends.
        for (var i = 0; i < places.Length; i++)
        {
            var box = app.CreateObject($"Box {i + 1}");
            box.Transform.Position = places[i];
            box.Transform.LocalScale = new Vector3(sizes[i]);
            box.Transform.Rotation = Mathx.Euler(0f, 20f * i - 25f, 0f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = boxMesh;
            r.Material = new Material($"Box {i + 1}", BoxColors[i]);
        }

        // The posts are one merged mesh: one draw for all of them.
        var posts = new MeshBuilder("Posts");
        var post = ProceduralMeshes.Cylinder(0.12f, 1.2f, 10);
        for (var i = 0; i < 24; i++)
        {
            // The 24 posts stand one unit apart from −11.5 to 11.5, centred on x = 0. Their 0.6
            // height is half the cylinder's 1.2, and the alternating colour is passed to Append
            // because the posts share one material.
            var x = -11.5f + i;
            posts.Append(post, Matrix4x4.CreateTranslation(x, 0.6f, 9f), i % 2 == 0 ? new Color(0.9f, 0.9f, 0.88f) : new Color(0.3f, 0.3f, 0.32f));
        }
        var postMaterial = new Material("Posts", Color.White);
        // The builder hands back a sequence of meshes, so each gets its own object and renderer,
        // with the material shared between them.
        foreach (var mesh in posts.Build())
        {
            var obj = app.CreateObject(mesh.Name);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = postMaterial;
        }

        var pillars = app.CreateObject("Pillars").AddComponent<InstancedRenderer>();
        pillars.Mesh = ProceduralMeshes.Capsule(0.5f, 3f, 12, 8);
        pillars.Material = new Material("Pillars", new Color(0.72f, 0.7f, 0.66f), ShaderKind.LitInstanced);
        for (var i = 0; i < 16; i++)
        {
            // Dividing by 16f keeps the fraction; whole-number division would give 0 for every
            // pillar. The steps are 22.5° round an ellipse centred on z = 14, 18 wide and 8 deep
            // to each side: pillar 0 is at (18, 14) in x and z, pillar 4 at (0, 22).
            var angle = i / 16f * MathF.Tau;
            pillars.Matrices.Add(Matrix4x4.CreateTranslation(MathF.Cos(angle) * 18f, 1.5f, 14f + MathF.Sin(angle) * 8f));
        }
        // The matrices are added straight to the renderer's list, so the change is reported once,
        // after the last of them.
        pillars.MarkChanged();

        var figure = app.CreateObject("Figure");
        // Half the capsule's height of 1.8, which puts its lower end on the ground.
        figure.Transform.Position = new Vector3(0f, 0.9f, 0.5f);
        var figureRenderer = figure.AddComponent<MeshRenderer>();
        figureRenderer.Mesh = ProceduralMeshes.Capsule(0.35f, 1.8f, 16, 10);
        figureRenderer.Material = new Material("Figure", new Color(0.85f, 0.6f, 0.45f));

        var cameraObject = app.CreateObject("Main Camera");
        cameraObject.Tag = RenderWorld.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 5f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 3f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 400f;

        if (Effects)
        {
            AddEffects(app);
        }

        var label = app.CreateObject("Greeting").AddComponent<ScreenLabel>();
        label.Text = Greeting;
        label.FontSize = 44f;
        label.Anchor = new Vector2(0.5f, 1f);
        // Anchor and pivot are both the top centre, so the text hangs from the middle of the upper
        // edge, and the negative offset moves it down by 28.
        label.Pivot = new Vector2(0.5f, 1f);
        label.Offset = new Vector2(0f, -28f);
    }

    private static void AddEffects(Application app)
    {
        var volume = app.CreateObject("Effects").AddComponent<PostProcessVolume>();
        var vignette = volume.Profile.Add<VignetteEffect>();
        vignette.Active = true;
        vignette.Intensity = 1f;
        var grade = volume.Profile.Add<ColorAdjustmentsEffect>();
        grade.Active = true;
        grade.Intensity = 1f;

        var fountain = app.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(0f, 0.2f, 1f);
        // Pitching by −90° turns the object's forward axis (+Z) straight up, for a fountain that
        // rises before gravity pulls it back.
        fountain.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.EmissionRate = 150f;
        sparks.SpeedMin = 3f;
        sparks.SpeedMax = 5f;
        sparks.GravityScale = 1f;
        sparks.Additive = true;
        sparks.StartColor = new Color(1f, 0.85f, 0.4f);
        // The alpha of 0 lets a spark fade out over its life while it also shrinks, instead of
        // vanishing at full brightness.
        sparks.EndColor = new Color(1f, 0.3f, 0f, 0f);
        sparks.StartSize = 0.15f;
        sparks.EndSize = 0.05f;
    }

    private static Texture2D CheckerTexture()
    {
        var texture = new Texture2D("Ground checker", 8, 8) { Smooth = true };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // Whole-number division splits the 8 × 8 texels into four squares of 4 × 4: (0, 0)
                // and (4, 4) give the even sums 0 and 2 and are light, (4, 0) gives 1 and is dark.
                // With two squares each way, the pattern also alternates across the edges when it
                // repeats.
                var light = (x / 4 + y / 4) % 2 == 0;
                texture.SetPixel(x, y, light ? new Color(0.48f, 0.56f, 0.42f) : new Color(0.42f, 0.5f, 0.37f));
            }
        }
        texture.Apply();
        return texture;
    }
}
