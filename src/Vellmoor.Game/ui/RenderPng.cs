using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.UI;

/// <summary>
/// The model-to-picture tool of the development scenes: its camera draws each listed model, turned to face it, into an
/// off-screen target of <see cref="resolution"/>, and each picture is written as a PNG in the data folder
/// ("screenshot.png" for a single shot of the scene, "screenshot0.png", "screenshot1.png"… for the list). Every other
/// model of the scene is put away while it works and brought back afterwards, so it can run over a live scene.
/// </summary>
public sealed class RenderPng : Component
{
    public const string FileStem = "screenshot";

    public List<SceneObject> gameObjectsToRender = [];
    public bool adjustCameraPositionAutomatically = true;
    public (int x, int y) resolution = (1024, 768);
    public bool openAfterRender;
    public Camera? cam;

    /// <summary>Opens a written picture when <see cref="openAfterRender"/> is on; the desktop's file opener.</summary>
    public Action<string>? openFile;

    /// <summary>The files written by the last run, in order.</summary>
    public List<string> Written { get; } = [];

    /// <summary>True while a run is under way.</summary>
    public bool Rendering { get; private set; }

    /// <summary>The picture's file for a shot: in <paramref name="dataFolder"/>, with the index when one is given.</summary>
    public static string FileName(string dataFolder, int? index) =>
        Path.Combine(dataFolder, FileStem + (index?.ToString(CultureInfo.InvariantCulture) ?? "") + ".png");

    /// <summary>Starts a run; a second call while one is under way is ignored.</summary>
    public void Render()
    {
        if (Rendering)
        {
            return;
        }
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        cam ??= SceneObject.GetComponent<Camera>();
        var folder = App.Options.DataFolder;
        if (cam is null || string.IsNullOrEmpty(folder))
        {
            Log.Error(cam is null ? "RenderPng: no camera on its object; nothing rendered." : "RenderPng: no data folder to write in; nothing rendered.");
            yield break;
        }
        Rendering = true;
        Written.Clear();
        var target = new RenderTexture("RenderPng", resolution.x, resolution.y);
        var wasOnDemand = cam.RenderOnDemand;
        cam.TargetTexture = target;
        cam.RenderOnDemand = true;
        var putAway = new List<SceneObject>();
        try
        {
            if (gameObjectsToRender.Count == 0)
            {
                yield return Shoot(target, FileName(folder, null));
                yield break;
            }
            var listed = new HashSet<SceneObject>(gameObjectsToRender.Where(o => o is { IsAlive: true }));
            foreach (var root in App.ActiveScene?.RootObjects ?? [])
            {
                if (root.ActiveSelf && !listed.Contains(root) && root != SceneObject && HasRenderer(root))
                {
                    root.SetActive(false);
                    putAway.Add(root);
                }
            }
            foreach (var model in listed)
            {
                model.SetActive(false);
            }
            var index = 0;
            foreach (var model in gameObjectsToRender)
            {
                if (model is not { IsAlive: true })
                {
                    Log.Warning($"RenderPng: entry {index} of the list is missing; skipped.");
                    index++;
                    continue;
                }
                model.SetActive(true);
                model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                if (adjustCameraPositionAutomatically)
                {
                    AdjustCamera(cam, model);
                }
                yield return Shoot(target, FileName(folder, index));
                model.SetActive(false);
                index++;
            }
        }
        finally
        {
            foreach (var root in putAway)
            {
                if (root.IsAlive)
                {
                    root.SetActive(true);
                }
            }
            if (cam.IsAlive)
            {
                cam.TargetTexture = null;
                cam.RenderOnDemand = wasOnDemand;
            }
            Rendering = false;
        }
    }

    /// <summary>One picture: the camera draws this frame, the platform reads the target back once the frame is drawn.</summary>
    private IEnumerator Shoot(RenderTexture target, string path)
    {
        var done = false;
        var capture = ScreenCapture.Of(App);
        void OnCaptured(string captured, bool written)
        {
            if (captured == Path.GetFullPath(path))
            {
                done = true;
                if (written)
                {
                    Written.Add(captured);
                }
            }
        }
        capture.Captured += OnCaptured;
        try
        {
            cam!.Render();
            capture.Request(target, path);
            // The capture is taken as the frame is drawn; give it two frames before moving on.
            for (var frames = 0; frames < 2 && !done; frames++)
            {
                yield return null;
            }
        }
        finally
        {
            capture.Captured -= OnCaptured;
        }
        if (openAfterRender && Written.Contains(Path.GetFullPath(path)))
        {
            openFile?.Invoke(Path.GetFullPath(path));
        }
    }

    /// <summary>
    /// Frames <paramref name="model"/> from the front: the camera in line with its box's centre, back along the depth
    /// axis by more the deeper and taller the box is, looking at the centre, the view as large as the box's larger half.
    /// </summary>
    public static void AdjustCamera(Camera camera, SceneObject model)
    {
        var b = UtilityMethods.GetBoundsForRenderers(model);
        camera.Transform.Position = new Vector3(b.Center.X, b.Center.Y, -1.5f - (0.5f * b.Extents.Y + 1.5f * b.Extents.Z));
        camera.Transform.LookAt(b.Center);
        camera.OrthographicSize = MathF.Max(b.Extents.X, b.Extents.Y);
    }

    private static bool HasRenderer(SceneObject root) =>
        root.GetComponent<MeshRenderer>() is not null || root.GetComponent<InstancedRenderer>() is not null
        || root.GetComponent<SkinnedInstancedRenderer>() is not null;
}
