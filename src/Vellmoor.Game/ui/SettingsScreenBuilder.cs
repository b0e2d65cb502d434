/*
 * Builds the settings canvas in code and returns it closed, with its controls handed to a
 * SettingsUiPresenter. Build creates the panel, then stacks the preference rows through EnumRow
 * and ToggleRow, which both rest on Row and share one running y offset. No preference is read
 * here: the presenter's Awake binds each row's view to its preference, and its enabled flag later
 * slides the panel in and out. The presenter's fields must therefore be filled before its Awake
 * runs, because it skips a null view without an error.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>Builds the settings screen: a full-height panel at the left edge, the rows under a title, back at the foot.</summary>
public static class SettingsScreenBuilder
{
    public const string CanvasName = "SettingsCanvas";
    public const string TitleLabel = "设置";
    public const string BackLabel = "返回";
    public const string DetectLabel = "自动检测";
    /// <summary>
    /// Each row label is both the text shown and the name of the row's scene object, so changing
    /// one changes both.
    /// </summary>
    public const string SloMoRow = "撞车慢动作";
    public const string MouseRow = "鼠标灵敏度";
    public const string SteeringMethodRow = "转向方式";
    public const string SteeringSensitivityRow = "转向灵敏度";
    public const string MusicRow = "音乐";
    public const string SoundRow = "声音";
    public const string ZombiesRow = "关闭僵尸";
    public const string InterfaceSizeRow = "界面大小";
    public const string QualityRow = "画质预设";
    public const string VSyncRow = "垂直同步";

    private const float PanelWidth = 620f;
    private const float RowHeight = 56f;
    private const float RowGap = 8f;
    private const float Left = 36f;
    /// <summary>
    /// 620 - 2 × 36 = 548, which leaves the same margin on both sides of a row.
    /// </summary>
    private const float RowWidth = PanelWidth - 2f * Left;
    private const float ValueWidth = 250f;

    public static SettingsUiPresenter Build(EventSystem? events, SceneObject? settingsButton)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, sortOrder: 35, Reference);
        var presenter = canvas.SceneObject.AddComponent<SettingsUiPresenter>();
        // The presenter adds its own click handler to this button unless the button already
        // carries a GlobalHubButton, which keeps one click from posting twice.
        presenter.settingsButton = settingsButton;
        // Anchored to the full height of the left edge with its pivot on the left, so x = -620
        // puts the panel just out of sight and x = 0 fully in view. The presenter takes its slide
        // distance from this rect's width, so a new PanelWidth needs no change there.
        var panel = UiFactory.CreateRect("SettingsPanel", canvas.Transform, new Vector2(-PanelWidth, 0f), new Vector2(PanelWidth, 0f),
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        var background = panel.SceneObject.AddComponent<Image>();
        background.Color = Color.FromBytes(12, 16, 24, 238);
        background.OutlineWidth = 1.5f;
        background.OutlineColor = PanelEdge;
        presenter.settingsPanelRectTransform = panel;
        var root = panel.Transform;

        var bar = Place("TitleBar", root, Left, 40f, 8f, 52f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 4f;
        bar.RaycastTarget = false;
        Label("Title", Place("TitleRect", root, Left + 22f, 36f, 400f, 60f).Transform, TitleLabel, 44f, TextPrimary, TextAnchor.MiddleLeft);

        // The helpers advance y by 64 per row (56 + 8), so call order is screen order: the first
        // row starts at 124, the second at 188, and the tenth at 700, ending at 756.
        var y = 124f;
        presenter.sloMoToggleView = ToggleRow(root, SloMoRow, ref y);
        presenter.mouseSensitivityEnumView = EnumRow(root, MouseRow, ref y, out _);
        presenter.steeringMethodEnumView = EnumRow(root, SteeringMethodRow, ref y, out _);
        presenter.steeringSensitivityEnumView = EnumRow(root, SteeringSensitivityRow, ref y, out _);
        presenter.musicEnumView = EnumRow(root, MusicRow, ref y, out _);
        presenter.soundToggleView = ToggleRow(root, SoundRow, ref y);
        presenter.disableZombiesToggleView = ToggleRow(root, ZombiesRow, ref y);
        presenter.interfaceSizeEnumView = EnumRow(root, InterfaceSizeRow, ref y, out _);
        // The label gets 548 - 250 - 130 = 168 instead of the usual 278, to make room for the
        // detect button.
        presenter.graphicsQualityPresetEnumView = EnumRow(root, QualityRow, ref y, out var qualityRow, labelWidth: RowWidth - ValueWidth - 130f);
        // Placed from the row's right edge: the value box covers 8 to 258 and this button 262 to
        // 380, leaving a gap of 4.
        var detect = Button(UiFactory.CreateRect("DetectButton", qualityRow, new Vector2(-(ValueWidth + 12f), 0f), new Vector2(118f, 46f),
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)), DetectLabel, fontSize: 20f);
        // The presenter has no field for this button; the click reaches the game as a hub message.
        detect.SceneObject.AddComponent<GlobalHubButton>().message = Messages.DetectIdealQualityPreset;
        // A computer's choice; on a phone the system decides, and the row is the last, so its absence leaves no gap.
        presenter.vSyncToggleView = ToggleRow(root, VSyncRow, ref y);
        presenter.vSyncToggleView.SceneObject.AddComponent<NonMobileOnlyObject>();

        // Anchored to the panel's foot, so adding rows does not move it. Its top is 104 above the
        // foot, and rows growing downward can run into it on a short panel.
        var back = UiFactory.CreateRect("BackButton", root, new Vector2(Left, 40f), new Vector2(220f, 64f),
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f));
        presenter.backButton = Button(back, BackLabel, primary: true, fontSize: 26f);
        var hint = Label("Hint", UiFactory.CreateRect("HintRect", root, new Vector2(Left + 240f, 40f), new Vector2(300f, 64f),
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f)).Transform, "Esc", 20f, TextSecondary, TextAnchor.MiddleLeft);
        hint.SceneObject.AddComponent<NonMobileOnlyObject>();
        // Beside back, where the Esc hint is on the desktop: the advertising service's consent and debugger buttons,
        // which exist only where advertisements are offered.
        var ads = UiFactory.CreateRect("AdsButtonsRect", root, new Vector2(Left + 240f, 40f), new Vector2(300f, 64f),
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f));
        Services.AdsMenuButtons.Add(ads.Transform, 0f, 0f, 140f, 64f);
        Frame(canvas.Transform, events);

        // The presenter sits on the canvas object, not on the panel, so it can still be enabled
        // while the panel is inactive; its OnEnable then activates the panel again.
        panel.SceneObject.SetActive(false);
        presenter.Enabled = false;
        return presenter;
    }

    /// <summary>
    /// Places one row at y and moves y on to the next free position. The backing image ignores the
    /// pointer, as it is decoration behind the controls.
    /// </summary>
    private static RectTransform Row(Transform root, string label, ref float y, float labelWidth)
    {
        var row = Place(label, root, Left, y, RowWidth, RowHeight);
        var image = row.SceneObject.AddComponent<Image>();
        image.Color = Color.FromBytes(255, 255, 255, 10);
        image.CornerRadius = 12f;
        image.RaycastTarget = false;
        Label("Label", Place("LabelRect", row.Transform, 18f, 0f, labelWidth, RowHeight).Transform, label, 24f, TextPrimary, TextAnchor.MiddleLeft);
        y += RowHeight + RowGap;
        return row;
    }

    /// <summary>
    /// Hands back the row's transform so the caller can add further controls to it, as the quality
    /// row does with its detect button.
    /// </summary>
    private static OptionEnumView EnumRow(Transform root, string label, ref float y, out Transform row, float labelWidth = RowWidth - ValueWidth - 20f)
    {
        var rect = Row(root, label, ref y, labelWidth);
        row = rect.Transform;
        var view = rect.SceneObject.AddComponent<OptionEnumView>();
        var value = UiFactory.CreateRect("Value", rect.Transform, new Vector2(-8f, 0f), new Vector2(ValueWidth, 46f),
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        // Inside the 250 wide box the left arrow takes 0 to 46, the text 50 to 200 and the right
        // arrow 204 to 250.
        view.leftButton = Button(Place("Left", value.Transform, 0f, 0f, 46f, 46f), "<", fontSize: 24f);
        view.rightButton = Button(Place("Right", value.Transform, ValueWidth - 46f, 0f, 46f, 46f), ">", fontSize: 24f);
        view.enumText = Label("Text", Place("TextRect", value.Transform, 50f, 0f, ValueWidth - 100f, 46f).Transform, "", 22f, Accent);
        return view;
    }

    private static OptionToggleView ToggleRow(Transform root, string label, ref float y)
    {
        var rect = Row(root, label, ref y, RowWidth - ValueWidth - 20f);
        var view = rect.SceneObject.AddComponent<OptionToggleView>();
        var box = UiFactory.CreateRect("Toggle", rect.Transform, new Vector2(-8f, 0f), new Vector2(ValueWidth, 46f),
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        var image = box.SceneObject.AddComponent<Image>();
        image.Color = Surface;
        image.CornerRadius = 12f;
        // The whole 250 × 46 box is the switch, not a small knob inside it.
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        // The view holds this same image as togglePanelImage, so the toggle is kept from applying
        // a state transition of its own to it.
        toggle.Transition = Transition.None;
        view.leanToggle = toggle;
        view.togglePanelImage = image;
        view.toggleText = Label("Text", box.Transform, OptionToggleView.ShownOffText, 22f, TextPrimary);
        view.toggleText.ShadowColor = null;
        return view;
    }
}
