/*
 * Assembles the HUD's object tree in code and hands each widget to a PlayerUiPresenter, which is
 * the only link between the tree and the game afterwards. Build creates the canvas and presenter
 * first, then fills the presenter's fields as each part is made, and hides the parts at the end.
 * Counter and Boost return a part's root and pass its changing text out, while BuildPanel and
 * KeyHint need only a parent and can be used apart from the HUD. The class keeps no state, so each
 * call to Build makes another canvas.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// Builds the on-foot HUD on its own scaled canvas: the health bar and the weapon counters bottom-left, the boost
/// icons above them, the build button, and the context panel low in the middle, clear of the crosshair.
/// </summary>
public static class PlayerHudBuilder
{
    public const string CanvasName = "PlayerUiCanvas";
    public const string AmmoLabel = "弹药";
    public const string GrenadeLabel = "手雷";
    public const string SpeedBoostLabel = "加速";
    public const string MoneyBoostLabel = "双倍";
    public const string HealthLabel = "生命";

    /// <summary>
    /// Returns the presenter disabled, with its widgets assigned. The states and player references
    /// are stored as given, null included, and events is only passed on to Frame.
    /// </summary>
    public static PlayerUiPresenter Build(StatesController? states, PlayerController? player, EventSystem? events)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, sortOrder: 6, Reference);
        var root = canvas.Transform;
        var presenter = canvas.SceneObject.AddComponent<PlayerUiPresenter>();
        presenter.playerController = player;
        presenter.statesController = states;

        // Health: a dark track with a filled bar that turns from red to white as health returns.
        var health = Anchored("Health", root, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(360f, 46f));
        PanelImage(health, 14f).RaycastTarget = false;
        Label("Label", Place("LabelRect", health.Transform, 12f, 0f, 60f, 46f).Transform, HealthLabel, 20f, TextSecondary);
        // The health panel is 360 wide: label from 12 to 72, track from 76 to 282, value from 288
        // to 350. An 18-high track in a 46-high panel leaves 14 above and below.
        var track = Place("Track", health.Transform, 76f, 14f, 206f, 18f);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = Color.FromBytes(255, 255, 255, 40);
        // Half the track's height of 18, which rounds the ends fully; the bar on top uses the same
        // radius to match.
        trackImage.CornerRadius = 9f;
        trackImage.RaycastTarget = false;
        var bar = UiFactory.CreateStretched("Bar", track.Transform);
        var barImage = bar.SceneObject.AddComponent<Image>();
        // A filled image shows a share of itself, so the bar can shorten without its rectangle
        // being resized. The share is not set here; the presenter gets the image for that.
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.CornerRadius = 9f;
        barImage.RaycastTarget = false;
        presenter.healthImage = barImage;
        presenter.healthText = Label("Value", Place("ValueRect", health.Transform, 288f, 0f, 62f, 46f).Transform, "100", 24f, TextPrimary,
            TextAnchor.MiddleRight);
        presenter.healthParent = health.SceneObject;

        // The out arguments write straight into the presenter's fields. Both counters take the
        // same rectangle, so they would overlap if shown together; both start inactive.
        presenter.ammoParent = Counter(root, "Ammo", AmmoLabel, out presenter.ammoText);
        presenter.grenadeParent = Counter(root, "Grenades", GrenadeLabel, out presenter.grenadeText);
        presenter.ammoParent.SetActive(false);
        presenter.grenadeParent.SetActive(false);

        presenter.speedBoostImages.Add(Boost(root, "SpeedBoost", SpeedBoostLabel, 0, out presenter.speedBoostText));
        presenter.moneyBoostImages.Add(Boost(root, "MoneyBoost", MoneyBoostLabel, 1, out presenter.moneyBoostText));

        // The left column is stacked by hand from offsets and heights: 24 + 46 = 70 below the
        // counters at 80, 80 + 52 = 132 below the boosts at 140, 140 + 46 = 186 below this button
        // at 196. A taller part means moving those above it.
        var build = Anchored("BuildButton", root, new Vector2(0f, 0f), new Vector2(24f, 196f), new Vector2(150f, 52f));
        presenter.buildButton = Button(build, PlayerUiPresenter.BuildLabel, fontSize: 22f);

        presenter.twoButtonPanel = BuildPanel(root);
        // BuildPanel leaves its panel active, so hiding it is up to the caller.
        presenter.twoButtonPanel.SceneObject.SetActive(false);
        Frame(root, events);
        // Hidden until the on-foot state shows it; its handlers are connected from the start all the same.
        presenter.Enabled = false;
        // Disabling the presenter component does not deactivate the objects under the canvas, so
        // each part is hidden separately. The counters and the two-button panel already are.
        presenter.healthParent.SetActive(false);
        presenter.buildButton.SceneObject.SetActive(false);
        // Each image sits on its icon's root object, so the label and the seconds disappear with
        // it.
        foreach (var image in presenter.speedBoostImages.Concat(presenter.moneyBoostImages))
        {
            image.SceneObject.SetActive(false);
        }
        return presenter;
    }

    /// <summary>
    /// Builds one captioned number. The returned root is what gets shown or hidden; value is the
    /// text that changes.
    /// </summary>
    private static SceneObject Counter(Transform root, string name, string label, out Text? value)
    {
        var rect = Anchored(name, root, new Vector2(0f, 0f), new Vector2(24f, 80f), new Vector2(200f, 52f));
        PanelImage(rect, 14f).RaycastTarget = false;
        Label("Label", Place("LabelRect", rect.Transform, 12f, 0f, 70f, 52f).Transform, label, 20f, TextSecondary, TextAnchor.MiddleLeft);
        value = Label("Value", Place("ValueRect", rect.Transform, 80f, 0f, 106f, 52f).Transform, "0", 30f, Accent, TextAnchor.MiddleRight);
        return rect.SceneObject;
    }

    private static Image Boost(Transform root, string name, string label, int slot, out Text? seconds)
    {
        // Slots run to the right in steps of 72: slot 0 starts at 24 and slot 1 at 96, which
        // leaves 8 between icons 64 wide.
        var rect = Anchored(name, root, new Vector2(0f, 0f), new Vector2(24f + slot * 72f, 140f), new Vector2(64f, 46f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = PlayerUiPresenter.whiteHalfTransparentColor;
        image.CornerRadius = 12f;
        image.OutlineWidth = 2f;
        image.OutlineColor = Accent;
        image.RaycastTarget = false;
        // Inset by 3 on each side, so the inner image covers 58 by 40 of the 64 by 46 icon and the
        // outer image stays uncovered only as a rim.
        var inner = UiFactory.CreateStretched("Inner", rect.Transform, 3f, 3f, 3f, 3f);
        var innerImage = inner.SceneObject.AddComponent<Image>();
        innerImage.Color = Panel;
        innerImage.CornerRadius = 10f;
        innerImage.RaycastTarget = false;
        Label("Label", rect.Transform, label, 18f, Accent);
        var timer = Anchored("Seconds", rect.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(64f, 24f));
        seconds = Label("Text", timer.Transform, "", 18f, TextPrimary);
        return image;
    }

    /// <summary>The two-button interaction panel: title, description, the first button with its price or ad mark, the second.</summary>
    public static TwoButtonPanel BuildPanel(Transform root)
    {
        var rect = Anchored("TwoButtonPanel", root, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(520f, 190f));
        // Unlike the health and counter panels, this background keeps the raycast setting that
        // PanelImage gives it.
        PanelImage(rect, 20f);
        var panel = rect.SceneObject.AddComponent<TwoButtonPanel>();
        panel.titleText = Label("Title", Place("TitleRect", rect.Transform, 20f, 14f, 480f, 44f).Transform, "", 30f, Accent);
        panel.descriptionText = Label("Description", Place("DescriptionRect", rect.Transform, 20f, 58f, 480f, 36f).Transform, "", 22f, TextPrimary);
        // Two buttons of 230 with margins and a gap of 20 fill the width: 20 + 230 + 20 + 230 + 20
        // = 520.
        panel.firstButton = Button(Place("First", rect.Transform, 20f, 108f, 230f, 64f), "", primary: true, fontSize: 24f);
        // The caption is looked up by child name. If the button helper named that child
        // differently, this field would be null and nothing here would throw.
        panel.firstButtonTextComponent = panel.firstButton.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        panel.secondButton = Button(Place("Second", rect.Transform, 270f, 108f, 230f, 64f), "", fontSize: 24f);
        panel.secondButtonTextComponent = panel.secondButton.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        KeyHint(panel.firstButton.Transform, "[E]", TextOnAccent, PadGlyphSprites.XboxA, PadGlyphSprites.PsTriangle);
        KeyHint(panel.secondButton.Transform, "[F]", TextSecondary, PadGlyphSprites.XboxX, PadGlyphSprites.PsL1);
        // The advertisement mark on the first button: a small dark disc marked AD, right of the label.
        var ad = Anchored("AdIcon", panel.firstButton.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(34f, 34f));
        var adDisc = ad.SceneObject.AddComponent<Image>();
        adDisc.Color = TextOnAccent;
        adDisc.CornerRadius = 17f;
        adDisc.RaycastTarget = false;
        Label("Mark", ad.Transform, "AD", 14f, Accent).ShadowColor = null;
        panel.adIcon = ad.SceneObject;
        ad.SceneObject.SetActive(false);
        // Takes the same right-hand end of the button as the AD mark, so the two are meant to be
        // shown in turn. The mark starts hidden and the price starts active with an empty text.
        var cost = Anchored("Cost", panel.firstButton.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 30f));
        panel.costText = Label("Text", cost.Transform, "", 22f, Color.White, TextAnchor.MiddleRight);
        // The field holds the whole cost object, so switching it also switches the price text
        // inside.
        panel.moneyIcon = cost.SceneObject;
        return panel;
    }

    /// <summary>
    /// The key that acts on a button, at its left end: the keyboard key's name, or the pad's button while the pad is in
    /// use (the PlayStation one for a PlayStation pad).
    /// </summary>
    public static KeyBindingVisualizer KeyHint(Transform button, string keyText, Color colour, Sprite xbox, Sprite playStation)
    {
        var key = Anchored("Key", button, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 34f));
        var text = Label("Text", key.Transform, keyText, 20f, colour);
        text.ShadowColor = null;
        // Centred over the key's text, so only one of the two should be visible. It starts
        // inactive with no sprite, which makes the keyboard text the initial look; both pad
        // sprites are handed to the visualizer below.
        var glyph = Anchored("Glyph", key.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        var image = glyph.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        glyph.SceneObject.SetActive(false);
        var hint = key.SceneObject.AddComponent<KeyBindingVisualizer>();
        hint._keyboardBindingText = keyText;
        hint._bindingText = text;
        hint._bindingImage = image;
        hint._gamepadBindingSprite = xbox;
        hint._dualShockBindingSprite = playStation;
        return hint;
    }
}
