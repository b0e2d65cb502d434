/*
 * Drives the mission toaster frame by frame and reads its text, position and queue to check how a
 * mission toast appears, waits and leaves. Three tests hand missions straight to ShowToaster in a
 * fixture with the UI built. The last posts a game message instead and expects a toast through
 * missions and HUD. ShowToaster only queues, so each test runs the host for a moment before it
 * looks at the screen.
 */
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Missions;

[Collection("Game")]
public sealed class MissionToasterTests
{
    private static MissionData Drive(int current = 1, int total = 5) =>
        new(total, MissionSubType.DriveMiles, RewardType.Cash, 100) { CurrentProgress = current };

    [Fact]
    public void OneToast_SlidesInHoldsAndSlidesOut_InTwoPointEightRealSeconds_EvenWithTheGamePaused()
    {
        using var game = new MissionFixture(withUi: true);
        var toaster = game.Toaster;
        var rect = toaster.toastRect!;
        // Game time stands still from here on, so the toast can finish only if it counts unscaled
        // time.
        game.Host.App.Time.TimeScale = 0f;
        var mission = Drive(2);

        toaster.ShowToaster(mission);
        game.Host.RunFor(0.15f);
        Assert.Same(mission, toaster.CurrentShownMission);
        Assert.Equal("兜风", toaster._titleText!.Content);
        Assert.Equal("2 / 5", toaster._sliderText!.Content);
        Assert.False(toaster._completedObject!.ActiveSelf);
        var lowest = rect.AnchoredPosition.Y;
        // Looks at every frame for 1.2 seconds, because the overshoot lasts too briefly to be
        // caught by one check at the end.
        for (var t = 0f; t < 1.2f; t += 1f / 60f)
        {
            game.Host.RunFrames(1);
            lowest = MathF.Min(lowest, rect.AnchoredPosition.Y);
        }
        // Back-out easing runs past the resting place before it settles.
        Assert.True(lowest < toaster._showPosition.Y - 5f, $"lowest {lowest}");
        Assert.Equal(toaster._showPosition.Y, rect.AnchoredPosition.Y, 2);
        // By now 0.15 + 1.2 + 0.7 = 2.05 seconds have passed: the toast is back out of sight but
        // still holds its turn. The next 0.85 takes the sum to 2.9, past the 2.8 of a whole toast.
        game.Host.RunFor(0.7f);
        Assert.Equal(toaster._hidePosition.Y, rect.AnchoredPosition.Y, 2);
        Assert.Same(mission, toaster.CurrentShownMission);
        game.Host.RunFor(0.85f);
        Assert.Null(toaster.CurrentShownMission);
        Assert.Equal(2.8f, toaster.ToastSeconds, 3);
    }

    [Fact]
    public void NewsOfQueuedMissions_QueuesEachOnce_AndNewsOfTheOneOnScreen_CutsItAndShowsItAgain()
    {
        using var game = new MissionFixture(withUi: true);
        var toaster = game.Toaster;
        var (a, b, c) = (Drive(1), Drive(2), Drive(3));
        toaster.ShowToaster(a);
        game.Host.RunFor(0.5f);
        toaster.ShowToaster(b);
        toaster.ShowToaster(c);
        toaster.ShowToaster(b);
        toaster.ShowToaster(b);
        // The queue goes [b], [b, c], then [c, b]: news of a waiting mission moves it to the back,
        // and repeating it there changes nothing.
        Assert.Equal([c, b], toaster.Queue);

        toaster.ShowToaster(a);
        Assert.Null(toaster.CurrentShownMission);
        Assert.Equal(toaster._hidePosition, toaster.toastRect!.AnchoredPosition);
        Assert.Equal([c, b, a], toaster.Queue);
        game.Host.RunFor(0.15f);
        Assert.Same(c, toaster.CurrentShownMission);
    }

    [Fact]
    public void ACompletedMission_ShowsItsMark_AndAMissionWithoutConfigOrTarget_ShowsSafely()
    {
        using var game = new MissionFixture(withUi: true);
        var toaster = game.Toaster;
        toaster.ShowToaster(Drive(5, 5));
        game.Host.RunFor(0.15f);
        Assert.True(toaster._completedObject!.ActiveSelf);
        Assert.False(toaster._progressSlider!.SceneObject.ActiveSelf);

        // Three seconds outlast the 2.8 of the completed toast, so the next one does not wait
        // behind it.
        game.Host.RunFor(3f);
        // A target of 0 and a kind without config: the title stays empty and the bar reads full,
        // with no division by zero showing up as a value.
        var odd = new MissionData(0, (MissionSubType)77, RewardType.Cash, 1);
        toaster.ShowToaster(odd);
        game.Host.RunFor(0.15f);
        Assert.Same(odd, toaster.CurrentShownMission);
        Assert.Equal("", toaster._titleText!.Content);
        Assert.Equal(1f, toaster._progressSlider.Value);
    }

    [Fact]
    public void InTheGame_EveryProgressStep_ReachesTheToasterThroughTheHud()
    {
        using var game = new GameFixture(player: new FakePlayer(), sceneOptions: o => o with
        {
            LocalClock = new ManualLocalClock(MissionFixture.Noon),
            Missions = MissionFixture.Config(1, 24, MissionFixture.Kind(MissionSubType.DriveMiles, 3)),
        });
        game.StartPlaying();
        var toaster = game.Find<MissionToaster>();
        // The HUD must hold the very toaster found in the scene, or the check below would watch
        // the wrong one.
        Assert.Same(toaster, game.Find<CommonUiPresenter>().missionToaster);

        GlobalHub.Post(Messages.DriveMile);
        game.Host.RunFor(0.15f);
        Assert.Equal(MissionSubType.DriveMiles, toaster.CurrentShownMission!.MissionSubType);
    }
}
