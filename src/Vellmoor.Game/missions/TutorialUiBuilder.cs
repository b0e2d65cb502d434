/*
 * Creates two canvases in code and hands their parts to the presenters that run them. For each
 * one, a builder adds the presenter to the canvas object, creates the widgets and stores those the
 * presenter needs in its fields. Creation order matters, because later siblings lie over earlier
 * ones: the full-screen button comes first so that the skip button stays reachable above it.
 * Decoration has RaycastTarget switched off, so presses on it fall through to the button below.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.UI;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Missions;

/// <summary>
/// Builds the introduction's screen (letterbox bars, the narrator's box with its typed line and the prompt to go on,
/// the skip button with its hold bar, a full-screen button under it all) and the hints' strip with the pointing
/// finger. Both canvases start inactive; their UI states show them.
/// </summary>
public static class TutorialUiBuilder
{
    public const string FtueCanvasName = "FtueCanvas";
    public const string MiniTutorialCanvasName = "MiniTutorialCanvas";
    public const string NarratorLabel = "维尔摩尔";
    public const string ContinueLabel = "点击屏幕或按 E 继续";
    public const string SkipLabel = "跳过";
    public const string SkipHint = "按住 Esc 跳过";
    public const string HintTag = "提示";

    /// <summary>Canvas units from the target to the middle of the finger pointing at it: its tip stays outside the ring.</summary>
    public const float FingerReach = 150f;

    /// <summary>
    /// Black at 200 of 255, about 78 percent opaque, so the scene still shows faintly through the
    /// bars.
    /// </summary>
    private static readonly Color Letterbox = Color.FromBytes(0, 0, 0, 200);

    /// <summary>
    /// Keeps no reference to what it builds: each call creates a new pair, and the caller holds the
    /// presenters.
    /// </summary>
    public static (FtueUiPresenter Ftue, MiniTutorialUiPresenter Mini) Build()
    {
        var ftue = BuildIntroduction();
        var mini = BuildHints();
        return (ftue, mini);
    }

    private static FtueUiPresenter BuildIntroduction()
    {
        var canvas = UiFactory.CreateCanvas(FtueCanvasName, 40, Reference);
        var root = canvas.Transform;
        var presenter = canvas.SceneObject.AddComponent<FtueUiPresenter>();

        // Everything on the screen goes on: the whole canvas is one button under the rest.
        var full = UiFactory.CreateStretched("FullScreenButton", root);
        var fullImage = full.SceneObject.AddComponent<Image>();
        // Invisible, but the button needs a graphic to receive presses; no raycast setting is
        // changed here, unlike on the decoration.
        fullImage.Color = Color.Clear;
        var fullButton = full.SceneObject.AddComponent<Button>();
        fullButton.TargetGraphic = fullImage;
        // A tinting transition could make the clear image visible over the whole screen.
        fullButton.Transition = Transition.None;
        presenter.fullScreenButton = fullButton;

        Bar("LetterboxTop", root, top: true);
        Bar("LetterboxBottom", root, top: false);

        // Standing 76 units up, it leaves 12 units between itself and the lower bar, which is 64
        // high.
        var box = Anchored("DialogueBox", root, new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(1180f, 164f));
        PanelImage(box, 20f).RaycastTarget = false;
        var accent = Place("Accent", box.Transform, 0f, 22f, 6f, 120f).SceneObject.AddComponent<Image>();
        accent.Color = Accent;
        accent.CornerRadius = 3f;
        accent.RaycastTarget = false;
        var speaker = Label("Speaker", Place("SpeakerRect", box.Transform, 36f, 18f, 400f, 34f).Transform, NarratorLabel, 24f, Accent,
            TextAnchor.MiddleLeft);
        speaker.RaycastTarget = false;
        // Starts empty because the typewriter fills it. The effect sits on the label's own object
        // but still has to be told which text to write to, and the presenter reaches the line only
        // through it.
        var line = Label("Dialogue", Place("DialogueRect", box.Transform, 36f, 56f, 1100f, 64f).Transform, string.Empty, 34f,
            TextPrimary, TextAnchor.UpperLeft);
        line.RaycastTarget = false;
        var typewriter = line.SceneObject.AddComponent<TypewriterEffect>();
        typewriter.text = line;
        presenter.typewriter = typewriter;

        var prompt = Label("Continue", Place("ContinueRect", box.Transform, 760f, 122f, 350f, 32f).Transform, ContinueLabel, 22f,
            TextSecondary, TextAnchor.MiddleRight);
        prompt.RaycastTarget = false;
        presenter.continueText = prompt;
        var arrow = Place("ContinueArrow", box.Transform, 1126f, 130f, 16f, 16f);
        // A quarter of a right angle's double: 45 degrees stands the small square on its corner,
        // so it shows as a diamond.
        arrow.LocalRotation = 45f;
        var arrowImage = arrow.SceneObject.AddComponent<Image>();
        arrowImage.Color = Accent;
        arrowImage.CornerRadius = 3f;
        arrowImage.RaycastTarget = false;
        presenter.continueArrow = arrowImage;

        // Button, hint and hold bar stack down from the top right corner: the button spans 104 to
        // 156, the hint 164 to 194, and the bar starts at 194. Changing one height means moving
        // those below it.
        var skipRect = Anchored("SkipButton", root, new Vector2(1f, 1f), new Vector2(-24f, -104f), new Vector2(150f, 52f));
        presenter.skipButton = UiStyle.Button(skipRect, SkipLabel, fontSize: 24f);
        var hint = Label("SkipHint", Anchored("SkipHintRect", root, new Vector2(1f, 1f), new Vector2(-24f, -164f), new Vector2(220f, 30f)).Transform,
            SkipHint, 18f, TextSecondary, TextAnchor.MiddleRight);
        hint.RaycastTarget = false;
        var holdTrack = Anchored("SkipHold", root, new Vector2(1f, 1f), new Vector2(-24f, -194f), new Vector2(150f, 6f));
        var track = holdTrack.SceneObject.AddComponent<Image>();
        track.Color = Surface;
        track.CornerRadius = 3f;
        track.RaycastTarget = false;
        var fill = UiFactory.CreateStretched("Fill", holdTrack.Transform).SceneObject.AddComponent<Image>();
        fill.Color = Accent;
        fill.CornerRadius = 3f;
        // Filled from one side by FillAmount, so the hold's progress is shown by that one value
        // without resizing anything; it starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        presenter.skipHoldFill = fill;

        canvas.SceneObject.SetActive(false);
        return presenter;
    }

    private static void Bar(string name, Transform root, bool top)
    {
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        // The anchors span the full width at the top or bottom edge, so the zero width adds
        // nothing to that span and only the height of 64 counts. With the pivot on the same edge,
        // the bar grows inward from it.
        var rect = UiFactory.CreateRect(name, root, Vector2.Zero, new Vector2(0f, 64f), new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y), anchor);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Letterbox;
        image.RaycastTarget = false;
    }

    private static MiniTutorialUiPresenter BuildHints()
    {
        var canvas = UiFactory.CreateCanvas(MiniTutorialCanvasName, 6, Reference);
        var root = canvas.Transform;
        var presenter = canvas.SceneObject.AddComponent<MiniTutorialUiPresenter>();

        // Below the toaster and the floating notices that share the top of the screen.
        var panel = Anchored("MiniTutorialPanel", root, new Vector2(0.5f, 1f), new Vector2(0f, -224f), new Vector2(640f, 74f));
        var panelImage = PanelImage(panel, 18f);
        // Copies the accent colour with a lower alpha; the shared style colour itself is
        // unchanged.
        panelImage.OutlineColor = Accent with { A = 0.6f };
        panelImage.RaycastTarget = false;
        var tag = Place("Tag", panel.Transform, 14f, 17f, 72f, 40f);
        var tagImage = tag.SceneObject.AddComponent<Image>();
        tagImage.Color = Accent;
        tagImage.CornerRadius = 10f;
        tagImage.RaycastTarget = false;
        var tagLabel = Label("TagLabel", tag.Transform, HintTag, 22f, TextOnAccent);
        tagLabel.ShadowColor = null;
        // Begins 16 units after the tag, which ends at 14 + 72 = 86, and ends at 102 + 524 = 626,
        // leaving the same 14 units on the right of the 640 wide panel as the tag has on the left.
        var text = Label("Hint", Place("HintRect", panel.Transform, 102f, 12f, 524f, 50f).Transform, string.Empty, 28f, TextPrimary,
            TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        var typewriter = text.SceneObject.AddComponent<TypewriterEffect>();
        typewriter.text = text;
        presenter.typewriter = typewriter;
        presenter.miniTutorialPanel = panel.SceneObject;

        // Has no image and so draws nothing; it only gives the presenter a transform at the middle
        // of the canvas to measure from.
        presenter.centerRectT = Anchored("Centre", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 2f));

        var ring = Anchored("PointedRing", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        var ringImage = ring.SceneObject.AddComponent<Image>();
        ringImage.Color = Accent with { A = 0.85f };
        // Half of the 170 unit side, which makes the square a circle; the thickness of 6 leaves
        // just its rim. A new ring size needs a new radius.
        ringImage.CornerRadius = 85f;
        ringImage.RingThickness = 6f;
        ringImage.RaycastTarget = false;
        presenter.particleFxRectT = ring;
        ring.SceneObject.SetActive(false);

        // An undrawn parent for the four fingers, so moving this one transform carries them all to
        // the target.
        var finger = Anchored("Finger", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        presenter.fingerRectT = finger;
        // Each finger reaches in from the side of the screen's centre, so it never points off the edge.
        presenter.fingerRightImage = Finger("FingerRight", finger.Transform, new Vector2(-1f, 1f));
        // The name tells where the finger points, the vector where it comes from: this one comes
        // from the upper right and points down to the left.
        presenter.fingerLeftImage = Finger("FingerLeft", finger.Transform, new Vector2(1f, 1f));
        presenter.fingerUpRightImage = Finger("FingerUpRight", finger.Transform, new Vector2(-1f, -1f));
        presenter.fingerUpLeftImage = Finger("FingerUpLeft", finger.Transform, new Vector2(1f, -1f));
        finger.SceneObject.SetActive(false);

        // Panel, ring and finger are switched off separately from the canvas, so activating the
        // canvas alone shows no hint; each has to be activated too.
        panel.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(false);
        return presenter;
    }

    /// <summary>A finger coming from <paramref name="from"/> (a diagonal, canvas axes) and pointing at the parent's centre.</summary>
    private static Image Finger(string name, Transform parent, Vector2 from)
    {
        var direction = Vector2.Normalize(from);
        // The centre lies 150 units out and half the length is 48, so the near end stays about 102
        // from the target, clear of the ring's radius of 85. Lengthening the finger needs a larger
        // reach.
        var rect = UiFactory.CreateRect(name, parent, direction * FingerReach, new Vector2(96f, 30f));
        // The angle is that of the opposite direction, back to the target. From (-1, 1) the finger
        // sits at about (-106, 106) and is turned by -45 degrees, so its local right end points
        // down and right at the centre.
        rect.LocalRotation = MathF.Atan2(-direction.Y, -direction.X) * 180f / MathF.PI;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = TextPrimary;
        // Half the height of 30, giving round ends; the tip's 13 is likewise half of its 26, which
        // makes it a circle.
        image.CornerRadius = 15f;
        image.OutlineColor = AccentDeep;
        image.OutlineWidth = 3f;
        image.RaycastTarget = false;
        // The fingertip: the end nearest the target, in the accent colour.
        var tip = UiFactory.CreateRect("Tip", rect.Transform, new Vector2(34f, 0f), new Vector2(26f, 26f));
        var tipImage = tip.SceneObject.AddComponent<Image>();
        tipImage.Color = Accent;
        tipImage.CornerRadius = 13f;
        tipImage.RaycastTarget = false;
        return image;
    }
}
