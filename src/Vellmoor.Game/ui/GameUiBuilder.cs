/*
 * Assembles the screens from UiFactory and UiStyle helpers and fills in the presenters' fields;
 * what the controls do is left to those presenters. Build makes the event system first, because
 * the focus frames and the pop-up need it, then one canvas per screen, and returns the pieces as a
 * GameUi record. Sort orders decide which screen covers which: HUD 5, main menu 10, notifications
 * 20, settings button 30, pop-up 40, quit 45, game over 50 and the navigation frame 90. Game over
 * and quit start with their screens inactive.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// Builds the game's own screens in code: the common HUD, the notification feed, the not-enough-money pop-up, the
/// game-over overlay, the main menu and the quit confirmation, each on its canvas with a focus frame that follows
/// the selected control.
/// </summary>
public static class GameUiBuilder
{
    public const string PlayLabel = "开始游戏";
    /// <summary>
    /// Shared by the HUD column and the main menu, so a change shows in both; in the HUD it is the
    /// button's object name too.
    /// </summary>
    public const string ShopLabel = "商店";
    /// <summary>
    /// Appears on the corner button and again in the main menu, which are two separate controls.
    /// </summary>
    public const string SettingsLabel = "设置";
    public const string CommunityLabel = "加入社区";
    public const string QuitLabel = "退出游戏";
    public const string StartHint = "点击任意处或按回车键开始";
    public const string PausedLabel = "游戏已暂停";
    public const string QuitPrompt = "要离开维尔摩尔吗？";
    public const string QuitCancelLabel = "继续游戏";
    public const string QuitConfirmLabel = "退出";
    public const string YouDiedText = "你死了";
    public const string WatchAdsLabel = "观看广告";
    /// <summary>
    /// Captions the HUD's missions button, names its object, and follows a prefix on the pop-up's
    /// second button, so the wording has to suit each use.
    /// </summary>
    public const string MissionsLabel = "任务";
    public const string CameraLabel = "换视角";
    public const string SloMoLabel = "慢动作";
    public const string EnterCarLabel = "上车 / 下车";
    public const string Title = "维尔摩尔";
    public const string TitleLatin = "VELLMOOR";
    public const string Tagline = "一座永不停歇的城市";

    /// <summary>
    /// The settings button has its own canvas, apart from the HUD and the menu, so it can stay on
    /// screen while either of them is hidden. Its object is returned in the record for the scene to
    /// show or hide.
    /// </summary>
    public static GameUi Build()
    {
        var events = UiFactory.CreateEventSystem();
        var settings = BuildSettingsButton(events);
        var (common, commonCanvas) = BuildCommonHud(events);
        var notifications = BuildNotifications();
        var popup = BuildPopup(events);
        var gameOver = BuildGameOver();
        var (menu, menuCanvas) = BuildMainMenu(events, settings);
        var quit = BuildQuit(events);
        var navigation = BuildNavigation(events);
        return new GameUi(events, common, commonCanvas, notifications, popup, gameOver, menu, menuCanvas, quit, settings, navigation);
    }

    /// <summary>The gamepad's focus frame on a canvas above every screen, and the manager that moves it.</summary>
    public static HUDNavigationManager BuildNavigation(EventSystem events)
    {
        var canvas = NewCanvas("NavigationCanvas", 90);
        var manager = canvas.SceneObject.AddComponent<HUDNavigationManager>();
        // The 10 by 10 size at the origin is only a start, as the manager moves the frame to the
        // selected control.
        var rect = UiFactory.CreateRect("NavigationFrame", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var image = rect.SceneObject.AddComponent<Image>();
        // A clear fill with a 4-unit outline makes a hollow frame, so the control inside it stays
        // visible.
        image.Color = Color.Clear;
        image.OutlineColor = AccentBright;
        image.OutlineWidth = 4f;
        image.CornerRadius = 18f;
        // The frame lies over the selected control on the topmost canvas; as a raycast target it
        // would take the pointer's clicks meant for that control.
        image.RaycastTarget = false;
        var frame = rect.SceneObject.AddComponent<NavigationFrame>();
        frame._frameImage = image;
        manager.eventSystem = events;
        manager.navigationFrame = frame;
        return manager;
    }

    /// <summary>
    /// Gives all of these canvases the same reference size, so offsets mean the same on each. A new
    /// screen needs a sort order below 90 to stay under the navigation frame.
    /// </summary>
    private static Canvas NewCanvas(string name, int sortOrder) => UiFactory.CreateCanvas(name, sortOrder, Reference);

    private static SceneObject BuildSettingsButton(EventSystem events)
    {
        var canvas = NewCanvas("SettingsButtonCanvas", 30);
        var rect = Anchored("SettingsButton", canvas.Transform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(120f, 52f));
        var button = Button(rect, SettingsLabel, fontSize: 22f);
        // The message to send is set on the button itself, so this button needs no presenter
        // field, unlike the menu's own settings button, which goes to MainMenuUiPresenter.
        button.SceneObject.AddComponent<GlobalHubButton>().message = Messages.GoToSettingsScreen;
        Frame(canvas.Transform, events);
        return button.SceneObject;
    }

    private static (CommonUiPresenter, Canvas) BuildCommonHud(EventSystem events)
    {
        var canvas = NewCanvas("CommonUiCanvas", 5);
        var root = canvas.Transform;
        var common = canvas.SceneObject.AddComponent<CommonUiPresenter>();

        // The damage flash and the subway fade cover everything else of the HUD.
        var damage = UiFactory.CreatePanel("DamageOverlay", root, Color.Clear);
        // The panel fills the screen, so it must let raycasts through or it could block the HUD's
        // buttons even while fully clear.
        damage.RaycastTarget = false;
        common.damageOverlay = damage;

        // The settings button on its own canvas takes 24 to 144 units from the right edge; the
        // offset of 164 keeps the money box 20 units clear of it.
        var money = Anchored("Money", root, new Vector2(1f, 1f), new Vector2(-164f, -24f), new Vector2(230f, 52f));
        PanelImage(money, 16f).RaycastTarget = false;
        var coin = Anchored("Coin", money.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f));
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Color = Accent;
        // Half of the coin's 34-unit side, which rounds the square into a circle.
        coinImage.CornerRadius = 17f;
        coinImage.RaycastTarget = false;
        Label("CoinMark", coin.Transform, "$", 22f, TextOnAccent).ShadowColor = null;
        // The left inset of 56 clears the coin, which spans 10 to 44. With right alignment, a
        // growing amount extends leftwards towards it.
        var moneyTextRect = UiFactory.CreateStretched("MoneyText", money.Transform, 56f, 0f, 16f, 0f);
        var moneyText = moneyTextRect.SceneObject.AddComponent<Text>();
        moneyText.FontSize = 30f;
        moneyText.Color = TextPrimary;
        moneyText.Alignment = TextAnchor.MiddleRight;
        moneyText.RaycastTarget = false;
        moneyText.ShadowColor = Shadow;
        // Anchored to the money box's lower right corner with a negative offset, so the change
        // hangs under the total and lines up with its right inset of 16. Neither text nor colour
        // is set here.
        var floating = Anchored("MoneyChange", money.Transform, new Vector2(1f, 0f), new Vector2(-16f, -40f), new Vector2(200f, 36f));
        var floatingText = floating.SceneObject.AddComponent<Text>();
        floatingText.FontSize = 28f;
        floatingText.Alignment = TextAnchor.MiddleRight;
        floatingText.RaycastTarget = false;
        floatingText.ShadowColor = Shadow;
        common.moneyParent = money.SceneObject;
        common.moneyText = moneyText;
        common.moneyChangeFloatingText = floatingText;

        // The order is fixed by the indices 0 to 3 used after the loop: moving a label here
        // without moving its index would wire a button to the wrong presenter field.
        var column = new[] { CameraLabel, SloMoLabel, ShopLabel, MissionsLabel };
        var buttons = new Button[column.Length];
        for (var i = 0; i < column.Length; i++)
        {
            // Each step of 64 is a 52-unit button and a 12-unit gap, so the offsets run -96, -160,
            // -224 and -288. The first clears the money box, which ends at 24 + 52 = 76.
            var rect = Anchored(column[i], root, new Vector2(1f, 1f), new Vector2(-24f, -96f - i * 64f), new Vector2(150f, 52f));
            buttons[i] = Button(rect, column[i], fontSize: 22f);
        }
        common.changeCameraButton = buttons[0];
        common.slowMotionButton = buttons[1];
        // The cast gives null if the button's target graphic is not an Image, so the on and off
        // colours depend on Button using one.
        common.slowMotionButtonImage = buttons[1].TargetGraphic as Image;
        common.slowMotionButtonOffColor = Color.White;
        common.slowMotionButtonOnColor = AccentBright;
        common.shopButton = buttons[2];
        common.missionsButton = buttons[3];
        // A child of the missions button, pushed 6 units out past its top left corner. The radius
        // of 10 on a 20-unit square makes it a dot, and it ignores raycasts so that the button
        // under it still gets the click.
        var badge = Anchored("ClaimBadge", buttons[3].Transform, new Vector2(0f, 1f), new Vector2(-6f, 6f), new Vector2(20f, 20f));
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Color = Color.FromBytes(255, 82, 82);
        badgeImage.CornerRadius = 10f;
        badgeImage.RaycastTarget = false;
        common.missionClaimIndicator = badge.SceneObject;

        var enterCar = Anchored("EnterCarButton", root, new Vector2(1f, 0f), new Vector2(-24f, 96f), new Vector2(220f, 64f));
        common.enterCarButton = Button(enterCar, EnterCarLabel, primary: true, fontSize: 24f);

        var help = Anchored("CursorHelp", root, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(640f, 34f));
        var helpText = help.SceneObject.AddComponent<Text>();
        helpText.FontSize = 20f;
        helpText.Color = TextSecondary;
        helpText.Alignment = TextAnchor.MiddleCenter;
        helpText.RaycastTarget = false;
        helpText.ShadowColor = Shadow;
        common.unlockCursorText = helpText;

        var paused = Anchored("PausedText", root, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(360f, 56f));
        PanelImage(paused, 16f).RaycastTarget = false;
        Label("Label", paused.Transform, PausedLabel, 28f, Accent);
        // The presenter gets the whole box rather than the label, so the background and the text
        // are shown and hidden together.
        common.pausedText = paused.SceneObject;

        // Starts at alpha 0, so it is unseen until something raises the alpha. It ignores raycasts
        // at any alpha, so darkening the screen does not by itself block the buttons.
        var fade = UiFactory.CreatePanel("FadeImage", root, Color.Black.WithAlpha(0f));
        fade.RaycastTarget = false;
        common.fadeImage = fade;
        Frame(root, events);
        return (common, canvas);
    }

    private static NotificationTextPresenter BuildNotifications()
    {
        var canvas = NewCanvas("NotificationCanvas", 20);
        var presenter = canvas.SceneObject.AddComponent<NotificationTextPresenter>();
        // High, clear of the crosshair in the middle of the screen.
        var template = Anchored("FloatingText", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 56f));
        var background = PanelImage(template, 16f);
        background.RaycastTarget = false;
        Label("Text", template.Transform, string.Empty, 26f, TextPrimary);
        // The presenter receives the panel's image, not the text; the label can be reached only as
        // a child of that image's object, so the two have to stay parent and child.
        presenter.floatingTextInstance = background;
        return presenter;
    }

    private static PopupPresenter BuildPopup(EventSystem events)
    {
        var canvas = NewCanvas("PopupCanvas", 40);
        var presenter = canvas.SceneObject.AddComponent<PopupPresenter>();
        var parent = UiFactory.CreateStretched("Popup", canvas.Transform);
        var dim = parent.SceneObject.AddComponent<Image>();
        dim.Color = Color.FromBytes(0, 0, 0, 150);
        // The dimmed backdrop is itself a button, which lets the presenter react to a click beside
        // the panel. Transition.None keeps the dim from changing tint when it is hovered or
        // pressed.
        var background = parent.SceneObject.AddComponent<Button>();
        background.TargetGraphic = dim;
        background.Transition = Transition.None;
        var panel = Anchored("Panel", parent.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 280f));
        PanelImage(panel, 22f);
        var textRect = Place("Text", panel.Transform, 30f, 34f, 500f, 90f);
        var text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 34f;
        text.Color = TextPrimary;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        // A parent of their own lets the presenter hide both buttons and keep the text. Two widths
        // of 240 and a gap of 20 fill its 500 units.
        var buttons = Place("Buttons", panel.Transform, 30f, 160f, 500f, 72f);
        var ads = Button(Place("WatchAds", buttons.Transform, 0f, 0f, 240f, 72f), WatchAdsLabel, primary: true);
        var missions = Button(Place("Missions", buttons.Transform, 260f, 0f, 240f, 72f), "去做" + MissionsLabel);
        presenter.popupParent = parent.SceneObject;
        presenter.buttonsParent = buttons.SceneObject;
        presenter.watchAdsButton = ads;
        presenter.missionsButton = missions;
        presenter.text = text;
        presenter.backgroundButton = background;
        presenter.eventSystem = events;
        Frame(canvas.Transform, events);
        return presenter;
    }

    /// <summary>
    /// The presenter sits on the canvas object and the overlay is a child, so hiding the overlay
    /// leaves the presenter's own object active to show it again through SetEnabled.
    /// </summary>
    private static GameOverPresenter BuildGameOver()
    {
        var canvas = NewCanvas("GameOverCanvas", 50);
        var presenter = canvas.SceneObject.AddComponent<GameOverPresenter>();
        var overlay = UiFactory.CreateStretched("GameOver", canvas.Transform);
        // Black at alpha 0, the same state SetEnabled sets before it fades the image to full alpha
        // over a second.
        var fade = UiFactory.CreatePanel("Fade", overlay.Transform, Color.Black.WithAlpha(0f));
        var died = Anchored("YouDied", overlay.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(900f, 130f));
        var diedText = Label("Text", died.Transform, YouDiedText, 96f, Color.FromBytes(235, 64, 52));
        var lost = Anchored("YouLost", overlay.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(1100f, 60f));
        // Left empty because the line depends on the death: SetLosses writes it, for example from
        // 50 money and no ammunition or grenades.
        var lostText = Label("Text", lost.Transform, string.Empty, 30f, TextPrimary);
        presenter.overlay = overlay.SceneObject;
        presenter.fadeImage = fade;
        presenter.youDiedText = diedText;
        presenter.youLostText = lostText;
        // IsShown reads the overlay's active flag, so it must start inactive or the game would
        // count as over from the beginning.
        overlay.SceneObject.SetActive(false);
        return presenter;
    }

    private static (MainMenuUiPresenter, Canvas) BuildMainMenu(EventSystem events, SceneObject settingsButton)
    {
        var canvas = NewCanvas("MainMenuCanvas", 10);
        var presenter = canvas.SceneObject.AddComponent<MainMenuUiPresenter>();
        var menu = UiFactory.CreateStretched("Menu", canvas.Transform);
        // Any click on the menu's empty space starts the game.
        var backgroundImage = menu.SceneObject.AddComponent<Image>();
        // Clear, yet still needed: the image is the graphic through which the full-screen button
        // receives clicks.
        backgroundImage.Color = Color.Clear;
        var background = menu.SceneObject.AddComponent<Button>();
        background.TargetGraphic = backgroundImage;
        background.Transition = Transition.None;
        // Takes the full-screen button out of directional navigation, so moving the selection by
        // keys or pad goes between the real menu buttons and the focus frame does not land on the
        // whole screen.
        background.Navigation = NavigationMode.None;

        var titleBar = Place("TitleBar", menu.Transform, 80f, 86f, 8f, 150f).SceneObject.AddComponent<Image>();
        titleBar.Color = Accent;
        titleBar.CornerRadius = 4f;
        titleBar.RaycastTarget = false;
        Label("Title", Place("TitleRect", menu.Transform, 108f, 70f, 700f, 110f).Transform, Title, 92f, TextPrimary, TextAnchor.MiddleLeft);
        Label("TitleLatin", Place("TitleLatinRect", menu.Transform, 112f, 176f, 700f, 40f).Transform,
            TitleLatin + "  ·  " + Tagline, 24f, Accent, TextAnchor.MiddleLeft);

        // The height of 420 follows from the buttons: play ends at 106, the next four start at
        // 122, 192, 262 and 332 with 12 units between them, and the last ends at 390, leaving the
        // same 30 as at the top. Another button needs 70 more.
        var panel = Place("Panel", menu.Transform, 80f, 300f, 380f, 420f);
        PanelImage(panel, 22f);
        var play = Button(Place("Play", panel.Transform, 30f, 30f, 320f, 76f), PlayLabel, primary: true, fontSize: 32f);
        var shop = Button(Place("Shop", panel.Transform, 30f, 122f, 320f, 58f), ShopLabel);
        var menuSettings = Button(Place("Settings", panel.Transform, 30f, 192f, 320f, 58f), SettingsLabel);
        var community = Button(Place("Community", panel.Transform, 30f, 262f, 320f, 58f), CommunityLabel);
        var quit = Button(Place("Quit", panel.Transform, 30f, 332f, 320f, 58f), QuitLabel);
        Label("Hint", Anchored("HintRect", menu.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 40f)).Transform,
            StartHint, 24f, TextSecondary);
        presenter.menuObject = menu.SceneObject;
        presenter.backgroundButton = background;
        presenter.playButton = play;
        presenter.shopButton = shop;
        presenter.settingsButton = menuSettings;
        presenter.discordButton = community;
        presenter.quitButton = quit;
        _ = settingsButton;
        Frame(canvas.Transform, events);
        return (presenter, canvas);
    }

    private static QuitUiPresenter BuildQuit(EventSystem events)
    {
        var canvas = NewCanvas("QuitCanvas", 45);
        var presenter = canvas.SceneObject.AddComponent<QuitUiPresenter>();
        var screen = UiFactory.CreateStretched("QuitScreen", canvas.Transform);
        // This dim has no Button, unlike the pop-up's, so the prompt is answered with one of its
        // two buttons and a click beside the panel has no handler here.
        var dim = screen.SceneObject.AddComponent<Image>();
        dim.Color = Color.FromBytes(0, 0, 0, 140);
        var panel = Anchored("Panel", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 280f));
        PanelImage(panel, 22f);
        Label("Prompt", Place("PromptRect", panel.Transform, 30f, 40f, 540f, 80f).Transform, QuitPrompt, 36f, TextPrimary);
        // The primary style goes to staying in the game, not to leaving. The pair fills the
        // panel's 600 units: 30 + 260 + 20 + 260 + 30.
        presenter.cancelButton = Button(Place("Cancel", panel.Transform, 30f, 170f, 260f, 72f), QuitCancelLabel, primary: true);
        presenter.quitButton = Button(Place("Quit", panel.Transform, 310f, 170f, 260f, 72f), QuitConfirmLabel);
        presenter.screen = screen.SceneObject;
        // Both the screen and the presenter component start switched off, so opening the prompt
        // means enabling the presenter as well as showing the screen.
        screen.SceneObject.SetActive(false);
        presenter.Enabled = false;
        Frame(canvas.Transform, events);
        return presenter;
    }
}
