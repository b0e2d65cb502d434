using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Missions;

/// <summary>
/// One entry of the mission screen: icon, title and description, the daily countdown, progress, reward, and the
/// claim or re-roll button, all drawn from its mission. Entries come from the object pool and go back to it.
/// </summary>
public sealed class MissionItemComponentView : ComponentView<MissionData>
{
    /// <summary>What an entry shows; the first row that applies wins, top to bottom.</summary>
    public enum MissionItemState
    {
        DailyExpired = 0,
        DailyActive = 1,
        DailyCompleted = 2,
        DailyClaimed = 3,
        CampaignActive = 4,
        CampaignCompleted = 5,
    }

    public const string ProgressFormat = "{0} / {1}";

    public Image? _missionIcon;
    public Text? _missionIconGlyph;
    public Text? _titleText;
    public Text? _descriptionText;
    public SceneObject? _timerParent;
    public Text? _timerText;
    public SceneObject? rerollParent;
    public Button? rerollButton;
    public SceneObject? _sliderParent;
    public Text? _sliderText;
    public Slider? _progressSlider;
    public SceneObject? _claimButtonParent;
    public Button? _claimButton;
    public SceneObject? _rewardParent;
    public Text? _rewardAmountText;
    public Image? _rewardIcon;
    public Text? _rewardIconGlyph;
    public SceneObject? _completedObject;
    public List<SceneObject> _claimedObjects = [];

    /// <summary>The manager whose lookups and clock the entry reads; set by the screen.</summary>
    public MissionManager? missionManager;

    private MissionItemState _missionItemState;
    private bool countdownRunning;
    private DateTimeOffset heldTime;
    private DateTimeOffset countdownExpiry;
    private float nextCountdownTickRealTime;

    public MissionItemState State => _missionItemState;

    /// <summary>The countdown runs (a daily entry that is still open).</summary>
    public bool CountdownRunning => countdownRunning;

    /// <summary>The state table. A campaign mission reads its progress, not its flag; a claimed daily mission is claimed even once expired.</summary>
    public static MissionItemState StateOf(MissionData mission, DateTimeOffset localNow)
    {
        if (mission.IsCampaignMission)
        {
            return mission.CurrentProgress < mission.TotalProgress ? MissionItemState.CampaignActive : MissionItemState.CampaignCompleted;
        }
        if (mission.IsClaimed)
        {
            return MissionItemState.DailyClaimed;
        }
        if (localNow > mission.ExpirationDate)
        {
            return MissionItemState.DailyExpired;
        }
        return mission.CurrentProgress < mission.TotalProgress ? MissionItemState.DailyActive : MissionItemState.DailyCompleted;
    }

    protected override void Awake()
    {
        _claimButton?.OnClick.AddListener(OnClaimClicked);
        rerollButton?.OnClick.AddListener(OnRerollClicked);
    }

    /// <summary>A hidden tab disables its entries; showing it again restarts the countdown from local now.</summary>
    protected override void OnEnable()
    {
        if (Model is { } mission && missionManager is not null
            && StateOf(mission, missionManager.LocalNow) == MissionItemState.DailyActive)
        {
            StartCountdown(mission, missionManager.LocalNow);
        }
    }

    protected override void OnDisable() => countdownRunning = false;

    /// <summary>Forgets the mission before the entry goes back to the pool, so its next showing starts clean.</summary>
    public void Release()
    {
        countdownRunning = false;
        ClearModel();
    }

    private void OnClaimClicked()
    {
        if (Model is { } mission)
        {
            GlobalHub.Post(Messages.ClaimMissionReward, mission);
            GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        }
    }

    private void OnRerollClicked()
    {
        if (Model is { } mission)
        {
            GlobalHub.Post(Messages.TriggerRewardedAdForRerollCampaignMission, mission);
        }
    }

    public override void RefreshView()
    {
        if (Model is not { } mission)
        {
            return;
        }
        var config = missionManager?.ConfigOf(mission);
        SetText(_titleText, config?.Title ?? "");
        SetText(_descriptionText, config is null ? "" : config.FormatDescription(mission.TotalProgress));
        ShowIcon(_missionIcon, _missionIconGlyph, config?.Sprite);
        SetText(_rewardAmountText, mission.RewardAmount.ToString(CultureInfo.InvariantCulture));
        ShowIcon(_rewardIcon, _rewardIconGlyph,
            missionManager is not null && missionManager.RewardTypeToSpriteMap.TryGetValue(mission.RewardType, out var reward) ? reward : null);

        var now = missionManager?.LocalNow ?? TimeProvider.System.GetLocalNow();
        _missionItemState = StateOf(mission, now);
        var state = _missionItemState;
        Presenters.SetActive(_timerParent, state == MissionItemState.DailyActive);
        foreach (var claimed in _claimedObjects)
        {
            Presenters.SetActive(claimed, mission.IsClaimed);
        }
        var withAds = GameController.Instance?.IsPlatformWithAds ?? PlatformFlags.Current.IsPlatformWithAds;
        Presenters.SetActive(rerollParent, state == MissionItemState.CampaignActive && !mission.IsTutorialMission && withAds);
        Presenters.SetActive(_sliderParent, state is MissionItemState.CampaignActive or MissionItemState.DailyActive);
        SetText(_sliderText, string.Format(CultureInfo.InvariantCulture, ProgressFormat, mission.CurrentProgress, mission.TotalProgress));
        _progressSlider?.SetValueWithoutNotify(mission.ProgressFraction);
        Presenters.SetActive(_claimButtonParent,
            state is MissionItemState.CampaignCompleted or MissionItemState.DailyCompleted or MissionItemState.DailyClaimed);
        if (_claimButton is { IsAlive: true } claim)
        {
            claim.Interactable = state is MissionItemState.CampaignCompleted or MissionItemState.DailyCompleted;
        }
        Presenters.SetActive(_completedObject, state is MissionItemState.CampaignCompleted or MissionItemState.DailyCompleted);
        if (state == MissionItemState.DailyActive && !countdownRunning && IsActiveAndEnabled)
        {
            StartCountdown(mission, now);
        }
    }

    /// <summary>Holds local now once and moves it on by one second each real second; the clock is not read again.</summary>
    private void StartCountdown(MissionData mission, DateTimeOffset now)
    {
        if (mission.IsCampaignMission)
        {
            return;
        }
        countdownRunning = true;
        heldTime = now;
        countdownExpiry = mission.ExpirationDate;
        nextCountdownTickRealTime = Time.RealTime + 1f;
        SetText(_timerText, MissionCountdown.Entry(countdownExpiry - heldTime));
    }

    protected override void Update()
    {
        if (!countdownRunning || Time.RealTime < nextCountdownTickRealTime)
        {
            return;
        }
        nextCountdownTickRealTime += 1f;
        heldTime = heldTime.AddSeconds(1);
        SetText(_timerText, MissionCountdown.Entry(countdownExpiry - heldTime));
        if (heldTime >= countdownExpiry)
        {
            countdownRunning = false;
        }
    }

    /// <summary>The timer label's text now (for the screen's tests and its pictures).</summary>
    public string TimerText => _timerText?.Content ?? "";

    private static void SetText(Text? text, string content)
    {
        if (text is { IsAlive: true })
        {
            text.Content = content;
        }
    }

    internal static void ShowIcon(Image? disc, Text? glyph, string? name)
    {
        var icon = MissionIcons.Of(name);
        if (disc is { IsAlive: true })
        {
            disc.Color = icon.Colour;
        }
        SetText(glyph, icon.Glyph);
    }
}
