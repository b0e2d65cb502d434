/*
 * Drives the rewarded-ad flow from a hub message to a granted reward, with a simulated ad service
 * in place of a real one. The constructor builds a host that acts as a mobile device, starts
 * AdController and RewardedAdRewardController, and records the opened, closed and money messages
 * in order in posts. Tests script how the next loads or shows turn out, post a request, then
 * advance host time and compare posts, money and the service's counters. AdController and the
 * reward controller are static, so they are reset both before set-up and on disposal.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Services;
using Vellmoor.Engine.Storage;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Services;

/// <summary>The phone back end over the simulated advertising service, on a host told to behave as a touch device.</summary>
[Collection("Game")]
public sealed class MediationAdsTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly GameHost host;
    private readonly SimulatedRewardedAdService service;
    private readonly MediationAdsImplementation backEnd;
    private readonly List<string> posts = [];

    /// <summary>Stands in for the game controller's frame duty.</summary>
    private sealed class AdPump : Component
    {
        protected override void Update() => AdController.Update();
    }

    public MediationAdsTests()
    {
        // Clears static state before the host exists, so that an earlier test's back end or
        // pending reward cannot carry over into this one.
        AdController.Reset();
        RewardedAdRewardController.Reset();
        host = CoreFixture.Host(_ =>
        {
            new SceneObject("Pump").AddComponent<AdPump>();
            UiFactory.CreateEventSystem();
        }, new GameHostOptions { ForceMobile = true });
        // An empty store starts the money at zero, which the reward assertions rely on. It is set
        // up before the ad controllers start, so a reward has somewhere to go.
        PlayerPersistentData.Init(new KeyValueStore());
        AdController.InitAds();
        RewardedAdRewardController.Init();
        service = host.App.GetSystem<SimulatedRewardedAdService>();
        // The cast holds only because ForceMobile makes AdController choose the mediation back
        // end; without that option the constructor would throw.
        backEnd = (MediationAdsImplementation)AdController.Implementation!;
        // All three handlers write to one list, so a test can check the order of messages as well
        // as their presence.
        GlobalHub.Connect(Messages.AdOpened, () => posts.Add("opened"));
        GlobalHub.Connect(Messages.AdClosed, () => posts.Add("closed"));
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, change => posts.Add($"money {change}"));
    }

    public void Dispose()
    {
        // The static controllers are reset while the host they were started on is still alive; the
        // host goes next and the core fixture last, the reverse of construction.
        AdController.Reset();
        RewardedAdRewardController.Reset();
        host.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Advances frames until the back end's ad unit has an ad ready, within three seconds of host
    /// time. Tests call it before requesting an ad, and again afterwards to show that a replacement
    /// was loaded.
    /// </summary>
    private void RunUntilLoaded() =>
        host.RunUntil(() => service.IsRewardedAdReady(backEnd.rewardedAdUnitId), 3f, () => $"loads {service.LoadRequests}");

    [Fact]
    public void Start_ConfiguresTheServiceFromContent_ReportsReady_AndLoadsOneAd()
    {
        // Ads can be offered as soon as InitAds returns, but the implementation counts as
        // initialized only after frames have run, so the two flags differ here on purpose.
        Assert.True(AdController.CanOfferAds);
        Assert.False(AdController.AdImplementationInitialized);
        Assert.Equal(AdsConfig.Load(AdsConfig.DefaultPath).RewardedAdUnitId, backEnd.rewardedAdUnitId);
        Assert.Equal("true", service.ExtraParameters[MediationAdsImplementation.ExtraParameterKey]);
        Assert.False(service.DoNotSell);
        Assert.False(service.IsAgeRestrictedUser);

        RunUntilLoaded();

        Assert.True(AdController.AdImplementationInitialized);
        Assert.Equal(1, service.LoadRequests);
        // The SDK key comes from the content file and must not reach the log.
        Assert.DoesNotContain(fixture.LogSink.Entries, e => e.Message.Contains(AdsConfig.Load(AdsConfig.DefaultPath).SdkKey));
    }

    [Fact]
    public void AnAdWatchedToTheEnd_OpensAndClosesAroundOneReward_ThenLoadsTheNext()
    {
        RunUntilLoaded();
        service.ScriptShows(SimulatedAdShow.WatchToEnd);

        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        host.RunFor(service.Settings.AdSeconds + 1f);

        Assert.Equal(["opened", "money 250", "closed"], posts);
        Assert.Equal(250, PlayerPersistentData.Money);
        // The finished ad was used up, so becoming ready again takes a second load: one at start
        // and one after the show.
        RunUntilLoaded();
        Assert.Equal(2, service.LoadRequests);
    }

    [Fact]
    public void AnAdClosedEarly_GrantsNothing()
    {
        RunUntilLoaded();
        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        // Two seconds are enough to open the ad but not to finish it, so no reward is due when the
        // close button is pressed. The five seconds afterwards would expose a reward that arrived
        // late.
        host.RunFor(2f);
        Assert.Equal(["opened"], posts);

        service.Screen!.closeButton!.OnClick.Invoke();
        host.RunFor(5f);

        Assert.Equal(["opened", "closed"], posts);
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Fact]
    public void TwoQuickRequests_ShowOneAd_AndGrantOnlyTheSecondReward()
    {
        RunUntilLoaded();
        var speed = 0;
        // The speed boost is counted apart from posts, so a wrongly granted first reward shows up
        // as 1 here.
        GlobalHub.Connect<int>(Messages.PlayerSpeedUpBoost, _ => speed++);
        service.ScriptShows(SimulatedAdShow.WatchToEnd);

        GlobalHub.Post(Messages.TriggerRewardedAdForSpeedBoost);
        // One frame passes so that the first request is taken up before the second arrives. The
        // second then opens no further ad but replaces the reward that the running one will pay.
        host.RunFrames(1);
        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        host.RunFor(service.Settings.AdSeconds + 1f);

        Assert.Equal(["opened", "money 250", "closed"], posts);
        Assert.Equal(0, speed);
        Assert.Equal(1, service.AdsShown);
    }

    [Fact]
    public void AnAdThatFailsToDisplay_ClosesWithoutReward_AndLoadsAgain()
    {
        RunUntilLoaded();
        service.ScriptShows(SimulatedAdShow.FailToDisplay);

        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        host.RunFrames(2);

        // An ad that never appeared posts no "opened", yet "closed" is still posted, so code
        // waiting for the end of an ad is released.
        Assert.Equal(["closed"], posts);
        Assert.False(backEnd.IsShowing);
        RunUntilLoaded();
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Fact]
    public void FailedLoads_RetryAfter2_4_8Seconds_AndASuccessResetsTheDelay()
    {
        var noFill = new AdError(SimulatedRewardedAdService.NoFillCode, "no fill");
        // Results are used one per load, and null means success: three failures, a success that
        // resets the attempt count, then one more failure to measure the delay after the reset.
        service.ScriptLoads(noFill, noFill, noFill, null, noFill);
        var delays = new List<float>();
        for (var failure = 1; failure <= 3; failure++)
        {
            // The 70 second limit is longer than the 64 second cap on the delay. Waiting for the
            // countdown to appear and then to vanish makes each pass of the loop cover exactly one
            // failed load.
            host.RunUntil(() => backEnd.SecondsUntilRetry is not null, 70f, () => $"failures {failure}");
            // Rounded because part of a frame may already have been taken off the countdown when
            // it is read.
            delays.Add(MathF.Round(backEnd.SecondsUntilRetry!.Value));
            host.RunUntil(() => backEnd.SecondsUntilRetry is null, 70f);
        }
        RunUntilLoaded();
        Assert.Equal(0, backEnd.rewardedRetryAttempt);

        // A failed display is the quickest way to make the back end load again; that load takes
        // the fifth scripted result, and its delay is 2 seconds rather than 16.
        service.ScriptShows(SimulatedAdShow.FailToDisplay);
        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        host.RunUntil(() => backEnd.SecondsUntilRetry is not null, 5f);

        Assert.Equal([2f, 4f, 8f], delays);
        Assert.Equal(2f, MathF.Round(backEnd.SecondsUntilRetry!.Value));
    }

    [Theory]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    [InlineData(5, 32f)]
    public void TheRetryDelay_StopsGrowingAt64Seconds(int failures, float expectedSeconds)
    {
        // Starts one short of the wanted count, because the failing load adds one before the delay
        // is worked out as a power of two. With 5 failures that gives 2^5 = 32, with 6 it gives
        // 64, and with 9 the 512 is cut to 64.
        backEnd.rewardedRetryAttempt = failures - 1;
        service.ScriptLoads(new AdError(SimulatedRewardedAdService.NoFillCode, "no fill"));

        host.RunUntil(() => backEnd.SecondsUntilRetry is not null, 3f);

        Assert.Equal(expectedSeconds, MathF.Round(backEnd.SecondsUntilRetry!.Value));
    }

    [Fact]
    public void TheConsentAndDebuggerButtons_ReachTheService_AndAConsentErrorIsLogged()
    {
        // The four values differ from one another, so the logged line proves that each lands in
        // its own place in the message.
        service.NextConsentError = new ConsentFlowError(3, "timed out", 17, "no form");

        GlobalHub.Post(Messages.ManageExistingPrivacySettings);
        GlobalHub.Post(Messages.OpenMediationDebugger);
        host.RunFrames(2);

        Assert.Equal(1, service.ConsentFlowsShown);
        Assert.Equal(1, service.DebuggersShown);
        Assert.Contains(fixture.LogSink.Entries, e =>
            e.Message == "Show Cmp For Existing user Error - code: 3 message: timed out cmpCode: 17 cmpMessage: no form");
    }
}
