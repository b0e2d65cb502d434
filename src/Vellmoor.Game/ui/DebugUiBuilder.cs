/*
 * Creates the developer overlay's canvas and hands the presenter each text that it later rewrites.
 * Build stacks six counter rows in one panel, a running y passing from one Row call to the next,
 * and puts a second panel for the gamepad axes beneath. The canvas is switched off last, so
 * whoever calls Build gets a fully wired but hidden overlay.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using static Vellmoor.Game.UI.UiStyle;

namespace Vellmoor.Game.UI;

/// <summary>Builds the developer overlay: a small panel of labelled counters at the left, under the area name.</summary>
public static class DebugUiBuilder
{
    public const string CanvasName = "DeveloperOverlayCanvas";
    public const string Heading = "开发者信息  (Shift+G)";
    public const string FrameLabel = "帧时间";
    public const string TotalLabel = "角色总数";
    public const string ActiveLabel = "活跃角色";
    public const string SimpleLabel = "简化角色";
    public const string ActiveCarsLabel = "活跃车辆";
    public const string SimpleCarsLabel = "简化车辆";

    private const float RowHeight = 30f;

    /// <summary>The overlay, inactive: the game controller shows it in a development build.</summary>
    public static DebugUiPresenter Build()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, sortOrder: 60, Reference);
        var presenter = canvas.SceneObject.AddComponent<DebugUiPresenter>();
        presenter.canvas = canvas;
        // Height for six rows: 48 + 180 + 8 = 236. The 6 is written here and in the gamepad
        // panel's offset, so a further row has to raise both.
        var panel = Anchored("Panel", canvas.Transform, new Vector2(0f, 1f), new Vector2(24f, -80f), new Vector2(330f, 48f + 6 * RowHeight + 8f));
        PanelImage(panel, 14f).RaycastTarget = false;
        Label("Heading", Place("HeadingRect", panel.Transform, 16f, 8f, 300f, 34f).Transform, Heading, 20f, Accent, TextAnchor.MiddleLeft);
        // Rows start at 44, 74, 104, 134, 164 and 194; the last ends at 224, inside the panel's
        // 236.
        var y = 44f;
        presenter.frameTimeText = Row(panel.Transform, FrameLabel, ref y);
        presenter.totalCharacterCountText = Row(panel.Transform, TotalLabel, ref y);
        presenter.activeCharacterCountText = Row(panel.Transform, ActiveLabel, ref y);
        presenter.simpleCharacterCountText = Row(panel.Transform, SimpleLabel, ref y);
        presenter.activeCarCountText = Row(panel.Transform, ActiveCarsLabel, ref y);
        presenter.simpleCarCountText = Row(panel.Transform, SimpleCarsLabel, ref y);
        // The offset comes to -332, while the counters' panel ends at -80 - 236 = -316, which
        // leaves a gap of 16.
        var pad = Anchored("GamepadInput", canvas.Transform, new Vector2(0f, 1f), new Vector2(24f, -80f - 56f - 6 * RowHeight - 16f),
            new Vector2(330f, 84f));
        PanelImage(pad, 14f).RaycastTarget = false;
        presenter.gamepadInputDebugText = Label("Text", UiFactory.CreateStretched("TextRect", pad.Transform, 16f, 6f, 16f, 6f).Transform, "", 18f,
            TextPrimary, TextAnchor.MiddleLeft);
        presenter.gamepadInputDebugParent = pad.SceneObject;
        canvas.SceneObject.SetActive(false);
        return presenter;
    }

    /// <summary>
    /// Adds one line at y, moves y down by RowHeight for the next call and returns only the value's
    /// text, as the caption never changes. The label also names the scene objects.
    /// </summary>
    private static Text Row(Transform panel, string label, ref float y)
    {
        Label("Label", Place(label, panel, 16f, y, 150f, RowHeight).Transform, label, 20f, TextSecondary, TextAnchor.MiddleLeft);
        // The starting "0" matters: the presenter's previous counts begin at 0 and it skips an
        // unchanged count, so a count that stays zero is never written by it.
        var value = Label("Value", Place(label + "Value", panel, 166f, y, 148f, RowHeight).Transform, "0", 20f, TextPrimary, TextAnchor.MiddleRight);
        y += RowHeight;
        return value;
    }
}
