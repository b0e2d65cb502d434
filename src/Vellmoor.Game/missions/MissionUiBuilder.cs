/*
 * Builds the mission window and the progress toaster as two separate canvases, and hands their
 * components direct references to the objects made for them. Build is the entry point: BuildWindow
 * lays out the panel with the help of Tab, BuildGroup, ListRoot and BuildEntryTemplate, then
 * BuildToaster makes the card. Disc, Bar and Stamp are the small pieces these builders share. No
 * built object is remembered here, so each call to Build makes a new pair. Positions are fixed
 * numbers that depend on one another, so moving one element usually means checking its neighbours.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Missions;

/// <summary>Builds the mission screen, its entry template and the progress toaster in code.</summary>
public static class MissionUiBuilder
{
    public const string ScreenTitle = "任务";
    public const string CampaignTabLabel = "主线任务";
    public const string DailyTabLabel = "每日任务";
    public const string BackLabel = "返回";
    public const string ClaimLabel = "领取";
    public const string ClaimedLabel = "已领取";
    public const string CompletedLabel = "完成！";
    public const string RerollLabel = "换一个";
    public const string GroupLabel = "每日全清奖励";
    /// <summary>
    /// Serves as both the template's rectangle height and its preferred height in the list. The
    /// contents sit at fixed offsets and do not follow it: the timer ends at 84 + 26 = 110, which
    /// leaves 8 units to spare.
    /// </summary>
    public const float EntryHeight = 118f;

    /// <summary>Above the HUD and the notices, below pop-ups and the quit screen.</summary>
    public const int ScreenSortOrder = 35;

    /// <summary>
    /// Lower than ScreenSortOrder, so an open mission screen lies over the toasts.
    /// </summary>
    public const int ToasterSortOrder = 22;

    public static readonly Color ClaimBadge = Color.FromBytes(255, 82, 82);

    /// <summary>
    /// Both parts get the same manager, because the toaster asks it for mission titles. Only the
    /// window is given the event system.
    /// </summary>
    public static (MissionWindowPresenter Window, MissionToaster Toaster) Build(EventSystem events, MissionManager manager)
    {
        var window = BuildWindow(events, manager);
        var toaster = BuildToaster(manager);
        return (window, toaster);
    }

    /// <summary>
    /// The presenter sits on the canvas object while the visible window is its child, so the window
    /// can be switched off without deactivating the object that carries the presenter.
    /// </summary>
    private static MissionWindowPresenter BuildWindow(EventSystem events, MissionManager manager)
    {
        var canvas = UiFactory.CreateCanvas("MissionWindowCanvas", ScreenSortOrder, Reference);
        var presenter = canvas.SceneObject.AddComponent<MissionWindowPresenter>();
        presenter._missionManager = manager;
        var screen = UiFactory.CreateStretched("MissionScreen", canvas.Transform);
        // A black veil over the whole canvas, at 150 of 255, or about 59 percent, opacity.
        screen.SceneObject.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 150);
        // Low enough to keep the paused label above it in view.
        var panel = Anchored("Panel", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(1160f, 752f));
        PanelImage(panel, 22f);
        var p = panel.Transform;

        Label("Title", Place("TitleRect", p, 40f, 22f, 400f, 60f).Transform, ScreenTitle, 42f, TextPrimary, TextAnchor.MiddleLeft);
        var money = Place("Money", p, 880f, 26f, 240f, 52f);
        var moneyBack = money.SceneObject.AddComponent<Image>();
        moneyBack.Color = Surface;
        moneyBack.CornerRadius = 16f;
        Disc(Place("Coin", money.Transform, 9f, 9f, 34f, 34f), Accent, "$", 22f, TextOnAccent);
        // The left inset of 52 keeps the number clear of the coin, which ends at 9 + 34 = 43.
        presenter._moneyText = Label("MoneyText", UiFactory.CreateStretched("MoneyTextRect", money.Transform, 52f, 0f, 16f, 0f).Transform,
            "0", 28f, TextPrimary, TextAnchor.MiddleRight);

        // Both tabs are 260 wide, so they cover 40 to 300 and 320 to 580; the group reward starts
        // at 620.
        var campaignTab = Tab(p, "CampaignTab", 40f, CampaignTabLabel, out var campaignText, out var campaignIndicator);
        var dailyTab = Tab(p, "DailyTab", 320f, DailyTabLabel, out var dailyText, out var dailyIndicator);
        presenter.campaignTabButton = campaignTab;
        presenter.dailyTabButton = dailyTab;
        presenter._campaignTabText = campaignText;
        presenter._dailyTabText = dailyText;
        presenter.campaignTabMissionToClaimIndicator = campaignIndicator;
        presenter.dailyTabMissionToClaimIndicator = dailyIndicator;
        // The marker has a tab's width and starts under the campaign tab, 4 units below its lower
        // edge at 160.
        var focus = Place("FocusRect", p, 40f, 164f, 260f, 6f);
        var focusImage = focus.SceneObject.AddComponent<Image>();
        focusImage.Color = Accent;
        focusImage.CornerRadius = 3f;
        focusImage.RaycastTarget = false;
        presenter._focusRect = focus;

        BuildGroup(presenter, p);

        var scroll = UiFactory.CreateScrollView("MissionList", p, Vector2.Zero, new Vector2(1080f, 470f), Color.Clear, 10f,
            new Padding(4f, 4f, 4f, 4f));
        // The scroll view must carry a RectTransform; the next line would fail on null.
        var scrollRect = scroll.GetComponent<RectTransform>()!;
        // With anchors and pivot all at the top left corner, the position below is the list's own
        // top left corner, and y is negative downwards. The list then covers 190 to 660, which
        // leaves 16 units above the back button at 676.
        scrollRect.AnchorMin = scrollRect.AnchorMax = scrollRect.Pivot = new Vector2(0f, 1f);
        scrollRect.AnchoredPosition = new Vector2(40f, -190f);
        presenter._scrollRect = scroll;
        // The content that comes with the scroll view becomes the campaign list. The daily list is
        // a second content under the same viewport, and the scroll view still points to the
        // campaign one when building ends.
        var campaignRoot = scroll.Content!;
        campaignRoot.SceneObject.Name = "CampaignMissions";
        presenter._campaingMissionItemRoot = campaignRoot;
        presenter._dailyMissionItemRoot = ListRoot("DailyMissions", scroll.Viewport!.Transform);

        // Lies over the middle of the list area, from 320 to 480. It starts hidden;
        // RefreshGroupView shows it on the daily tab once the group reward is claimed, and hides
        // the daily list at the same time.
        var comeBack = Place("ComeBack", p, 40f, 320f, 1080f, 160f);
        presenter._comeBackText = Label("ComeBackText", comeBack.Transform, "", 32f, TextPrimary);
        presenter._comeBackText.SceneObject.SetActive(false);

        presenter.backButton = Button(Place("Back", p, 40f, 676f, 200f, 56f), BackLabel, fontSize: 24f);
        // The template hangs under the canvas rather than under a list root, so the layout groups
        // never count it as a row.
        presenter._missionItemComponentViewPrefab = BuildEntryTemplate(canvas.Transform);
        presenter.screen = screen.SceneObject;
        // The window starts closed. The screen object and the presenter are switched off
        // separately, because the presenter is on the canvas and not below the screen object.
        screen.SceneObject.SetActive(false);
        presenter.Enabled = false;
        Frame(canvas.Transform, events);
        return presenter;
    }

    /// <summary>
    /// Makes one tab and returns its button; the label and the claim dot come back through the out
    /// parameters because the presenter changes them later. The background image stays white and
    /// the button's colour block holds the state colours, with clear ones for a tab that shows no
    /// background.
    /// </summary>
    private static Button Tab(Transform parent, string name, float x, string label, out Text text, out SceneObject indicator)
    {
        var rect = Place(name, parent, x, 100f, 260f, 60f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = 14f;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.Clear, SurfaceHover, SurfacePressed, SurfaceHover, Color.Clear, 1f, 0.08f);
        text = Label("Label", rect.Transform, label, 30f, TextPrimary);
        // Ends at 236 + 18 = 254, 6 units inside the tab's right edge, just as it is 6 below the
        // top. Its radius is half its size, which makes it round, and it is no raycast target, so
        // a press on it is left to the tab.
        var dot = Place("ClaimIndicator", rect.Transform, 236f, 6f, 18f, 18f);
        var dotImage = dot.SceneObject.AddComponent<Image>();
        dotImage.Color = ClaimBadge;
        dotImage.CornerRadius = 9f;
        dotImage.RaycastTarget = false;
        indicator = dot.SceneObject;
        // Hidden until RefreshTabIndicators finds something to claim.
        indicator.SetActive(false);
        return button;
    }

    /// <summary>
    /// Fills the presenter's group fields; RefreshGroupView later writes the amount and switches
    /// the claim controls from the saved group.
    /// </summary>
    private static void BuildGroup(MissionWindowPresenter presenter, Transform p)
    {
        var group = Place("GroupReward", p, 620f, 100f, 500f, 64f);
        var back = group.SceneObject.AddComponent<Image>();
        back.Color = Surface;
        back.CornerRadius = 16f;
        Label("GroupLabel", Place("GroupLabelRect", group.Transform, 16f, 4f, 190f, 30f).Transform, GroupLabel, 20f, TextSecondary, TextAnchor.MiddleLeft);
        presenter._groupTimerText = Label("GroupTimer", Place("GroupTimerRect", group.Transform, 16f, 32f, 190f, 28f).Transform, "", 20f, Accent, TextAnchor.MiddleLeft);
        var (disc, glyph) = Disc(Place("GroupRewardIcon", group.Transform, 212f, 14f, 36f, 36f), Accent, "$", 20f, TextOnAccent);
        presenter._missionGroupRewardImage = disc;
        presenter._missionGroupRewardGlyph = glyph;
        presenter._missionGroupRewardText = Label("GroupRewardAmount", Place("GroupRewardAmountRect", group.Transform, 254f, 10f, 100f, 44f).Transform,
            "500", 28f, TextPrimary, TextAnchor.MiddleLeft);
        // The claim button and the claimed stamp share one rectangle, so just one of them may be
        // visible. RefreshGroupView switches them as opposites.
        presenter._missionGroupClaimButton = Button(Place("GroupClaim", group.Transform, 368f, 8f, 120f, 48f), ClaimLabel, primary: true, fontSize: 22f);
        var claimed = Place("GroupClaimed", group.Transform, 368f, 8f, 120f, 48f);
        Stamp(claimed);
        presenter._missionGroupClaimedObject = claimed.SceneObject;
        claimed.SceneObject.SetActive(false);
        presenter._missionGroupRewardParent = group.SceneObject;
    }

    /// <summary>
    /// Makes a list that spans the viewport's width and hangs from its top edge: the anchors run
    /// along the top and the pivot is at the top centre, so added rows extend it downwards.
    /// </summary>
    private static RectTransform ListRoot(string name, Transform viewport)
    {
        var content = UiFactory.CreateRect(name, viewport, Vector2.Zero, Vector2.Zero,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new Padding(4f, 4f, 4f, 4f);
        // The group sets the size of its rows, and the fitter below sets the list's height from
        // their sum. Four entries need 4 × 118 + 3 × 10 + 8 = 510 units, more than the scroll
        // view's 470, so the list begins to scroll there.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return content;
    }

    /// <summary>The entry every list item is cloned from; it stays inactive, so it is never created itself.</summary>
    private static MissionItemComponentView BuildEntryTemplate(Transform parent)
    {
        var rect = Place("MissionItem", parent, 0f, 0f, 1064f, EntryHeight);
        // Switched off before the components are added, so that they join an object that is
        // already inactive. Done at the end, it would leave the template active while it is being
        // filled.
        rect.SceneObject.SetActive(false);
        var e = rect.Transform;
        // The list's layout group controls the height of its rows, so the height must be offered
        // as a preferred one; the rectangle's own size is not enough.
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = EntryHeight;
        var background = rect.SceneObject.AddComponent<Image>();
        background.Color = Surface;
        background.CornerRadius = 16f;
        background.RaycastTarget = false;
        var view = rect.SceneObject.AddComponent<MissionItemComponentView>();

        (view._missionIcon, view._missionIconGlyph) = Disc(Place("Icon", e, 18f, 19f, 80f, 80f), Accent, "?", 38f, TextOnAccent);
        view._titleText = Label("Title", Place("TitleRect", e, 118f, 12f, 460f, 40f).Transform, "", 28f, TextPrimary, TextAnchor.MiddleLeft);
        view._descriptionText = Label("Description", Place("DescriptionRect", e, 118f, 52f, 460f, 30f).Transform, "", 20f, TextSecondary, TextAnchor.MiddleLeft);
        // The view gets the holder as well as the text, so the whole timer can be switched at
        // once.
        var timer = Place("Timer", e, 118f, 84f, 300f, 26f);
        view._timerText = Label("TimerText", timer.Transform, "", 19f, Accent, TextAnchor.MiddleLeft);
        view._timerParent = timer.SceneObject;

        var slider = Place("Progress", e, 600f, 26f, 230f, 66f);
        view._progressSlider = Bar(Place("Bar", slider.Transform, 0f, 8f, 230f, 16f));
        view._sliderText = Label("ProgressText", Place("ProgressTextRect", slider.Transform, 0f, 30f, 230f, 32f).Transform, "", 22f, TextPrimary);
        view._sliderParent = slider.SceneObject;
        // Takes the same column as the progress bar, 600 to 830, so the two stand for alternative
        // states and must not be visible together.
        var completed = Place("Completed", e, 600f, 34f, 230f, 50f);
        var completedImage = completed.SceneObject.AddComponent<Image>();
        completedImage.Color = Good.WithAlpha(0.22f);
        completedImage.CornerRadius = 14f;
        completedImage.RaycastTarget = false;
        Label("CompletedText", completed.Transform, CompletedLabel, 26f, Color.FromBytes(120, 240, 120));
        view._completedObject = completed.SceneObject;

        var reward = Place("Reward", e, 846f, 34f, 100f, 50f);
        (view._rewardIcon, view._rewardIconGlyph) = Disc(Place("RewardIcon", reward.Transform, 0f, 7f, 36f, 36f), Accent, "$", 20f, TextOnAccent);
        view._rewardAmountText = Label("RewardAmount", Place("RewardAmountRect", reward.Transform, 42f, 0f, 60f, 50f).Transform, "", 24f, TextPrimary, TextAnchor.MiddleLeft);
        view._rewardParent = reward.SceneObject;

        // The claim button, the reroll button and the claimed stamp all use the rectangle at 950,
        // 30. Each has its own object, so the view can show the one that fits the mission's state.
        var claim = Place("ClaimButton", e, 950f, 30f, 100f, 58f);
        view._claimButton = Button(claim, ClaimLabel, primary: true, fontSize: 24f);
        view._claimButtonParent = claim.SceneObject;
        var reroll = Place("Reroll", e, 950f, 30f, 100f, 58f);
        view.rerollButton = Button(reroll, RerollLabel, fontSize: 22f);
        view.rerollParent = reroll.SceneObject;

        // Covers the whole row, and is no raycast target so that it does not catch presses meant
        // for the controls under it.
        var dim = UiFactory.CreateStretched("ClaimedDim", e);
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = Color.FromBytes(0, 0, 0, 110);
        dimImage.CornerRadius = 16f;
        dimImage.RaycastTarget = false;
        var stamp = Place("ClaimedStamp", e, 950f, 30f, 100f, 58f);
        Stamp(stamp);
        // The dim and the stamp form one state and are handed over together, so they can be
        // switched as a set.
        view._claimedObjects = [dim.SceneObject, stamp.SceneObject];
        return view;
    }

    /// <summary>
    /// The component sits on the canvas and slides the card below it, so it needs toastRect and
    /// both positions before its first toast.
    /// </summary>
    private static MissionToaster BuildToaster(MissionManager manager)
    {
        var canvas = UiFactory.CreateCanvas("MissionToasterCanvas", ToasterSortOrder, Reference);
        var toaster = canvas.SceneObject.AddComponent<MissionToaster>();
        toaster.missionManager = manager;
        // Both positions give the card's top edge relative to the canvas top. Shown, the card
        // hangs 24 units below it; hidden, its top is at 120 and, being 96 high, its lower edge is
        // still 24 units above the canvas.
        toaster._showPosition = new Vector2(0f, -24f);
        toaster._hidePosition = new Vector2(0f, 120f);
        var rect = Anchored("Toast", canvas.Transform, new Vector2(0.5f, 1f), toaster._hidePosition, new Vector2(520f, 96f));
        // Puts the pivot on the top edge, which the two positions above rely on; another pivot
        // would shift the card by part of its height.
        rect.Pivot = new Vector2(0.5f, 1f);
        PanelImage(rect, 18f).RaycastTarget = false;
        var t = rect.Transform;
        toaster._titleText = Label("Title", Place("TitleRect", t, 22f, 10f, 476f, 36f).Transform, "", 24f, TextPrimary, TextAnchor.MiddleLeft);
        toaster._progressSlider = Bar(Place("Bar", t, 22f, 62f, 330f, 14f));
        toaster._sliderText = Label("ProgressText", Place("ProgressTextRect", t, 364f, 50f, 134f, 36f).Transform, "", 22f, Accent, TextAnchor.MiddleRight);
        // Overlaps the bar's place, 22 to 352 across; the toaster shows either the bar or this
        // mark, while the progress text to the right stays in both cases.
        var completed = Place("Completed", t, 22f, 50f, 330f, 36f);
        Label("CompletedText", completed.Transform, CompletedLabel, 24f, Color.FromBytes(120, 240, 120), TextAnchor.MiddleLeft);
        completed.SceneObject.SetActive(false);
        toaster._completedObject = completed.SceneObject;
        toaster.toastRect = rect;
        return toaster;
    }

    /// <summary>A round icon: a disc of <paramref name="colour"/> with one glyph.</summary>
    private static (Image Disc, Text Glyph) Disc(RectTransform rect, Color colour, string glyph, float size, Color glyphColour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = colour;
        // Half the width gives a full circle only if the rectangle is square, as with 80 by 80 and
        // a radius of 40.
        image.CornerRadius = rect.SizeDelta.X * 0.5f;
        image.RaycastTarget = false;
        var text = UiFactory.CreateText("Glyph", rect.Transform, glyph, size, glyphColour);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return (image, text);
    }

    /// <summary>A progress bar that only shows: no handle, not selectable.</summary>
    private static Slider Bar(RectTransform rect)
    {
        var track = rect.SceneObject.AddComponent<Image>();
        track.Color = Color.FromBytes(255, 255, 255, 30);
        // Half the height rounds the ends fully: a bar 16 high gets a radius of 8.
        track.CornerRadius = rect.SizeDelta.Y * 0.5f;
        track.RaycastTarget = false;
        // The fill is nested in an area of the track's size, so the slider can resize it within
        // the track.
        var area = UiFactory.CreateStretched("Fill Area", rect.Transform);
        var fill = UiFactory.CreateStretched("Fill", area.Transform);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.CornerRadius = rect.SizeDelta.Y * 0.5f;
        fillImage.RaycastTarget = false;
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // Takes the bar out of pointer input and navigation; its value changes only from code.
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Navigation = NavigationMode.None;
        // The fill was created stretched over the whole track, so it is fitted to the slider's
        // current value once FillRect is set.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// Draws the claimed mark into a rectangle the caller has placed. It does not hide it:
    /// BuildGroup switches its stamp off, and the entry template passes its own to the view.
    /// </summary>
    private static void Stamp(RectTransform rect)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = SurfacePressed;
        image.CornerRadius = 14f;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = Good;
        image.RaycastTarget = false;
        Label("Text", rect.Transform, ClaimedLabel, 22f, Color.FromBytes(120, 240, 120));
    }
}
