/*
 * Runs simulated advertisements in the full game, first as a phone and then as a desktop build. On
 * the phone the constructor waits until the mediation back end has an ad loaded, then shortens the
 * ads so that the tests can step through one by time. The tests follow an ad through the pause,
 * mute and restore of the game, and press the ad buttons of the settings screen. The desktop class
 * checks that the same screen offers none of this.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Services;
using Vellmoor.Engine.Tweening;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Services;

/// <summary>Simulated advertisements in the game scene of a run standing in for a phone.</summary>
[Collection("Game")]
public sealed class AdsInGameTests : IDisposable
{
    private readonly GameFixture game = new(mobile: true);
    private readonly SimulatedRewardedAdService service;
    private int closed;

    public AdsInGameTests()
    {
        service = game.Host.App.GetSystem<SimulatedRewardedAdService>();
        GlobalHub.Connect(Messages.AdClosed, () => closed++);
        // Up to 3 s are allowed for the back end to appear and load an ad; a request before that
        // would have nothing to show.
        game.Host.RunUntil(() => AdController.Implementation is MediationAdsImplementation m
            && service.IsRewardedAdReady(m.rewardedAdUnitId), 3f);
        service.Settings = service.Settings with { AdSeconds = 1f, LingerSeconds = 0.1f };
    }

    public void Dispose()
    {
        // The controllers are static and outlive the game, so they are reset while its host still
        // exists.
        AdController.Reset();
        RewardedAdRewardController.Reset();
        game.Dispose();
    }

    [Fact]
    public void AnAdDuringSlowMotion_FreezesAndMutesTheGame_ThenRestoresTheSlowScaleAndSound()
    {
        var sloMo = game.Find<SloMoManager>();
        var audio = game.Host.App.GetSystem<AudioSystem>();
        var time = game.Host.App.Time;
        game.StartPlaying();
        // The start's sound fade, finished at once.
        game.Host.App.Tweens().Kill(game.Controller, complete: true);
        sloMo.ToggleSloMo();
        // Time for the scale to settle, as the value read next is the one the ad must give back.
        game.Host.RunFor(0.4f);
        var slowScale = time.TimeScale;
        Assert.InRange(slowScale, 0.2f, 0.3f);
        Assert.Equal(1f, audio.MasterVolume, 3);
        var money = PlayerPersistentData.Money;
        // Scripted before the trigger is posted, so that the coming show is watched to its end and
        // earns the reward.
        service.ScriptShows(SimulatedAdShow.WatchToEnd);

        GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        game.Host.RunFor(0.5f);

        Assert.True(sloMo.adOpen);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0f, audio.MasterVolume);
        // Half of the 1 s ad is left, and the label rounds it up to 1. The countdown moves
        // although the time scale is 0, so it runs on unscaled time.
        Assert.Equal("Reward in 1", service.Screen!.CountdownLabel);

        // Together with the 0.5 s above this makes 1.5 s, past the 1 s ad and its 0.1 s linger.
        game.Host.RunFor(service.Settings.AdSeconds);
        game.Host.RunFrames(2);

        Assert.False(sloMo.adOpen);
        // The scale must return to the slow value and not to 1, or the ad would have ended the
        // slow motion.
        Assert.Equal(slowScale, time.TimeScale, 3);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(money + RewardedAdRewardController.CashRewardAmount, PlayerPersistentData.Money);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void OnAPhone_TheSettingsOfferThePrivacyAndDebuggerButtons_AndTheyReachTheService()
    {
        Assert.True(game.Controller.IsPlatformWithAds);
        Assert.Null(game.Host.Scene.Find("MainMenuCanvas/Menu/AdsButtons"));
        GlobalHub.Post(Messages.GoToSettingsScreen);
        game.Host.RunFrames(2);
        var buttons = game.Host.Scene.Find("SettingsCanvas/SettingsPanel/AdsButtonsRect/AdsButtons");
        // The pattern fails both for a missing object and for one hidden by itself or a parent.
        Assert.True(buttons is { ActiveInHierarchy: true });

        Click(buttons!, "PrivacySettings");
        Click(buttons!, "MediationDebugger");
        game.Host.RunFrames(2);

        Assert.Equal(1, service.ConsentFlowsShown);
        Assert.Equal(1, service.DebuggersShown);
    }

    /// <summary>
    /// Invokes the handler directly, without a pointer or hit test. A missing child or button ends
    /// the test with a null reference.
    /// </summary>
    private static void Click(Engine.Core.SceneObject row, string name) =>
        row.Transform.Find(name)!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
}

/// <summary>The desktop build offers no advertisements anywhere.</summary>
[Collection("Game")]
public sealed class AdOffersOnTheDesktopTests
{
    [Fact]
    public void OnTheDesktop_TheAdButtonsAreGone_AndNothingOffersAds()
    {
        using var game = new GameFixture();

        Assert.False(game.Controller.IsPlatformWithAds);
        GlobalHub.Post(Messages.GoToSettingsScreen);
        game.Host.RunFrames(2);
        // ActiveSelf is the object's own switch, so this holds because the object was turned off
        // and not because a parent is hidden.
        Assert.False(game.Find<AdsOnlyObject>().SceneObject.ActiveSelf);
        Assert.IsType<FakeAdsImplementation>(AdController.Implementation);
    }
}
