/*
 * Plays rewarded ads through a simulated service in a headless host. The constructor turns each
 * service event into a short text in one shared list, so a test can compare both which events came
 * and in what order. The path is always key, initialisation, load, show and close, and the answers
 * arrive in later frames, so tests must run the host between steps. The host and the list are new
 * for each test.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Services;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.Services;

public sealed class SimulatedRewardedAdServiceTests : IDisposable
{
    private const string Unit = "0123456789abcdef";

    private readonly HeadlessHost host = new(new EmptyScene());
    private readonly SimulatedRewardedAdService ads;
    private readonly List<string> events = [];

    private sealed class EmptyScene : ISceneBuilder
    {
        public string Name => "AdTest";

        public void Build(Scene scene) => UiFactory.CreateEventSystem();
    }

    public SimulatedRewardedAdServiceTests()
    {
        ads = host.App.GetSystem<SimulatedRewardedAdService>();
        // The waits in the tests are chosen around these lengths; changing one means checking the
        // RunFor and RunUntil calls too.
        ads.Settings = new SimulatedAdSettings { InitSeconds = 0.5f, LoadSeconds = 1f, AdSeconds = 5f, LingerSeconds = 0.5f };
        ads.SdkInitialized += () => events.Add("initialised");
        ads.RewardedAdLoaded += _ => events.Add("loaded");
        ads.RewardedAdLoadFailed += (_, e) => events.Add($"load failed {e.Code}");
        ads.RewardedAdDisplayed += _ => events.Add("displayed");
        ads.RewardedAdDisplayFailed += (_, e) => events.Add($"display failed {e.Code}");
        ads.RewardedAdReceivedReward += _ => events.Add("reward");
        ads.RewardedAdHidden += _ => events.Add("hidden");
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Brings the service to the point where an ad is ready. The time limits of 1 and 2 seconds
    /// leave room over the 0.5 and 1 second set above. Clearing the list lets a test's expected
    /// events begin with the show.
    /// </summary>
    private void InitialiseAndLoad()
    {
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        host.RunUntil(() => ads.IsInitialized, 1f);
        ads.LoadRewardedAd(Unit);
        host.RunUntil(() => ads.IsRewardedAdReady(Unit), 2f);
        events.Clear();
    }

    [Fact]
    public void Initialisation_AnswersAfterItsRealTime_NeverInTheSameCall()
    {
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        Assert.False(ads.IsInitialized);

        // 0.45 seconds stays just under the 0.5 set for initialisation, and the next 0.1 takes it
        // past.
        host.RunFor(0.45f);
        Assert.Empty(events);
        host.RunFor(0.1f);
        Assert.Single(events);
        Assert.True(ads.IsInitialized);
    }

    [Fact]
    public void WithoutAKey_TheServiceNeverStarts()
    {
        // Without a key the call starts nothing, even after four times the normal initialisation
        // time.
        ads.InitializeSdk();
        host.RunFor(2f);

        Assert.False(ads.IsInitialized);
        Assert.Empty(events);
    }

    [Fact]
    public void AnAdWatchedToTheEnd_CountsDownInRealTime_EvenAtTimeScaleZero_ThenPaysBeforeItCloses()
    {
        InitialiseAndLoad();
        // Stops game time, so a countdown that followed it would stay at 5.
        host.App.Time.TimeScale = 0f;
        ads.ShowRewardedAd(Unit);
        host.RunFrames(2);
        Assert.Equal(["displayed"], events);
        Assert.NotNull(ads.Screen);
        Assert.Equal("Reward in 5", ads.Screen!.CountdownLabel);
        Assert.Equal(SimulatedAdScreen.SkipLabel, ads.Screen.CloseButtonLabel);

        // Slightly less than 2 of the 5 seconds remain, which the label shows as 2.
        host.RunFor(3f);
        Assert.Equal("Reward in 2", ads.Screen.CountdownLabel);
        // Now more than 5 seconds have passed. The reward is paid while the screen is still open;
        // hidden follows only when the player closes it.
        host.RunFor(2.1f);
        Assert.Equal(["displayed", "reward"], events);
        Assert.Equal(SimulatedAdScreen.CloseLabel, ads.Screen.CloseButtonLabel);

        host.Press(Key.Escape);
        host.RunFrames(1);
        Assert.Equal(["displayed", "reward", "hidden"], events);
        Assert.Null(ads.Screen);
        Assert.False(ads.IsShowingAd);
    }

    [Fact]
    public void AnAdClosedEarly_IsHiddenWithoutAReward()
    {
        InitialiseAndLoad();
        ads.ShowRewardedAd(Unit);
        host.RunFor(2f);
        // Held in a local because the service lets go of its screen when the ad closes, and the
        // last assertion still needs it.
        var screen = ads.Screen!;

        screen.closeButton!.OnClick.Invoke();
        // Longer than the whole 5 second ad, so a reward paid late by mistake would show up in the
        // list.
        host.RunFor(6f);

        Assert.Equal(["displayed", "hidden"], events);
        Assert.False(screen.IsAlive);
    }

    [Theory]
    [InlineData(SimulatedAdShow.WatchToEnd, new[] { "displayed", "reward", "hidden" })]
    [InlineData(SimulatedAdShow.CloseEarly, new[] { "displayed", "hidden" })]
    [InlineData(SimulatedAdShow.FailToDisplay, new[] { "display failed -5204" })]
    public void ScriptedShows_PlayOutByThemselves(SimulatedAdShow outcome, string[] expected)
    {
        InitialiseAndLoad();
        ads.ScriptShows(outcome);
        ads.ShowRewardedAd(Unit);
        // Covers the 5 seconds of the ad and the 0.5 of lingering, with time to spare.
        host.RunFor(7f);

        Assert.Equal(expected, events);
        Assert.False(ads.IsShowingAd);
        // Every outcome uses up the loaded ad, even the one that fails to display.
        Assert.False(ads.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void ShowingWithNothingLoaded_OrWhileAnAdShows_FailsToDisplay()
    {
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        // The same call fails for three reasons in turn: here initialisation has not finished,
        // after it nothing is loaded, and at the end an ad is already showing.
        ads.ShowRewardedAd(Unit);
        host.RunUntil(() => ads.IsInitialized, 1f);
        ads.ShowRewardedAd(Unit);
        ads.LoadRewardedAd(Unit);
        host.RunUntil(() => ads.IsRewardedAdReady(Unit), 2f);
        ads.ShowRewardedAd(Unit);
        ads.ShowRewardedAd(Unit);
        host.RunFrames(2);

        // The initialised event falls between the first two failures and is filtered out, as it is
        // not what is being tested.
        Assert.Equal([
            $"display failed {SimulatedRewardedAdService.NotInitializedCode}",
            $"display failed {SimulatedRewardedAdService.AdNotReadyCode}",
            "loaded",
            "displayed",
            $"display failed {SimulatedRewardedAdService.AlreadyShowingCode}",
        ], events.Where(e => e != "initialised"));
    }

    [Fact]
    public void ScriptedLoads_FailInOrder_ThenSucceed_AndAReadyAdIsNotLoadedTwice()
    {
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        host.RunUntil(() => ads.IsInitialized, 1f);
        events.Clear();
        // Each entry settles one load, in order: an error makes it fail and null lets it succeed.
        ads.ScriptLoads(new AdError(SimulatedRewardedAdService.NoFillCode, "no fill"), null);

        ads.LoadRewardedAd(Unit);
        // Asked again while the first load is still running, so it starts no second one.
        ads.LoadRewardedAd(Unit);
        host.RunFor(1.1f);
        ads.LoadRewardedAd(Unit);
        host.RunFor(1.1f);
        ads.LoadRewardedAd(Unit);
        host.RunFor(1.1f);

        Assert.Equal(["load failed 204", "loaded"], events);
        // Four calls count as two requests: the repeat during a load and the call with an ad
        // already loaded are left out.
        Assert.Equal(2, ads.LoadRequests);
    }

    [Fact]
    public void WhileAnAdShows_TheGameSeesNoKeys()
    {
        InitialiseAndLoad();
        ads.ShowRewardedAd(Unit);
        host.RunFrames(1);
        // The key goes down at the platform while the ad is up, and the game's input must not
        // report it.
        host.Platform.KeyDown(Key.Alpha1);
        host.RunFrames(1);

        Assert.False(host.App.Input.GetKey(Key.Alpha1));
        host.Platform.KeyUp(Key.Alpha1);
    }
}
