/*
 * Lays out a tabbed help panel from three static row tables, one per input device. Build sizes the
 * panel for the keyboard table, then makes a tab button, its image and a hidden table of rows for
 * each device, and stores them in the presenter's arrays under one shared index. Positions are
 * worked out from the constants and the row counts, so adding a row changes the heights without
 * further edits. Nothing here reacts to clicks: the returned ControlsUiPresenter holds what is
 * needed to switch tabs and resize the panel.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Player;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// Builds the controls help beside the main menu: a panel at the right edge with a tab for the keyboard, one for the
/// Xbox pad and one for the PlayStation pad, each listing what the keys or buttons do on foot.
/// </summary>
public static class ControlsHelpBuilder
{
    public const string TitleLabel = "操作说明";
    public const string KeyboardTab = "键盘";
    public const string XboxTab = "Xbox";
    public const string PlayStationTab = "PlayStation";

    public static readonly (string Key, string Action)[] KeyboardRows =
    [
        ("W A S D", "移动（按住 Shift 慢走）"),
        ("鼠标", "转动视角，滚轮缩放"),
        ("空格", "跳跃"),
        ("鼠标左键", "出拳、挥棒、射击、投掷"),
        ("鼠标右键", "踢"),
        ("E", "互动、上车、下车"),
        ("F", "第二个选项"),
        ("R", "换武器"),
        ("C", "换视角"),
        ("B", "建造模式"),
        ("P  M  G", "商店、任务、设置"),
        ("U", "隐藏或显示界面"),
        ("Esc", "释放鼠标，再按一次退出"),
    ];

    public static readonly (string Key, string Action)[] XboxRows =
    [
        ("左摇杆", "移动（轻推慢走）"),
        ("右摇杆", "转动视角"),
        ("Y", "跳跃"),
        ("RT", "攻击、射击"),
        ("LT", "踢"),
        ("A", "互动、上车、下车"),
        ("X", "换武器、第二个选项"),
        ("B", "返回"),
        ("菜单键", "选择界面按钮"),
    ];

    /// <summary>
    /// Needs as many rows as XboxRows (nine now), since the presenter gets one gamepad height and
    /// Build computes it from the Xbox table alone.
    /// </summary>
    public static readonly (string Key, string Action)[] PlayStationRows =
    [
        ("左摇杆", "移动（轻推慢走）"),
        ("右摇杆", "转动视角"),
        ("方块", "跳跃"),
        ("R2", "攻击、射击"),
        ("L2", "踢"),
        ("三角", "互动、上车、下车"),
        ("L1", "换武器、第二个选项"),
        ("圆圈", "返回"),
        ("OPTIONS", "选择界面按钮"),
    ];

    private const float Width = 470f;
    private const float RowHeight = 32f;
    private const float ContentTop = 126f;
    private const float Bottom = 18f;

    /// <summary>The panel on the main menu's canvas; the menu's screen shows it and play hides it.</summary>
    public static ControlsUiPresenter Build(Transform menuCanvas)
    {
        // Index i joins this array to the tabs array below, so both must keep the order keyboard,
        // Xbox, PlayStation, or a tab would open another device's table.
        var rows = new[] { KeyboardRows, XboxRows, PlayStationRows };
        var panel = UiFactory.CreateRect("ControlsHelp", menuCanvas, new Vector2(-40f, -96f), new Vector2(Width, Height(KeyboardRows)),
            new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        PanelImage(panel, 22f);
        var presenter = panel.SceneObject.AddComponent<ControlsUiPresenter>();
        presenter.contentRectTransform = panel;
        presenter.contentRectHeightKeyboard = Height(KeyboardRows);
        presenter.contentRectHeightGamepad = Height(XboxRows);

        var bar = Place("TitleBar", panel.Transform, 24f, 24f, 6f, 34f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 3f;
        bar.RaycastTarget = false;
        Label("Title", Place("TitleRect", panel.Transform, 40f, 18f, 300f, 46f).Transform, TitleLabel, 28f, TextPrimary, TextAnchor.MiddleLeft);

        var tabs = new[] { KeyboardTab, XboxTab, PlayStationTab };
        // Takes off the 24-unit margins and two 8-unit gaps: (470 - 48 - 16) / 3 is about 135.3,
        // so the tabs start at about 24, 167.3 and 310.7 and the last ends at 446, 24 short of the
        // edge.
        const float tabWidth = (Width - 48f - 16f) / 3f;
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = Place(tabs[i] + "Tab", panel.Transform, 24f + i * (tabWidth + 8f), 70f, tabWidth, 42f);
            var image = tab.SceneObject.AddComponent<Image>();
            image.Color = Color.White.WithAlpha(ControlsUiPresenter.OtherTabAlpha);
            image.CornerRadius = 12f;
            var button = tab.SceneObject.AddComponent<Engine.UI.Button>();
            button.TargetGraphic = image;
            button.Transition = Transition.None;
            Label("Label", tab.Transform, tabs[i], 20f, TextPrimary);
            presenter.tabButtons[i] = button;
            presenter.tabImages[i] = image;
            presenter.tabContents[i] = Content(panel.Transform, tabs[i], rows[i]);
        }
        return presenter;
    }

    /// <summary>
    /// Tab header, rows and bottom margin added up: 13 keyboard rows give 126 + 416 + 18 = 560, and
    /// 9 gamepad rows give 432.
    /// </summary>
    private static float Height((string, string)[] rows) => ContentTop + rows.Length * RowHeight + Bottom;

    private static SceneObject Content(Transform panel, string name, (string Key, string Action)[] rows)
    {
        // The rows start 14 units under the tabs, which end at 70 + 42 = 112. Of the 422 units of
        // width, keys take 130, a gap 10 and actions the other 282.
        var content = Place(name + "Content", panel, 24f, ContentTop, Width - 48f, rows.Length * RowHeight);
        for (var i = 0; i < rows.Length; i++)
        {
            var y = i * RowHeight;
            Label("Key", Place("KeyRect" + i, content.Transform, 0f, y, 130f, RowHeight).Transform, rows[i].Key, 19f, Accent,
                TextAnchor.MiddleLeft).RaycastTarget = false;
            Label("Action", Place("ActionRect" + i, content.Transform, 140f, y, Width - 48f - 140f, RowHeight).Transform, rows[i].Action, 19f,
                TextPrimary, TextAnchor.MiddleLeft).RaycastTarget = false;
        }
        // All tables share one spot, so each starts hidden; Build itself shows none of them.
        content.SceneObject.SetActive(false);
        return content.SceneObject;
    }
}
