using System.Collections;
using System.Numerics;
using System.Text;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// A development tool of the character customisation screen: draws the preview character in every skin, in its
/// first colour and without accessories, into a 1024 × 768 picture framed from the front as the build-mode
/// thumbnails are, and writes each as "&lt;skin&gt;.png" in the data folder's "skin-screenshots" folder. One skin a
/// frame; the preview is dressed as it was afterwards.
/// </summary>
public sealed class RenderCharacterSkinScreenshots : Component
{
    public const string FolderName = "skin-screenshots";
    public const int PictureWidth = 1024;
    public const int PictureHeight = 768;

    public AccessoryCustomizationManager? accessoryCustomizationManager;

    /// <summary>The preview character's root; the pictures are taken of it where it stands.</summary>
    public Transform? preview;

    /// <summary>Stands in for the data folder (tests); the application's own otherwise.</summary>
    public string? dataFolder;

    /// <summary>Every picture asked for by the last run, in the catalogue's order.</summary>
    public List<string> Requested { get; } = [];

    public bool Rendering { get; private set; }

    /// <summary>The picture's file for a skin: its name with anything but letters, digits, "_" and "-" left out.</summary>
    public static string FileName(string folder, string skinName)
    {
        var safe = new StringBuilder();
        foreach (var c in skinName)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
            {
                safe.Append(c);
            }
        }
        return Path.Combine(folder, FolderName, (safe.Length == 0 ? "skin" : safe.ToString()) + ".png");
    }

    public void Render()
    {
        if (!Rendering)
        {
            StartRoutine(Run());
        }
    }

    private IEnumerator Run()
    {
        var folder = dataFolder ?? App.Options.DataFolder;
        var manager = accessoryCustomizationManager;
        if (string.IsNullOrEmpty(folder) || manager?.ControllerOf(CustomizationState.Skins) is not PlayerSkinController skins
            || manager.shopSkinnedMeshRenderer is not { } model || preview is null)
        {
            Log.Error("Skin pictures: no data folder, skins or preview character to draw; nothing rendered.");
            yield break;
        }
        Rendering = true;
        Requested.Clear();
        var frame = model.Body;
        var cameraObject = new SceneObject("SkinScreenshotCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 30f;
        camera.TargetTexture = new RenderTexture("SkinScreenshots", PictureWidth, PictureHeight);
        camera.RenderOnDemand = true;
        foreach (var state in PlayerSkinData.AccessoryStates)
        {
            manager.ControllerOf(state)?.UpdateShopPlayerSkin(0);
        }
        try
        {
            for (var i = 0; i < skins.CustomizationDataList.Count; i++)
            {
                if (skins.BodyFor(i, 0, frame) is { } body)
                {
                    model.Body = body;
                }
                Frame(camera, preview, body: model.Body);
                var path = FileName(folder, skins.CustomizationDataList[i].Name);
                Requested.Add(path);
                camera.Render();
                ScreenCapture.Of(App).Request(camera.TargetTexture, path);
                yield return null;
            }
        }
        finally
        {
            foreach (var state in Enum.GetValues<CustomizationState>())
            {
                manager.ControllerOf(state)?.UpdateShopPlayerSkinToSelected();
            }
            App.Destroy(cameraObject);
            Rendering = false;
            Log.Info($"Skin pictures: {Requested.Count} asked for in {Path.Combine(folder, FolderName)}.");
        }
    }

    /// <summary>
    /// From the front, as a build-mode thumbnail: the camera in line with the figure's centre, back along its facing
    /// by more the taller and deeper it is, the view as high as the figure's larger half.
    /// </summary>
    private static void Frame(Camera camera, Transform figure, CharacterBody? body)
    {
        var p = body?.Proportions;
        // To the crown of the hair, with a margin all round so no picture cuts the head or the feet.
        var height = p is null ? 1.9f : p.HipHeight + p.SpineLength + p.ChestLength + p.NeckLength + p.HeadHeight * 1.33f;
        var extents = new Vector3(0.45f, height * 0.5f + 0.12f, 0.25f);
        var centre = figure.Position + new Vector3(0f, height * 0.5f, 0f);
        var facing = figure.Forward;
        facing = new Vector3(facing.X, 0f, facing.Z);
        facing = facing.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(facing);
        camera.Transform.Position = centre + facing * (1.5f + 0.5f * extents.Y + 1.5f * extents.Z);
        camera.Transform.LookAt(centre);
        camera.OrthographicSize = MathF.Max(extents.X, extents.Y);
    }
}
