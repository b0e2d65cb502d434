using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Dev;

/// <summary>
/// A development scene that renders three of the game's bodies (a pedestrian, a zombie and the player) one by one into
/// pictures in the data folder with <see cref="RenderPng"/>, each framed from the front by an orthographic camera, and
/// quits when the last is written.
/// </summary>
public sealed class ModelRenderScene(CharacterCatalogue? catalogue = null) : ISceneBuilder
{
    public const string SceneName = "ModelRender";

    public static readonly (CharacterKind Kind, int Body)[] Models =
    [
        (CharacterKind.Pedestrian, 0),
        (CharacterKind.Zombie, 0),
        (CharacterKind.Player, 0),
    ];

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var settings = RenderSettings.Of(app);
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        settings.FogEnabled = false;
        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(40f, 200f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var factory = new CharacterFactory(catalogue ?? CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        var cameraObject = app.CreateObject("Render Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.19f, 0.25f);
        camera.FarClipPlane = 50f;
        var render = cameraObject.AddComponent<RenderPng>();
        render.cam = camera;
        foreach (var (kind, body) in Models)
        {
            var index = Math.Min(body, Math.Max(0, factory.BodyCount(kind) - 1));
            // A mesh renderer per part, so the picture's framing can measure the body.
            var template = factory.CreateTemplate(kind, index, renderMode: CharacterRenderMode.PerBone);
            var model = app.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            model.Name = $"{kind} {index}";
            render.gameObjectsToRender.Add(model);
        }
        cameraObject.AddComponent<RenderAndQuit>().render = render;

        var label = app.CreateObject("Render Label").AddComponent<ScreenLabel>();
        label.Text = $"Rendering {Models.Length} models to the data folder";
        label.FontSize = 26f;
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Offset = new Vector2(16f, -12f);
    }

    /// <summary>Starts the render once the scene is running and quits after it, so the scene can run unattended.</summary>
    private sealed class RenderAndQuit : Component
    {
        public RenderPng? render;
        private bool started;

        protected override void Update()
        {
            if (render is null)
            {
                return;
            }
            if (!started)
            {
                started = true;
                render.Render();
            }
            else if (!render.Rendering)
            {
                Engine.Logging.Log.Info($"RenderPng: {render.Written.Count} pictures written.");
                App.Quit();
                render = null;
            }
        }
    }
}
