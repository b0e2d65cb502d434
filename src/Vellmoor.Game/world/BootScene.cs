/*
 * Builds the loading screen in code and hands its moving parts to an Init component. Build can
 * first start preparing sounds, then makes a camera that only clears the frame, the canvas with
 * title, progress bar and caption, and last the Init object. Init receives the progress fill, the
 * caption, the analytics service and the game scene's factory. Build itself neither moves the bar
 * nor loads a scene.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Services;
using Vellmoor.Game.UI;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.World;

/// <summary>
/// The boot scene: a loading screen with the game's title and a progress bar, and the start-up component that
/// brings the services up and then loads the game scene.
/// </summary>
public sealed class BootScene(Func<ISceneBuilder> gameScene, IAnalyticsService? analyticsService = null) : ISceneBuilder
{
    public const string SceneName = "Boot";

    public string Name => SceneName;

    /// <summary>Build the game's sounds on a worker while the loading screen shows (a run that plays sound).</summary>
    public bool PrepareSounds { get; init; }

    public void Build(Scene scene)
    {
        if (PrepareSounds)
        {
            // The result is discarded, so Build carries on and the loading screen does not wait
            // for the sounds.
            _ = GraphicsAudio.SoundLibrary.PrepareInBackground();
        }
        var cameraObject = new SceneObject("BootCamera") { Tag = RenderWorld.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = Color.FromBytes(12, 15, 24);
        // With no layer in its mask the camera draws no scene objects. It only clears to the same
        // colour as the backdrop panel.
        camera.CullingMask = Engine.Physics.LayerMask.None;

        var canvas = UiFactory.CreateCanvas("LoadingCanvas", 0, Reference);
        var root = canvas.Transform;
        var backdrop = UiFactory.CreatePanel("Backdrop", root, Color.FromBytes(12, 15, 24));
        backdrop.RaycastTarget = false;
        var bar = Anchored("TitleBar", root, new Vector2(0.5f, 0.5f), new Vector2(-250f, 60f), new Vector2(8f, 140f));
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = Accent;
        barImage.CornerRadius = 4f;
        Label("Title", Anchored("TitleRect", root, new Vector2(0.5f, 0.5f), new Vector2(20f, 80f), new Vector2(500f, 110f)).Transform,
            GameUiBuilder.Title, 96f, TextPrimary, TextAnchor.MiddleLeft);
        Label("TitleLatin", Anchored("LatinRect", root, new Vector2(0.5f, 0.5f), new Vector2(20f, 14f), new Vector2(500f, 36f)).Transform,
            GameUiBuilder.TitleLatin, 26f, Accent, TextAnchor.MiddleLeft);
        var track = Anchored("ProgressTrack", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(560f, 14f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        // White at alpha 30 of 255, about 12 percent, so the backdrop shows through the unfilled
        // track.
        trackImage.Color = Color.FromBytes(255, 255, 255, 30);
        trackImage.CornerRadius = 7f;
        var fill = UiFactory.CreateStretched("ProgressFill", track.Transform).SceneObject.AddComponent<Image>();
        fill.Color = Accent;
        fill.CornerRadius = 7f;
        // The fill is stretched over the track, so FillAmount alone sets how much shows: 0 is
        // empty and 0.5 covers about 280 of the track's 560 units.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var caption = Label("Caption", Anchored("CaptionRect", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(560f, 34f)).Transform,
            string.Empty, 22f, TextSecondary);

        var init = new SceneObject("Init").AddComponent<Init>();
        init.analyticsService = analyticsService ?? new LocalAnalyticsService();
        // The factory is passed on uncalled, so building the boot scene does not create the game
        // scene's builder.
        init.gameScene = gameScene;
        init.progressFill = fill;
        init.progressText = caption;
    }
}
