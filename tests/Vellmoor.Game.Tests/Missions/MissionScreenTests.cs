/*
 * Drives the mission window as a player would and checks what it shows, pays and remembers. Most
 * tests build a saved record as JSON with Mission and Record, and Screen puts it in the store for
 * a MissionFixture with UI. They then enable the window, pick a tab, click buttons through OnClick
 * or post hub messages, and read the visible rows back with Entries and Shown. The last two tests
 * run a whole GameFixture instead, to cover the key bindings, the state changes and the mission
 * giver in the world.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.World;
using State = Vellmoor.Game.Missions.MissionItemComponentView.MissionItemState;

namespace Vellmoor.Game.Tests.Missions;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. That matters here because the
/// tests work through the static GlobalHub and PlayerPersistentData.
/// </summary>
[Collection("Game")]
public sealed class MissionScreenTests
{
    /// <summary>
    /// This lies exactly one day after the moment at which the fixture's clock starts, which is why
    /// freshly opened timers read 24 hours.
    /// </summary>
    private const string Expiry = "2026-07-02T12:00:00+02:00";
    private const string Zero = "0001-01-01T00:00:00";

    /// <summary>
    /// IsCompleted follows from the two counts, so 4 of 4 is finished and 2 of 5 is not. The
    /// claimed flag is independent, so a caller should set it only on a finished mission. Doubled
    /// braces in the interpolated string come out as single JSON braces.
    /// </summary>
    private static string Mission(int subType, int current, int total, bool claimed = false, string expiry = Expiry, int reward = 250) =>
        $"{{\"CurrentProgress\":{current},\"TotalProgress\":{total},\"MissionSubType\":{subType},\"IsCompleted\":{(current >= total ? "true" : "false")},"
        + $"\"IsClaimed\":{(claimed ? "true" : "false")},\"RewardType\":0,\"RewardAmount\":{reward},\"ExpirationDate\":\"{expiry}\"}}";

    /// <summary>
    /// The tutorial step is always written as 4 and the group reward as 500. The re-roll test
    /// replaces the step by matching this exact text, so changing its form here would silently
    /// leave that replacement without effect.
    /// </summary>
    private static string Record(string daily, string campaign, bool groupClaimed = false) =>
        $"{{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[{daily}],\"ActiveCampaignMissions\":[{campaign}],"
        + $"\"DailyMissionGroupData\":{{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"{Expiry}\",\"IsClaimed\":{(groupClaimed ? "true" : "false")}}}}}";

    /// <summary>
    /// The claimed mission is stored first on purpose for the ordering tests: the screen has to
    /// move it to the end, so a list shown in plain stored order would fail.
    /// </summary>
    private static readonly string OpenDaily = string.Join(',', Mission(14, 3, 3, claimed: true), Mission(13, 2, 5), Mission(12, 4, 4));

    private static MissionFixture Screen(string record, bool ads = false, DateTimeOffset? now = null) =>
        new(store => store.SetString(StoreKeys.UserMissionData, record), now: now, ads: ads, withUi: true);

    /// <summary>
    /// Rows come back in child order, so the tests can check sorting by position. Pooled rows stay
    /// out through ActiveSelf, which ignores parents, so rows under a hidden tab would still be
    /// listed. Each child of the root must carry the view component, or the filter fails on null.
    /// </summary>
    private static List<MissionItemComponentView> Entries(MissionFixture game, bool daily) =>
        (daily ? game.Window._dailyMissionItemRoot! : game.Window._campaingMissionItemRoot!).Transform.Children
            .Select(c => c.SceneObject.GetComponent<MissionItemComponentView>()!)
            .Where(v => v.SceneObject.ActiveSelf)
            .ToList();

    /// <summary>
    /// A missing object counts as hidden, and so does an active one under an inactive parent.
    /// </summary>
    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    [Fact]
    public void Opening_WithACampaignRewardWaiting_ShowsTheCampaignTab_AndADailyRewardIsRememberedForLater()
    {
        // Both kinds of reward are waiting, a campaign mission at 8 of 8 and a daily at 4 of 4, so
        // the test shows that the campaign tab takes precedence.
        using var game = Screen(Record(OpenDaily, Mission(20, 8, 8, expiry: Zero)));
        game.Window.SetEnabled(true);
        Assert.Equal(MissionType.Campaign, game.Window.CurrentShownTab);
        Assert.True(Shown(game.Window.campaignTabMissionToClaimIndicator));
        Assert.True(Shown(game.Window.dailyTabMissionToClaimIndicator));

        GlobalHub.Post(Messages.ClaimMissionReward, game.Data.ActiveCampaignMissions[0]);
        // The tab is chosen on opening, so the window has to be closed and opened again before the
        // claim can change the choice. Only the daily reward is left by then.
        game.Window.SetEnabled(false);
        game.Window.SetEnabled(true);
        Assert.Equal(MissionType.Daily, game.Window.CurrentShownTab);
        Assert.False(Shown(game.Window.campaignTabMissionToClaimIndicator));
    }

    [Fact]
    public void TheDailyTab_ListsTheBatchInOrder_ClaimedLast_WithTheirStates()
    {
        using var game = Screen(Record(OpenDaily, Mission(16, 1, 3, expiry: Zero)));
        game.Window.SetEnabled(true);
        game.Window.ShowTab(MissionType.Daily);

        var entries = Entries(game, daily: true);
        // The unclaimed missions keep their stored order, 13 then 12, and the claimed 14 moves
        // behind them. Being completed does not move a mission; only claiming does.
        Assert.Equal([MissionSubType.RunMiles, MissionSubType.CollectMoneyPickups, MissionSubType.DriveMiles],
            entries.Select(e => e.Model!.MissionSubType));
        Assert.Equal([State.DailyActive, State.DailyCompleted, State.DailyClaimed], entries.Select(e => e.State));
        var (active, completed, claimed) = (entries[0], entries[1], entries[2]);
        Assert.Equal("晨跑", active._titleText!.Content);
        Assert.Equal("徒步跑完 5 段百米", active._descriptionText!.Content);
        Assert.Equal("2 / 5", active._sliderText!.Content);
        // 2 of 5 is 0.4, compared to three decimals.
        Assert.Equal(0.4f, active._progressSlider!.Value, 3);
        Assert.True(Shown(active._timerParent));
        Assert.Equal("24:00:00", active.TimerText);
        Assert.False(Shown(active._claimButtonParent));
        Assert.True(Shown(completed._completedObject) && completed._claimButton!.Interactable);
        // A claimed row still shows its button but no longer lets it be pressed, unlike an active
        // row, which hides it.
        Assert.True(Shown(claimed._claimButtonParent) && !claimed._claimButton!.Interactable);
        Assert.All(claimed._claimedObjects, o => Assert.True(Shown(o)));
        Assert.True(Shown(game.Window._missionGroupRewardParent));
        Assert.Equal("24h 0m", game.Window._groupTimerText!.Content);
        Assert.False(game.Window._missionGroupClaimButton!.Interactable);
        Assert.False(Shown(game.Window._campaingMissionItemRoot!.SceneObject));
    }

    [Fact]
    public void ClaimingFromTheScreen_PaysAndResorts_ACampaignEntryLeaves_AndTheGroupGivesWayToTheComeBackText()
    {
        // The record holds one finished daily, one that is a single step short and one already
        // claimed, so the test can follow the money through each payment: 250, 500, 750 and
        // finally 1250.
        using var game = Screen(Record(string.Join(',', Mission(12, 4, 4), Mission(13, 2, 3), Mission(14, 3, 3, claimed: true)), Mission(20, 8, 8, expiry: Zero)));
        game.Window.SetEnabled(true);
        var campaign = Assert.Single(Entries(game, daily: false), e => e.State == State.CampaignCompleted);
        campaign._claimButton!.OnClick.Invoke();
        Assert.DoesNotContain(campaign, Entries(game, daily: false));
        Assert.Equal("250", game.Window._moneyText!.Content);

        game.Window.ShowTab(MissionType.Daily);
        // The finished mission is stored first and is unclaimed, so it heads the list. Once
        // claimed, it drops behind the running mission but stays ahead of the one stored after it.
        var money = Entries(game, daily: true)[0];
        Assert.Equal(MissionSubType.CollectMoneyPickups, money.Model!.MissionSubType);
        money._claimButton!.OnClick.Invoke();
        Assert.Equal(500, PlayerPersistentData.Money);
        Assert.Equal("500", game.Window._moneyText.Content);
        Assert.Equal([MissionSubType.RunMiles, MissionSubType.CollectMoneyPickups, MissionSubType.DriveMiles],
            Entries(game, daily: true).Select(e => e.Model!.MissionSubType));
        Assert.Equal(State.DailyClaimed, money.State);
        // Two of three are claimed, and the group reward needs all of them.
        Assert.False(game.Window._missionGroupClaimButton!.Interactable);

        // One message takes the running mission from 2 to 3 of 3. It is now the first row, so the
        // next click claims it.
        game.Post(Messages.RunMile);
        Entries(game, daily: true)[0]._claimButton!.OnClick.Invoke();
        Assert.Equal(750, PlayerPersistentData.Money);
        Assert.True(game.Window._missionGroupClaimButton.Interactable);

        // The group reward adds its own 500 to the 750 already paid.
        game.Window._missionGroupClaimButton.OnClick.Invoke();
        Assert.Equal(1250, PlayerPersistentData.Money);
        Assert.True(Shown(game.Window._missionGroupClaimedObject));
        Assert.True(Shown(game.Window._comeBackText!.SceneObject));
        // Only the start is compared, so anything after the countdown goes unchecked.
        Assert.StartsWith("明天再来领取更多任务并获取更多奖励吧！\n 24h 0m 0s", game.Window._comeBackText.Content, StringComparison.Ordinal);
        Assert.False(Shown(game.Window._dailyMissionItemRoot!.SceneObject));
        game.Window.ShowTab(MissionType.Campaign);
        // The come-back text belongs to the daily tab and must not linger on the campaign tab.
        Assert.False(Shown(game.Window._comeBackText.SceneObject));
    }

    /// <summary>
    /// The button needs both ads and an open mission from outside the tutorial; lacking either one
    /// hides it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheReRollButton_ShowsOnlyForAnOpenPoolMission_WhereAdsExist(bool ads, bool tutorial, bool shown)
    {
        var open = tutorial ? Mission(1, 0, 1, expiry: Zero) : Mission(16, 1, 3, expiry: Zero);
        // For the tutorial row the step is changed from 4 to 1 in the finished text; for the
        // others the replacement puts back the same text.
        using var game = Screen(Record(OpenDaily, open).Replace("\"TutorialMissionsCurrentStep\":4", tutorial ? "\"TutorialMissionsCurrentStep\":1" : "\"TutorialMissionsCurrentStep\":4", StringComparison.Ordinal), ads);
        game.Window.SetEnabled(true);
        game.Window.ShowTab(MissionType.Campaign);
        var entry = Assert.Single(Entries(game, daily: false));
        Assert.Equal(shown, Shown(entry.rerollParent));
    }

    [Fact]
    public void WhileShown_ProgressExpiryAndANewBatch_ReachTheList_AndCountdownsRunOnRealTime()
    {
        using var game = Screen(Record(OpenDaily, Mission(16, 1, 3, expiry: Zero)));
        game.Window.SetEnabled(true);
        game.Window.ShowTab(MissionType.Daily);
        // With game time stopped, a countdown tied to scaled time would freeze, so the later
        // checks prove that the timers use real time.
        game.Host.App.Time.TimeScale = 0f;
        game.Post(Messages.RunMile);
        Assert.Equal("3 / 5", Entries(game, daily: true)[0]._sliderText!.Content);

        // Slightly more than two seconds lets the second one pass for certain, giving 23:59:58.
        // The group timer drops seconds, so it already reads 23h 59m.
        game.Host.RunFor(2.05f);
        Assert.Equal("23:59:58", Entries(game, daily: true)[0].TimerText);
        Assert.Equal("23h 59m", game.Window._groupTimerText!.Content);

        // The batch is copied first, so the later comparison still has the old missions after the
        // live list changes.
        var old = game.Data.ActiveDailyMissions.ToList();
        // The clock now stands exactly at the batch's expiry, which is enough for three new
        // missions to replace it while the window stays open.
        game.Clock.Set(MissionFixture.Noon.AddDays(1));
        game.Host.RunFor(2.1f);
        var fresh = Entries(game, daily: true);
        Assert.Equal(3, fresh.Count);
        Assert.DoesNotContain(fresh, e => old.Contains(e.Model!));
        Assert.Equal("24h 0m", game.Window._groupTimerText.Content);
    }

    [Fact]
    public void Closing_ReturnsEveryEntryToThePool_AndReopeningReusesThem()
    {
        using var game = Screen(Record(OpenDaily, Mission(16, 1, 3, expiry: Zero)));
        game.Window.SetEnabled(true);
        // Closing empties the live list, so the views are copied beforehand.
        var first = game.Window.missionItemComponentViews.ToList();
        game.Window.SetEnabled(false);
        Assert.Empty(game.Window.missionItemComponentViews);
        Assert.All(first, v => Assert.False(v.SceneObject.ActiveSelf));
        // Progress arriving while the window is closed must neither bring rows back nor disturb
        // the pool.
        game.Post(Messages.RunMile);

        game.Window.SetEnabled(true);
        // The pool may hand its objects out in another order, so both sides are sorted by hash
        // code merely to compare them as sets.
        Assert.Equal(first.Select(v => v.SceneObject).Order(Comparer<SceneObject>.Create((a, b) => a.GetHashCode() - b.GetHashCode())),
            game.Window.missionItemComponentViews.Select(v => v.SceneObject).Order(Comparer<SceneObject>.Create((a, b) => a.GetHashCode() - b.GetHashCode())));
        // Three daily rows and one campaign row exist together, whichever tab is showing.
        Assert.Equal(4, game.Window.missionItemComponentViews.Count);
    }

    /// <summary>
    /// Hours run on past a day instead of wrapping: three days and 3661 seconds are 73 hours, 1
    /// minute and 1 second. The group form cuts seconds off, so 59 seconds read 0h 0m, and zero or
    /// less switches to the expiring text.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "25h 0m", "25:00:00")]
    [InlineData(59, "0h 0m", "00:00:59")]
    [InlineData(3 * 86400 + 3661, "73h 1m", "73:01:01")]
    [InlineData(0, "Missions Expiring", "Mission Expiring")]
    [InlineData(-5, "Missions Expiring", "Mission Expiring")]
    public void Countdowns_CountWholeHours(int seconds, string group, string entry)
    {
        Assert.Equal(group, MissionCountdown.Group(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(entry, MissionCountdown.Entry(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void TheMissionsScreen_OpensOverPlayWithM_AndEscapeGoesBack()
    {
        using var game = new GameFixture(player: new FakePlayer(), sceneOptions: o => o with { LocalClock = new ManualLocalClock(MissionFixture.Noon) });
        game.StartPlaying();
        var window = game.Find<MissionWindowPresenter>();

        game.Host.Press(Key.M);
        // One frame is run so that the key press is processed before the states are checked.
        game.Host.RunFrames(1);
        Assert.Equal(("GamePausedState", "MissionsUiState"), game.Pair);
        Assert.True(window.IsShown);
        Assert.Equal(4, window.missionItemComponentViews.Count);

        game.Host.Press(Key.Escape);
        game.Host.RunFrames(1);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(window.IsShown);
        // The controller and the scene must share one manager, or the screen and the game would
        // track different missions.
        Assert.Same(game.Controller.MissionManager, game.Find<MissionManager>());
    }

    [Fact]
    public void TheMissionGiver_CarriesHisMarkerWhileTheTutorialSendsThePlayerToHim_AndHisStarSpins()
    {
        using var game = new GameFixture(player: new FakePlayer(), sceneOptions: o => o with { LocalClock = new ManualLocalClock(MissionFixture.Noon) });
        var giver = game.Find<MissionNPC>();
        Assert.True(giver.MarkerShown);
        Assert.Equal("找任务大叔聊聊", giver.MarkerDescription);
        Assert.Equal(Vellmoor.Engine.Rendering.Color.FromBytes(75, 220, 16), MissionNPC.MarkerColour);

        var sign = game.Find<QuestGiverCanvas>();
        var before = sign.starTransform!.LocalRotation;
        game.Host.RunFor(0.5f);
        // Half a second turns the star by half its speed per second, wrapped at 360 degrees.
        // Comparing to whole degrees absorbs small differences in frame timing.
        Assert.Equal((before + sign.rotationSpeed * 0.5f) % 360f, sign.starTransform.LocalRotation, 0);

        GlobalHub.Post(Messages.TalkToMissionNPC);
        Assert.False(giver.MarkerShown);
        // Single also proves that exactly one mission is open: talking to him has finished his
        // step, and the shop step has taken its place.
        Assert.Equal(MissionSubType.TutorialEnterShop, game.Controller.MissionManager!.UserData.ActiveCampaignMissions.Single(m => !m.IsCompleted).MissionSubType);
    }
}

