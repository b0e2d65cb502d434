/*
 * Plays the hint row that follows the introduction in a full game scene. PlayAfterIntroduction
 * starts a game, skips the introduction and waits for play on foot; the tests then act through
 * held keys, requested actions and hub messages, and read the result from the presenter. Current
 * gives the type of the hint now showing, so a hint counts as completed once that value moves on.
 * Input or a message takes effect only when frames run, so each one is followed by a run of the
 * host before anything is asserted.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Boot;
using Filter = Vellmoor.Game.Missions.MiniTutorialSetup.PlatformFilter;

namespace Vellmoor.Game.Tests.Missions;

/// <summary>The hints after the introduction, on the game scene with its own seated player.</summary>
[Collection("Game")]
public sealed class MiniTutorialTests
{
    /// <summary>
    /// The introduction is cut to one line that ends in ExitFtue, so the single Skip in
    /// PlayAfterIntroduction is enough to reach play.
    /// </summary>
    private static readonly TutorialContent ShortIntroduction = TutorialContent.Defaults with
    {
        Introduction = [new("你好", null, FtueMessage.None, FtueMessage.ExitFtue)],
    };

    /// <summary>The game from a fresh store, through the introduction (skipped) into play on foot.</summary>
    private static GameFixture PlayAfterIntroduction(IReadOnlyList<MiniTutorialStepData>? hints = null, bool mobile = false,
        int traffic = 0)
    {
        // Without hints of its own a test gets the default row; only the introduction is replaced.
        var content = hints is null ? ShortIntroduction : ShortIntroduction with { MiniTutorials = hints };
        var game = new GameFixture(mobile: mobile,
            sceneOptions: o => o with { AddPlayer = true, Tutorial = content, TrafficCount = traffic });
        GlobalHub.Post(Messages.StartGameRequested);
        // The start request needs a frame to be taken up before the introduction can be skipped.
        game.Host.RunFrames(1);
        game.Find<FtueUiPresenter>().Skip();
        // Waits at most 5 seconds, and the last argument puts the pair actually reached into the
        // failure.
        game.Host.RunUntil(() => game.Pair == ("OnFootState", "OnFootUiState"), 5f, () => game.Pair.ToString());
        // The player is on its feet and balanced before anything is asked of it.
        game.Host.RunFor(1.5f);
        return game;
    }

    /// <summary>
    /// Null means that no hint applies now, which is also the case while the row still has open
    /// hints for another screen.
    /// </summary>
    private static MiniTutorialType? Current(GameFixture game) => game.Find<MiniTutorialUiPresenter>().currentStep?.type;

    /// <summary>
    /// Requests the action on the movement controller itself, without a mouse button, and runs two
    /// frames so the presenter can see it. In these tests Fire1 is the punch and Fire2 the kick.
    /// </summary>
    private static void Act(GameFixture game, string input)
    {
        game.Find<PlayerMovementController>().actionRequested = input;
        game.Host.RunFrames(2);
    }

    [Fact]
    public void OnTheDesktop_EachHintWaitsForItsOwnAction_AndAnEarlierPressNeverCounts()
    {
        using var game = PlayAfterIntroduction();
        var mini = game.Find<MiniTutorialUiPresenter>();
        Assert.True(mini.miniTutorialPanel!.ActiveSelf);
        Assert.Equal(MiniTutorialType.Walk, Current(game));
        Assert.Equal("按 W / A / S / D 走动", mini.typewriter!.Target!.Content);
        Assert.False(mini.fingerRectT!.SceneObject.ActiveSelf);

        // A kick and a punch while walking is asked for are not kept for the punch and kick hints.
        Act(game, "Fire2");
        game.Host.RunFor(1f);
        Act(game, "Fire1");
        // Shows that the presenter did notice the actions, so the hint stayed on Walk by rule and
        // not for want of input.
        Assert.NotNull(mini.lastPlayerAction);
        Assert.Equal(MiniTutorialType.Walk, Current(game));
        game.Host.Hold(Key.W, 0.3f);
        Assert.Equal(MiniTutorialType.Jump, Current(game));
        // Moving on forgets the remembered action. If the earlier punch were kept, it would
        // complete the Punch hint the moment that hint came up.
        Assert.Null(mini.lastPlayerAction);

        game.Host.Press(Key.Space);
        Assert.Equal(MiniTutorialType.Punch, Current(game));
        game.Host.RunFor(1.5f);
        // A kick is not a punch.
        Act(game, "Fire2");
        // The kick was seen while Punch was current, so it was compared and turned down, not
        // missed.
        Assert.Equal("Kick", mini.lastPlayerAction?.name);
        Assert.Equal(MiniTutorialType.Punch, Current(game));
        game.Host.RunFor(1f);
        Act(game, "Fire1");
        Assert.Equal(MiniTutorialType.Kick, Current(game));
        game.Host.RunFor(1f);
        Act(game, "Fire2");

        // Driving is asked for only in a car: on foot nothing shows.
        Assert.Null(Current(game));
        Assert.False(mini.miniTutorialPanel.ActiveSelf);
        // An empty Current is not the end of the row: the driving hint is still open and waits for
        // its screen.
        Assert.False(mini.RowFinished);
    }

    [Fact]
    public void OnAPhone_TheDesktopHintsDoNotShow_AndTheFingerPointsAtTheStick()
    {
        using var game = PlayAfterIntroduction(mobile: true);
        var mini = game.Find<MiniTutorialUiPresenter>();
        Assert.Equal(MiniTutorialType.Walk, Current(game));
        // The desktop and phone hints share the type Walk, so only the text tells which of the two
        // is showing.
        Assert.Equal("拖动摇杆走动", mini.typewriter!.Target!.Content);
        Assert.True(mini.fingerRectT!.SceneObject.ActiveSelf);
        // The stick is in the lower left of the screen.
        Assert.True(mini.fingerLeftImage!.SceneObject.ActiveSelf);
        // Just one of the four finger images may be on, or the finger would point two ways at
        // once.
        Assert.False(mini.fingerRightImage!.SceneObject.ActiveSelf || mini.fingerUpLeftImage!.SceneObject.ActiveSelf
            || mini.fingerUpRightImage!.SceneObject.ActiveSelf);
        var stick = mini.currentStep!.pointAtTarget!;
        // The finger sits on its target when the two centres are less than one unit apart.
        Assert.True((mini.fingerRectT.ScreenRect.Center - stick.ScreenRect.Center).Length() < 1f);

        // The jump button is to the right.
        game.Host.Hold(Key.W, 0.3f);
        Assert.Equal(MiniTutorialType.Jump, Current(game));
        Assert.True(mini.fingerRightImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHintForOneScreen_HidesWhileAnotherShows_AndComesBackWithIt()
    {
        using var game = PlayAfterIntroduction();
        var mini = game.Find<MiniTutorialUiPresenter>();
        Assert.Equal(MiniTutorialType.Walk, Current(game));

        // Walk is still open when the shop comes up, so the hint has to hide without being
        // completed.
        GlobalHub.Post(Messages.GoToShopScreen);
        game.Host.RunFrames(2);
        Assert.Equal("ShopUiState", mini.currentUiStateName);
        Assert.Null(Current(game));
        Assert.False(mini.miniTutorialPanel!.ActiveSelf);

        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFrames(2);
        Assert.Equal("OnFootUiState", game.Pair.Ui);
        // Walk again, not Jump: being hidden neither completed the hint nor passed it over.
        Assert.Equal(MiniTutorialType.Walk, Current(game));
        Assert.True(mini.miniTutorialPanel.ActiveSelf);
    }

    [Fact]
    public void ChangingWeapon_AndDriving_CompleteTheirHints_AndAPhoneOnlyHintDoesNotHoldTheRowOpen()
    {
        // The middle hint is for phones and this game runs as desktop, so the row must go from
        // ChangeWeapon straight to Drive.
        using var game = PlayAfterIntroduction(
        [
            new("换武器", MiniTutorialType.ChangeWeapon, "", Filter.AllPlatforms, ""),
            new("拖动摇杆", MiniTutorialType.Walk, "Joystick", Filter.MobileOnly, ""),
            new("开车", MiniTutorialType.Drive, "", Filter.DesktopOnly, ""),
        ]);
        var mini = game.Find<MiniTutorialUiPresenter>();
        Assert.Equal(MiniTutorialType.ChangeWeapon, Current(game));
        // Walking completes a Walk hint only, so it leaves ChangeWeapon where it is.
        game.Host.Hold(Key.W, 0.3f);
        Assert.Equal(MiniTutorialType.ChangeWeapon, Current(game));
        // A null prop, meaning nothing in hand, counts as a change of weapon too.
        GlobalHub.Post<HeldProp?>(Messages.PlayerChangedProp, null);
        game.Host.RunFrames(1);
        Assert.Equal(MiniTutorialType.Drive, Current(game));

        // A bare car is enough: registering it as the player's vehicle lets the hint read its
        // input, without the player getting in.
        var car = new SceneObject("TestCar");
        car.AddComponent<Rigidbody>();
        var controller = car.AddComponent<VehicleController>();
        game.Host.RunFrames(1);
        game.Host.App.GetSystem<PlayerVehicleRegistry>().RegisterPlayerVehicle(controller);
        controller.IsPlayerControlled = true;
        // Steering of 0.05 is too slight to count as driving, while -0.5 below does. The size
        // matters, not the direction.
        controller.SteerInput = 0.05f;
        game.Host.RunFrames(2);
        Assert.Equal(MiniTutorialType.Drive, Current(game));
        controller.SteerInput = -0.5f;
        game.Host.RunFrames(1);

        Assert.True(mini.RowFinished);
        Assert.False(mini.SceneObject.ActiveSelf);
        // Finished for this run: asking again shows nothing.
        mini.SetEnabled(true);
        Assert.False(mini.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheDrivingHint_ShowsOnlyInACar_AndDrivingOffCompletesTheRow()
    {
        using var game = PlayAfterIntroduction(
            [new("W 加速，S 刹车，A / D 转弯", MiniTutorialType.Drive, "", Filter.DesktopOnly, "InCarUiState")], traffic: 2);
        var mini = game.Find<MiniTutorialUiPresenter>();
        Assert.Null(Current(game));

        // Into a stopped traffic car at its door, as the door's button asks.
        var traffic = game.Host.Scene.FindObjectOfType<Vellmoor.Game.Vehicles.CarSpawner>()!.SpawnedCars[0];
        // The car is told to stop and given 3 seconds to do so before the player gets in.
        traffic.hasToStop = true;
        game.Host.RunFor(3f);
        var car = traffic.carController!;
        // The car is named first, then reported as hijacked, and only then is entering requested,
        // since that request itself names no car.
        GlobalHub.Post(Messages.SetCurrentCar, car);
        GlobalHub.Post(Messages.CarHijacked);
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        game.Host.RunFor(0.5f);
        Assert.Equal(("InCarState", "InCarUiState"), game.Pair);
        Assert.Equal(MiniTutorialType.Drive, Current(game));
        Assert.True(mini.miniTutorialPanel!.ActiveSelf);

        // Driving off completes the only hint in the row, so the row finishes with it.
        game.Host.Hold(Key.W, 1f);
        Assert.True(mini.RowFinished);
        Assert.False(mini.SceneObject.ActiveSelf);
    }
}
