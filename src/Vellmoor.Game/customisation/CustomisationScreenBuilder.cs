/*
 * Assembles the widget trees of the character and car customisation screens in code and hands each
 * widget to the presenter that drives it. BuildCharacter and BuildCar both create a canvas, put
 * the presenter on it, fill a child named Screen through the private helpers and return the
 * presenter with that child inactive and the component disabled. The helpers place widgets by
 * fixed distances and return what the presenter needs to keep. Listeners, live texts and
 * visibility are left to the presenter, so a widget not assigned to its field here stays without
 * behaviour.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.UI;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// Builds the two customisation screens: the category tabs down the left edge, and at the right a panel with the
/// browsed name and colour between their arrows, the buy or select buttons, the money and the back button. The
/// preview stands in the free middle of the view.
/// </summary>
public static class CustomisationScreenBuilder
{
    public const string CharacterCanvasName = "CharacterCustomizationCanvas";
    public const string CarCanvasName = "CarCustomizationCanvas";
    public const string CharacterTitle = "人物定制";
    public const string CarTitle = "车辆定制";
    public const string MoneyLabel = "金钱";
    public const string BuyLabel = "购买";
    public const string BuyAfterAdLabel = "看广告购买";
    public const string BackLabel = "返回";
    public const string DragHint = "拖动人物旋转";
    public const string SkinsTab = "皮肤";
    public const string HatsTab = "帽子";
    public const string HairTab = "发型";
    public const string FacialHairTab = "胡须";
    public const string MaskTab = "面具";
    public const string BackTab = "背饰";

    private const float PanelWidth = 540f;
    private const float Left = 34f;
    /// <summary>
    /// The width left between two equal margins: 540 − 2 × 34 = 472. Rows, buttons and the money
    /// line are all laid out against it.
    /// </summary>
    private const float RowWidth = PanelWidth - 2f * Left;
    /// <summary>
    /// Side of the square arrow buttons; ArrowRow also subtracts it twice to find the room for the
    /// name.
    /// </summary>
    private const float Arrow = 64f;

    public static CharacterCustomizationPresenter BuildCharacter(EventSystem? events)
    {
        var canvas = UiFactory.CreateCanvas(CharacterCanvasName, sortOrder: 32, Reference);
        // The presenter sits on the canvas object and not on the Screen child, so hiding the
        // screen does not deactivate the object that has to show it again.
        var presenter = canvas.SceneObject.AddComponent<CharacterCustomizationPresenter>();
        var screen = UiFactory.CreateStretched("Screen", canvas.Transform).SceneObject;
        presenter.screen = screen;

        // Pairs each label with the field it fills, so one loop can build the tabs; the order of
        // the table is the order down the screen edge.
        var tabs = new (string Label, Action<CustomizationTabButton> Set)[]
        {
            (SkinsTab, t => presenter.skinTabButton = t), (HatsTab, t => presenter.hatTabButton = t), (HairTab, t => presenter.hairTabButton = t),
            (FacialHairTab, t => presenter.facialHairTabButton = t), (MaskTab, t => presenter.maskTabButton = t), (BackTab, t => presenter.backTabButton = t),
        };
        for (var i = 0; i < tabs.Length; i++)
        {
            // Tops run from 150 to 150 + 5 × 78 = 540. With tabs 62 high, a step of 78 leaves a
            // gap of 16.
            tabs[i].Set(Tab(screen.Transform, tabs[i].Label, 150f + i * 78f));
        }

        var panel = Panel(screen.Transform, CharacterTitle);
        presenter._moneyText = Money(panel);
        (presenter.skinLeftButton, presenter.playerSkinNameText, presenter.skinRightButton) = ArrowRow(panel, "Skin", 200f);
        // A wrapper around the colour row, so the presenter can hide both arrows and the name with
        // one call on tabs without colours. The row inside starts at 0 because its offset counts
        // from this wrapper, not from the panel.
        var colourRow = Place("ColourRow", panel, 0f, 330f, PanelWidth, 110f);
        presenter.materialNameAndButtonRoot = colourRow.SceneObject;
        (presenter.materialLeftButton, presenter.materialNameText, presenter.materialRightButton) = ArrowRow(colourRow.Transform, "Colour", 0f);

        (presenter.skinBuyWithInGameCurrencyButton, presenter.skinBuyInGamePriceText) = PriceButton(panel, "BuyButton", BuyLabel, 480f, primary: true);
        (presenter.skinBuyWithRewardedInGameCurrencyButton, presenter.skinBuyRewardedInGamePriceText) =
            PriceButton(panel, "BuyAfterAdButton", BuyAfterAdLabel, 570f, primary: false);
        // Takes the same place as the buy button at 480. They do not show together once
        // RefreshButtons has run, since buying needs an entry that is not owned and selecting
        // needs one that is.
        var select = Place("SelectButton", panel, Left, 480f, RowWidth, 74f);
        presenter.skinSelectButton = Button(select, CharacterCustomizationPresenter.SelectLabel, primary: true, fontSize: 30f);
        // The caption is looked up by the child name "Label"; if that name is not found the field
        // stays null and the presenter leaves the caption unchanged.
        presenter.skinSelectButtonText = select.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        presenter.backButton = Back(panel);
        Label("DragHint", Anchored("DragHintRect", screen.Transform, new Vector2(0.4f, 0f), new Vector2(0f, 30f), new Vector2(400f, 40f)).Transform,
            DragHint, 20f, TextSecondary);
        Frame(canvas.Transform, events);

        // Both start off; the presenter's Open turns the component and the screen on together.
        screen.SetActive(false);
        presenter.Enabled = false;
        return presenter;
    }

    /// <summary>
    /// A simpler relative of BuildCharacter without tabs, money line or price buttons. Its paint
    /// row goes straight onto the panel, with no wrapper to hide it by, and a single button is
    /// stored as the buy and select button.
    /// </summary>
    public static CarCustomizationPresenter BuildCar(EventSystem? events)
    {
        var canvas = UiFactory.CreateCanvas(CarCanvasName, sortOrder: 32, Reference);
        var presenter = canvas.SceneObject.AddComponent<CarCustomizationPresenter>();
        var screen = UiFactory.CreateStretched("Screen", canvas.Transform).SceneObject;
        presenter.screen = screen;
        var panel = Panel(screen.Transform, CarTitle);
        (presenter.skinLeftButton, presenter.carSkinNameText, presenter.skinRightButton) = ArrowRow(panel, "Model", 200f);
        (presenter.materialLeftButton, presenter.materialNameText, presenter.materialRightButton) = ArrowRow(panel, "Paint", 330f);
        var select = Place("SelectButton", panel, Left, 480f, RowWidth, 74f);
        presenter.skinBuySelectButton = Button(select, CarCustomizationPresenter.SelectLabel, primary: true, fontSize: 30f);
        presenter.skinBuySelectButtonText = select.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        presenter.backButton = Back(panel);
        Frame(canvas.Transform, events);

        screen.SetActive(false);
        presenter.Enabled = false;
        return presenter;
    }

    private static Transform Panel(Transform screen, string title)
    {
        // Anchored along the whole right edge with its pivot on that edge, so the height of 0 adds
        // nothing to the stretched height and the panel follows the height of its parent.
        var panel = UiFactory.CreateRect("Panel", screen, new Vector2(0f, 0f), new Vector2(PanelWidth, 0f),
            new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f));
        var background = panel.SceneObject.AddComponent<Image>();
        background.Color = Color.FromBytes(12, 16, 24, 226);
        background.OutlineWidth = 1.5f;
        background.OutlineColor = PanelEdge;
        var bar = Place("TitleBar", panel.Transform, Left, 40f, 8f, 52f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 4f;
        // Pure decoration, so it should not catch the pointer.
        bar.RaycastTarget = false;
        Label("Title", Place("TitleRect", panel.Transform, Left + 22f, 36f, 400f, 60f).Transform, title, 42f, TextPrimary, TextAnchor.MiddleLeft);
        return panel.Transform;
    }

    private static Text Money(Transform panel)
    {
        Label("MoneyLabel", Place("MoneyLabelRect", panel, Left, 112f, 140f, 44f).Transform, MoneyLabel, 24f, TextSecondary, TextAnchor.MiddleLeft);
        // Starts 120 into the row and is 120 narrower, so it ends at the row's right edge: 34 +
        // 120 + 352 = 506 = 34 + 472. The "0" stands until the presenter first refreshes.
        return Label("Money", Place("MoneyRect", panel, Left + 120f, 112f, RowWidth - 120f, 44f).Transform, "0", 30f, Accent, TextAnchor.MiddleRight);
    }

    private static (Button Left, Text Name, Button Right) ArrowRow(Transform parent, string name, float y)
    {
        // The offset of 20 centres the arrow on the name's height: 20 + 64 + 20 = 104.
        var left = Button(Place($"{name}LeftButton", parent, Left, y + 20f, Arrow, Arrow), "<", fontSize: 34f);
        var right = Button(Place($"{name}RightButton", parent, Left + RowWidth - Arrow, y + 20f, Arrow, Arrow), ">", fontSize: 34f);
        // The name fills the space between the arrows with 8 free on either side: it starts at 34
        // + 64 + 8 = 106, is 472 − 128 − 16 = 328 wide and ends at 434, while the right arrow
        // starts at 442.
        var text = Label($"{name}Name", Place($"{name}NameRect", parent, Left + Arrow + 8f, y, RowWidth - 2f * Arrow - 16f, 104f).Transform,
            string.Empty, 28f, TextPrimary);
        return (left, text, right);
    }

    private static (Button Button, Text Price) PriceButton(Transform panel, string name, string label, float y, bool primary)
    {
        var rect = Place(name, panel, Left, y, RowWidth, 74f);
        // Created without a caption; the text is set below along with left alignment, which frees
        // the right side for the price.
        var button = Button(rect, string.Empty, primary, fontSize: 28f);
        var text = rect.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        if (text is not null)
        {
            text.Content = label;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RectTransform.AnchoredPosition = new Vector2(24f, 0f);
        }
        // Anchored to the button's right edge and pulled in by 24, mirroring the caption's inset
        // of 24 on the left.
        var priceRect = UiFactory.CreateRect("PriceRect", rect.Transform, new Vector2(-24f, 0f), new Vector2(180f, 60f),
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        var price = Label("Price", priceRect.Transform, "0", 30f, Color.White, TextAnchor.MiddleRight);
        // A dark plate under the price keeps white and red readable on the accent.
        price.ShadowColor = Color.FromBytes(0, 0, 0, 230);
        return (button, price);
    }

    private static Button Back(Transform panel)
    {
        // Anchored to the panel's bottom left corner, so the 40 counts upwards and the button
        // stays at the foot whatever the panel's height. The hint starts at Left + 240, which is
        // 20 past the button's end.
        var back = UiFactory.CreateRect("BackButton", panel, new Vector2(Left, 40f), new Vector2(220f, 64f),
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f));
        Label("Hint", UiFactory.CreateRect("HintRect", panel, new Vector2(Left + 240f, 40f), new Vector2(200f, 64f),
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f)).Transform, "Esc", 20f, TextSecondary, TextAnchor.MiddleLeft);
        return Button(back, BackLabel, fontSize: 26f);
    }

    private static CustomizationTabButton Tab(Transform screen, string label, float y)
    {
        // Hangs from the top left corner, where down is negative, hence the minus: callers pass y
        // as a distance below the top.
        var rect = UiFactory.CreateRect($"Tab {label}", screen, new Vector2(0f, -y), new Vector2(150f, 62f),
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        var button = Button(rect, label, fontSize: 26f);
        var tab = rect.SceneObject.AddComponent<CustomizationTabButton>();
        tab.button = button;
        tab.image = rect.SceneObject.GetComponent<Image>();
        tab.rectTransform = rect;
        tab.tabButtonSelectedX = 190f;
        // Equal to the width the rectangle is created with above, so change the two together.
        tab.tabButtonNotSelectedX = 150f;
        tab.label = rect.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        // The selected tab cannot be pressed, so its lit look is also its disabled one.
        tab.tabButtonSelectedSprite = new ColorBlock(Accent, Accent, Accent, Accent, Accent, 1f, 0.08f);
        tab.tabButtonNotSelectedSprite = SurfaceColors;
        tab.selectedTextColour = TextOnAccent;
        tab.notSelectedTextColour = TextPrimary;
        return tab;
    }
}
