/*
 * Builds the shop's scene objects and interface in code and connects them by filling the public
 * fields of the components it adds. Build is the way in: it places the items, then dresses the
 * building, then makes the buy panel and the shop screen, and last decorates the menu button if
 * there is one. No state is kept here, so what was made is reachable through the returned record
 * or the scene. Missing shelves or a missing building are logged and do not stop the rest. Both
 * the buy panel and the screen are handed back hidden.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.World.City;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Puts the shop into the game scene: the catalogue's items on the shop's shelves, the running light and tutorial
/// markers of the building, the buy panel the HUD shows at a shelf, the shop screen, and the pulsing main-menu button.
/// </summary>
public static class ShopAssembly
{
    public const string ScreenCanvasName = "ShopCanvas";
    public const string BuyPanelCanvasName = "BuyPanelCanvas";
    public const string TitleLabel = "商店";
    public const string BackLabel = "返回";
    public const string CustomizeCategoryLabel = "自定义";
    public const string MoneyCategoryLabel = "金钱";
    public const string CharacterLabel = "角色外观";
    public const string CarLabel = "汽车外观";
    public const string RewardedCashLabel = "观看广告 +250";
    public const string BestValueLabel = "超值";
    public const string BuyKeyHint = "E";
    public const int ScreenSortOrder = 33;
    public const int BuyPanelSortOrder = 7;
    /// <summary>
    /// Width of one page of the strip and of the window onto it. The screen's panel is 80 wider,
    /// which leaves a margin of 40 on each side.
    /// </summary>
    private const float PageWidth = 1200f;

    /// <summary>
    /// Items holds just the shelves that were found, so it can be shorter than the catalogue and
    /// its indexes need not match. Building is null when the scene has no shop building.
    /// </summary>
    public sealed record Built(IReadOnlyList<ShopItem> Items, PhysicalShop? Building, BuyPanel BuyPanel, ShopPresenter Screen);

    /// <summary>
    /// Call it once for a scene: nothing here looks for earlier results, so a second call would add
    /// another ShopItem to each shelf and another pair of canvases. A null or destroyed menu button
    /// just goes undecorated.
    /// </summary>
    public static Built Build(Scene scene, ShopCatalogue catalogue, StatesController? states, SceneObject? settingsButton,
        EventSystem? events, Button? mainMenuShopButton)
    {
        var items = PlaceItems(scene, catalogue);
        var building = BuildBuilding(scene, catalogue);
        var panel = BuildBuyPanel(events);
        var screen = BuildScreen(states, settingsButton, events);
        if (mainMenuShopButton is { IsAlive: true } menuButton)
        {
            DecorateMenuButton(menuButton);
        }
        return new Built(items, building, panel, screen);
    }

    /// <summary>One <see cref="ShopItem"/> on each shelf the catalogue names; a shelf the scene lacks is logged and skipped.</summary>
    public static IReadOnlyList<ShopItem> PlaceItems(Scene scene, ShopCatalogue catalogue)
    {
        var placed = new List<ShopItem>();
        foreach (var entry in catalogue.Items)
        {
            // The shelf is looked up below the shop building first, then by its bare name, so a
            // shelf standing outside the building's hierarchy can still sell.
            var shelf = scene.Find($"{CityLandmarks.PhysicalShop}/{entry.Shelf}") ?? scene.Find(entry.Shelf);
            if (shelf is null)
            {
                Log.Warning($"Shop: the scene has no shelf '{entry.Shelf}'; {entry.ItemName} is not for sale.");
                continue;
            }
            // The entry's values are copied over once. An item paid by an advertisement arrives
            // with cost 0 when the catalogue was parsed from text, because parsing enforces that.
            var item = shelf.AddComponent<ShopItem>();
            item.itemName = entry.ItemName;
            item.itemDescription = entry.ItemDescription;
            item.cost = entry.Cost;
            item.propType = entry.PropType;
            item.shopItemType = entry.ShopItemType;
            item.amount = entry.Amount;
            item.rewardedAdReward = entry.RewardedAdReward;
            item.extraPercentage = entry.ExtraPercentage;
            item.bestValue = entry.BestValue;
            placed.Add(item);
        }
        return placed;
    }

    /// <summary>
    /// Returns null after a warning when the building is missing; items may still have been placed
    /// by then, through the bare shelf names.
    /// </summary>
    private static PhysicalShop? BuildBuilding(Scene scene, ShopCatalogue catalogue)
    {
        if (scene.Find(CityLandmarks.PhysicalShop) is not { } root)
        {
            Log.Warning($"Shop: the scene has no '{CityLandmarks.PhysicalShop}'; no sign light, no tutorial markers.");
            return null;
        }
        var shop = root.AddComponent<PhysicalShop>();
        shop.timeInterval = catalogue.SignSegmentSeconds;
        for (var i = 0; i < CityLandmarks.ShopSignSegmentCount; i++)
        {
            // Segments are named by prefix and number, counting from 0. One that is missing or has
            // no renderer is skipped, so the list closes up but stays in number order.
            if (root.Transform.FindDeep(CityLandmarks.ShopSignSegmentPrefix + i)?.SceneObject.GetComponent<MeshRenderer>() is { } segment)
            {
                shop.meshRenderers.Add(segment);
            }
        }
        // Needs the segment list filled above: the first segment's material stands for the unlit
        // look of them all. With no segment or no material, both material fields are left
        // untouched.
        if (shop.meshRenderers.FirstOrDefault()?.Material is { } normal)
        {
            shop.normalMaterial = normal;
            // The lit look is a clone, so that colouring it does not also change the material the
            // unlit segments use.
            shop.emissiveMaterial = normal.Clone("ShopSignLit");
            shop.emissiveMaterial.Color = new Color(1f, 0.85f, 0.45f);
            shop.emissiveMaterial.Emission = new Color(1f, 0.72f, 0.25f);
        }
        // These three lookups are not checked or logged; a landmark that is absent leaves its
        // field null.
        shop.shopEntrance = root.Transform.FindDeep(CityLandmarks.ShopEntrance);
        shop.baseballBat = root.Transform.FindDeep(CityLandmarks.ShopItemBaseballBat);
        shop.customizeCharacterShelf = root.Transform.FindDeep(CityLandmarks.Wardrobe);
        return shop;
    }

    /// <summary>The buy panel, low in the middle of the screen; hidden until the HUD shows it at a shelf.</summary>
    public static BuyPanel BuildBuyPanel(EventSystem? events)
    {
        var canvas = UiFactory.CreateCanvas(BuyPanelCanvasName, BuyPanelSortOrder, Reference);
        // Anchored to the middle of the bottom edge and raised by 150. The children below are
        // placed by x, y, width and height within these 560 by 220 units.
        var rect = Anchored("BuyPanel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 220f));
        PanelImage(rect, 20f);
        var panel = rect.SceneObject.AddComponent<BuyPanel>();
        var root = rect.Transform;
        panel.itemNameText = Label("Name", Place("NameRect", root, 28f, 18f, 340f, 48f).Transform, "", 34f, TextPrimary, TextAnchor.MiddleLeft);
        panel.itemDescriptionText = Label("Description", Place("DescriptionRect", root, 28f, 70f, 504f, 60f).Transform, "", 21f, TextSecondary,
            TextAnchor.UpperLeft);
        var money = Place("MoneyIcon", root, 380f, 26f, 30f, 30f);
        var coin = money.SceneObject.AddComponent<Image>();
        coin.Color = Accent;
        // Half of the icon's 30 units, which turns the square into a round coin.
        coin.CornerRadius = 15f;
        Label("Sign", money.Transform, "$", 20f, TextOnAccent);
        panel.moneyImage = money.SceneObject;
        panel.itemCostText = Label("Cost", Place("CostRect", root, 416f, 18f, 120f, 48f).Transform, "", 32f, BuyPanel.Affordable, TextAnchor.MiddleLeft);

        var extra = Place("ExtraPercentage", root, 28f, 140f, 96f, 34f);
        var extraImage = extra.SceneObject.AddComponent<Image>();
        extraImage.Color = Color.FromBytes(60, 170, 90);
        extraImage.CornerRadius = 10f;
        panel.extraPercentageText = Label("Text", extra.Transform, "", 20f, TextPrimary);
        // The field gets the whole badge, not its label, so switching this one object off hides
        // background and text together. The best-value badge works the same way.
        panel.extraPercentageParent = extra.SceneObject;
        var best = Place("BestValue", root, 134f, 140f, 96f, 34f);
        var bestImage = best.SceneObject.AddComponent<Image>();
        bestImage.Color = Color.FromBytes(214, 70, 60);
        bestImage.CornerRadius = 10f;
        Label("Text", best.Transform, BestValueLabel, 20f, TextPrimary);
        panel.bestValueParent = best.SceneObject;

        // Ends at 330 + 202 = 532, leaving the same margin of 28 on the right as the texts have on
        // the left. The key hint fills 280 to 324, just before it.
        var button = Button(Place("BuyButton", root, 330f, 136f, 202f, 62f), BuyPanel.BuyLabel, primary: true, fontSize: 26f);
        panel.buyButton = button;
        panel.buyButtonText = button.SceneObject.GetComponentInChildren<Text>();
        Label("KeyHint", Place("KeyHintRect", root, 280f, 136f, 44f, 62f).Transform, BuyKeyHint, 24f, Accent);
        Frame(canvas.Transform, events);
        // Just the panel object is switched off and its canvas stays active, so activating the
        // panel's own object is enough to show it.
        rect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The shop screen: title and money at the top, the two category tabs, the strip of pages, back at the foot.</summary>
    public static ShopPresenter BuildScreen(StatesController? states, SceneObject? settingsButton, EventSystem? events)
    {
        var canvas = UiFactory.CreateCanvas(ScreenCanvasName, ScreenSortOrder, Reference);
        // The presenter sits on the canvas object, not on the screen below it, so hiding the
        // screen does not deactivate the presenter as well.
        var presenter = canvas.SceneObject.AddComponent<ShopPresenter>();
        presenter.statesController = states;
        presenter.settingsButton = settingsButton;
        var screen = UiFactory.CreateStretched("ShopScreen", canvas.Transform);
        var dim = screen.SceneObject.AddComponent<Image>();
        // Alpha 200 of 255, about 78 percent, so the game still shows faintly around the panel.
        dim.Color = Color.FromBytes(8, 10, 16, 200);
        presenter.screen = screen.SceneObject;
        var panel = Anchored("Panel", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth + 80f, 720f));
        PanelImage(panel, 24f);
        var root = panel.Transform;

        var bar = Place("TitleBar", root, 40f, 36f, 8f, 52f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 4f;
        Label("Title", Place("TitleRect", root, 62f, 32f, 300f, 60f).Transform, TitleLabel, 44f, TextPrimary, TextAnchor.MiddleLeft);
        // Spans 940 to 1240, so the right-aligned amount ends level with the viewport's right edge
        // (40 + 1200).
        presenter.moneyText = Label("Money", Place("MoneyRect", root, PageWidth - 260f, 32f, 300f, 60f).Transform, "0", 36f, Accent,
            TextAnchor.MiddleRight);

        var customizeTab = Place("CustomizeTab", root, 40f, 112f, 200f, 56f);
        presenter.customizeCategoryButton = TabButton(customizeTab, CustomizeCategoryLabel, out presenter.customizeCategoryText);
        var moneyTab = Place("MoneyTab", root, 260f, 112f, 200f, 56f);
        presenter.moneyCategoryButton = TabButton(moneyTab, MoneyCategoryLabel, out presenter.moneyCategoryText);
        // Starts under the customise tab, with the same x and width, to match the strip's starting
        // page. The tab ends at 112 + 56 = 168 and the bar lies at 170.
        var focus = Place("CategoryFocus", root, 40f, 170f, 200f, 5f);
        var focusImage = focus.SceneObject.AddComponent<Image>();
        focusImage.Color = Accent;
        focusImage.RaycastTarget = false;
        presenter.categoryFocusRectTransform = focus;

        var viewport = Place("Viewport", root, 40f, 196f, PageWidth, 400f);
        viewport.SceneObject.AddComponent<RectMask>();
        var viewportImage = viewport.SceneObject.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        // Two pages side by side, 2400 units wide, anchored and pivoted at the top left. At x = 0
        // the first page fills the viewport; a negative x slides the second one in.
        var content = UiFactory.CreateRect("Content", viewport.Transform, Vector2.Zero, new Vector2(2f * PageWidth, 400f),
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        presenter.contentRectTransform = content;
        presenter.customizeCategoryPosition = 0;
        // The content's x for the money page: it begins at 1200 in the strip, so the strip must
        // move 1200 to the left. Cards of that page therefore add PageWidth to their x.
        presenter.moneyCategoryPosition = -(int)PageWidth;

        // Two cards fill a page exactly: 40 to 580 and 620 to 1160, with 40 left over at the
        // right.
        presenter.playerSkinCustomizeButton = Card(Place("CharacterCard", content.Transform, 40f, 30f, 540f, 330f), CharacterLabel,
            new Color(0.35f, 0.55f, 0.95f));
        presenter.carSkinCustomizeButton = Card(Place("CarCard", content.Transform, 620f, 30f, 540f, 330f), CarLabel,
            new Color(0.9f, 0.35f, 0.3f));
        var cash = Place("RewardedCash", content.Transform, PageWidth + 40f, 30f, 540f, 330f);
        presenter.rewardedCashButton = Card(cash, RewardedCashLabel, new Color(0.3f, 0.75f, 0.4f));
        presenter.rewardedCashParent = cash.SceneObject;

        var back = Place("BackButton", root, 40f, 626f, 220f, 64f);
        presenter.backButton = Button(back, BackLabel, primary: true, fontSize: 26f);
        Label("Hint", Place("HintRect", root, 280f, 626f, 200f, 64f).Transform, "Esc", 20f, TextSecondary, TextAnchor.MiddleLeft);
        Frame(canvas.Transform, events);

        screen.SceneObject.SetActive(false);
        // The presenter's object stays active, so it has to be disabled separately. Opening the
        // shop means undoing both steps: activating the screen and enabling the presenter.
        presenter.Enabled = false;
        return presenter;
    }

    /// <summary>
    /// Hands out the label as well as the button, so the caller can store both; the text is looked
    /// up among the button's children.
    /// </summary>
    private static Button TabButton(RectTransform rect, string label, out Text? text)
    {
        var button = Button(rect, label, fontSize: 28f);
        text = button.SceneObject.GetComponentInChildren<Text>();
        if (button.TargetGraphic is Image image)
        {
            // Clears the button's background so the tab reads as plain text on the panel. A target
            // graphic that is not an Image keeps its look.
            image.Color = Color.Clear;
        }
        return button;
    }

    /// <summary>
    /// The button's own label is left empty because the title goes below the swatch. The inner
    /// sizes are fixed for a card of 540 by 330 (30 + 480 + 30 across); another card size needs
    /// them changed too.
    /// </summary>
    private static Button Card(RectTransform rect, string label, Color accent)
    {
        var button = Button(rect, "", fontSize: 30f);
        var swatch = Place("Swatch", rect.Transform, 30f, 30f, 480f, 200f).SceneObject.AddComponent<Image>();
        swatch.Color = accent;
        swatch.CornerRadius = 16f;
        // Keeps the swatch, which covers much of the card, from taking the pointer in place of the
        // button.
        swatch.RaycastTarget = false;
        Label("Title", Place("TitleRect", rect.Transform, 30f, 246f, 480f, 60f).Transform, label, 32f, TextPrimary);
        return button;
    }

    /// <summary>A star beside the main menu's shop button, and the button's own pulse.</summary>
    private static void DecorateMenuButton(Button button)
    {
        // Anchored to the middle of the button's right edge with its centre 18 units inside, so it
        // covers the strip from 33 to 3 units before that edge. The centred pivot lets it turn on
        // the spot.
        var star = UiFactory.CreateRect("Star", button.Transform, new Vector2(-18f, 0f), new Vector2(30f, 30f),
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f));
        Label("Glyph", star.Transform, "★", 30f, AccentBright);
        var decoration = button.SceneObject.AddComponent<MainMenuShopButton>();
        decoration.imageRectTransform = button.Transform;
        decoration.starTransform = star.Transform;
        decoration.rotationSpeed = 60f;
    }
}
