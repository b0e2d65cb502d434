/*
 * Drives the two-tab mission screen from the player's mission record. SetEnabled is the way in and
 * out: it activates the screen and calls Open, or calls Close and deactivates it. Open builds the
 * entries of both tabs before ShowTab picks the visible list, then connects the hub handlers that
 * keep missions and money current. Close drops those connections and gives the entries back to the
 * pool. While shown is set, Update reads the keys and ticks the group countdown.
 */
using System.Globalization;
using System.Numerics;
using Color = Vellmoor.Engine.Rendering.Color;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The mission screen: a campaign tab and a daily tab, one pooled entry per mission, the daily group reward with its
/// countdown, and the money. Entries are rebuilt from the record at every opening and follow the manager's messages
/// while the screen is shown. Tab or Q/E switches tabs, the wheel scrolls, Escape goes back.
/// </summary>
public sealed partial class MissionWindowPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public SceneObject? screen;
    public RectTransform? _dailyMissionItemRoot;
    public RectTransform? _campaingMissionItemRoot;
    public MissionItemComponentView? _missionItemComponentViewPrefab;
    public Button? backButton;
    public Button? campaignTabButton;
    public Button? dailyTabButton;
    public Text? _campaignTabText;
    public Text? _dailyTabText;
    public SceneObject? campaignTabMissionToClaimIndicator;
    public SceneObject? dailyTabMissionToClaimIndicator;
    public Color _deactiveColor = Color.FromBytes(150, 158, 176);
    public RectTransform? _focusRect;
    public ScrollRect? _scrollRect;
    public SceneObject? _missionGroupRewardParent;
    public Button? _missionGroupClaimButton;
    public SceneObject? _missionGroupClaimedObject;
    public Image? _missionGroupRewardImage;
    public Text? _missionGroupRewardGlyph;
    public Text? _missionGroupRewardText;
    public Text? _groupTimerText;
    public Text? _moneyText;
    public Text? _comeBackText;
    public MissionManager? _missionManager;

    /// <summary>
    /// Close releases and despawns what this list holds and then empties it, so a view taken from
    /// here must not be used after the screen closes.
    /// </summary>
    public readonly List<MissionItemComponentView> missionItemComponentViews = [];

    private MissionType _currentShownTabMissionType;
    private int _lastUsedTabIndex;
    /// <summary>
    /// Set at the start of Open and cleared at the start of Close. It makes SetEnabled ignore a
    /// repeated call, stops Update while hidden, and tells OnDestroy whether hub connections
    /// remain.
    /// </summary>
    private bool shown;
    private bool groupCountdownRunning;
    private DateTimeOffset groupHeldTime;
    private DateTimeOffset groupExpiry;
    private float nextGroupTickRealTime;

    public SceneObject? DefaultNavigableObject => campaignTabButton?.SceneObject;

    public MissionType CurrentShownTab => _currentShownTabMissionType;

    public bool IsShown => shown;

    protected override void Awake()
    {
        // The tab listeners are added once and stay, unlike the back and claim listeners, which
        // come and go with each opening.
        campaignTabButton?.OnClick.AddListener(() => ShowTab(MissionType.Campaign));
        dailyTabButton?.OnClick.AddListener(() => ShowTab(MissionType.Daily));
    }

    public void SetEnabled(bool enabled)
    {
        // Without this check a second enabling would build the entries and connect the handlers
        // twice.
        if (enabled == shown)
        {
            return;
        }
        if (enabled)
        {
            Presenters.SetActive(screen, true);
            Enabled = true;
            Open();
        }
        else
        {
            Close();
            Enabled = false;
            Presenters.SetActive(screen, false);
        }
    }

    /// <summary>
    /// Read afresh from the manager at each use; null without a manager or a record, in which case
    /// Open shows the screen with no entries.
    /// </summary>
    private MissionUserDataV1? Data => _missionManager?.UserData;

    private void Open()
    {
        shown = true;
        var data = Data;
        // A reward waiting on the campaign tab wins; one waiting on the daily tab is remembered for next time.
        if (data is not null && data.ActiveDailyMissions.Exists(static m => m.IsReadyToClaim))
        {
            _lastUsedTabIndex = (int)MissionType.Daily;
        }
        // With rewards waiting on both tabs the screen opens on Campaign; with one on the daily
        // tab alone, the index set above leads to Daily; with none, it opens on the tab used last.
        var tab = data is not null && data.ActiveCampaignMissions.Exists(static m => m.IsReadyToClaim)
            ? MissionType.Campaign
            : (MissionType)_lastUsedTabIndex;
        ShowMoney();
        // Paired with the removal in Close; a listener left behind would make one press post the
        // message twice after the next opening.
        backButton?.OnClick.AddListener(OnBack);
        _missionGroupClaimButton?.OnClick.AddListener(OnGroupClaimClicked);
        if (data is not null)
        {
            // Both lists are filled now, because ShowTab only toggles their roots and creates
            // nothing when the player switches tabs.
            foreach (var mission in data.ActiveDailyMissions)
            {
                CreateEntry(mission);
            }
            foreach (var mission in data.ActiveCampaignMissions)
            {
                CreateEntry(mission);
            }
            SortDailyEntries();
        }
        ShowTab(tab);
        StartGroupCountdown();
        RefreshGroupView();
        RefreshTabIndicators();
        // Connected last, once the entries and the group view exist for the handlers to work on.
        // Each connection needs its match in both Close and OnDestroy.
        GlobalHub.Connect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
        GlobalHub.Connect<MissionData>(Messages.MissionExpired, OnMissionExpired);
        GlobalHub.Connect<List<MissionData>>(Messages.NewMissionsAdded, OnNewMissionsAdded);
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
    }

    private void Close()
    {
        shown = false;
        backButton?.OnClick.RemoveListener(OnBack);
        _missionGroupClaimButton?.OnClick.RemoveListener(OnGroupClaimClicked);
        GlobalHub.Disconnect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
        GlobalHub.Disconnect<MissionData>(Messages.MissionExpired, OnMissionExpired);
        GlobalHub.Disconnect<List<MissionData>>(Messages.NewMissionsAdded, OnNewMissionsAdded);
        GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        groupCountdownRunning = false;
        // On quitting, the views are only forgotten; neither they nor the pools are touched during
        // shutdown.
        if (GameController.Quitting)
        {
            missionItemComponentViews.Clear();
            return;
        }
        foreach (var view in missionItemComponentViews)
        {
            // Released while still out of the pool, so that a view is detached from its mission
            // before it can be spawned again for another.
            view.Release();
            App.Pools().Despawn(view.SceneObject);
        }
        missionItemComponentViews.Clear();
    }

    protected override void OnDestroy()
    {
        // Covers destruction while the screen is open, when Close has not run; the hub would
        // otherwise keep calling a destroyed component.
        if (shown)
        {
            GlobalHub.Disconnect<MissionData>(Messages.MissionProgressUpdated, OnMissionProgressUpdated);
            GlobalHub.Disconnect<MissionData>(Messages.MissionExpired, OnMissionExpired);
            GlobalHub.Disconnect<List<MissionData>>(Messages.NewMissionsAdded, OnNewMissionsAdded);
            GlobalHub.Disconnect<int>(Messages.PlayerMoneyChanged, OnPlayerMoneyChanged);
        }
    }

    private static void OnBack() => GlobalHub.Post(Messages.GoToPreviousGameAndUIState);

    private void OnGroupClaimClicked()
    {
        GlobalHub.Post(Messages.ClaimMissionGroupReward);
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        // Refreshed after the claim is posted, so that changes made while the message is handled
        // show up in the group view and the tab indicators.
        RefreshGroupView();
        RefreshTabIndicators();
    }

    private void ShowMoney()
    {
        if (_moneyText is { IsAlive: true } text)
        {
            text.Content = PlayerPersistentData.Money.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The posted change is ignored and the total is read again, so the display cannot drift from
    /// the stored money.
    /// </summary>
    private void OnPlayerMoneyChanged(int change) => ShowMoney();

    /// <summary>Shows the campaign (0) or daily (1) tab: its label lit, the highlight under it, only its list visible.</summary>
    public void ShowTab(MissionType tab)
    {
        _lastUsedTabIndex = (int)tab;
        _currentShownTabMissionType = tab;
        var daily = tab == MissionType.Daily;
        if (_campaignTabText is { IsAlive: true } campaignText)
        {
            campaignText.Color = daily ? _deactiveColor : Color.White;
        }
        if (_dailyTabText is { IsAlive: true } dailyText)
        {
            dailyText.Color = daily ? Color.White : _deactiveColor;
        }
        Presenters.SetActive(_missionGroupRewardParent, daily);
        var label = (daily ? dailyTabButton : campaignTabButton)?.SceneObject.GetComponent<RectTransform>();
        if (_focusRect is { IsAlive: true } focus && label is not null)
        {
            // Only X follows the tab button; Y stays as laid out. The two positions compare
            // directly only while the highlight and the buttons share the same anchoring.
            focus.AnchoredPosition = new Vector2(label.AnchoredPosition.X, focus.AnchoredPosition.Y);
        }
        var shownRoot = daily ? _dailyMissionItemRoot : _campaingMissionItemRoot;
        if (_scrollRect is { IsAlive: true } scroll)
        {
            // The one scroll view serves both lists, so its content is swapped and its position
            // reset; the offset reached in one list does not carry over to the other.
            scroll.Content = shownRoot;
            scroll.VerticalNormalizedPosition = 1f;
        }
        Presenters.SetActive(_campaingMissionItemRoot?.SceneObject, !daily);
        Presenters.SetActive(_dailyMissionItemRoot?.SceneObject, daily);
        RefreshGroupView();
    }

    protected override void Update()
    {
        if (!shown)
        {
            return;
        }
        var input = App.Input;
        if (InputHelper.CancelDown)
        {
            // Consumed before going back so that the same press is not taken again elsewhere, and
            // the return skips tab keys and countdown for this frame. The screen does not hide
            // itself here; it only posts the request.
            InputHelper.ConsumeCancel();
            OnBack();
            return;
        }
        // At most one switch happens per frame, Tab taking precedence over Q and Q over E.
        // Pressing the key of the tab already shown runs ShowTab again and so resets its scroll
        // position.
        if (input.GetKeyDown(Key.Tab))
        {
            ShowTab(_currentShownTabMissionType == MissionType.Campaign ? MissionType.Daily : MissionType.Campaign);
        }
        else if (input.GetKeyDown(Key.Q))
        {
            ShowTab(MissionType.Campaign);
        }
        else if (input.GetKeyDown(Key.E))
        {
            ShowTab(MissionType.Daily);
        }
        TickGroupCountdown();
    }
}
