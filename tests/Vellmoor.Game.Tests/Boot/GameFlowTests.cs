/*
 * Runs the whole game scene on the headless host and checks which game state and UI state are
 * current after messages, key presses and elapsed time. A test builds a GameFixture, which resets
 * the static services and runs one frame, then posts to GlobalHub or presses keys and compares
 * Pair, the history stacks, the time scale and the fake player's flags. StartPlaying is the
 * shortcut into on-foot play; it marks the tutorial done, so tests about the tutorial or the
 * development start do without it.
 */
using Vellmoor.Engine.Input;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Boot;

/// <summary>
/// xUnit runs the classes of one collection one after another. That is needed here because
/// GlobalHub, PersistentData and the controllers are static, and a game running in parallel would
/// change them under the test.
/// </summary>
[Collection("Game")]
public sealed class GameFlowTests
{
    [Fact]
    public void TheGame_OpensOnTheMainMenu_WithTheStoreLoadedAndTheClockRunning()
    {
        // The values go in through the callback because the fixture calls it before it builds the
        // host. Written after construction, they would come too late for the first frame, which
        // has already run by then.
        using var game = new GameFixture(store =>
        {
            store.SetInt(StoreKeys.Money, 3000);
            store.SetInt(StoreKeys.PlayerAmmo, 7);
            store.SetInt(StoreKeys.SoundEnabled, 0);
        }, new FakePlayer());
        game.Host.RunFrames(3);

        Assert.Equal(("MainMenuState", "MainMenuUiState"), game.Pair);
        Assert.Equal(3000, PlayerPersistentData.Money);
        Assert.Equal(7, PlayerPersistentData.PlayerAmmo);
        Assert.False(UserPreferences.SoundEnabled.CurrentValue);
        Assert.True(TimeHelper.Time > 0f);
        Assert.True(game.Find<PostFxManager>().VignetteEnabled);
        Assert.Equal("3000", game.Find<CommonUiPresenter>().moneyText!.Content);
        Assert.True(game.Player!.ReadyForAnimation);
        Assert.False(game.Player.InputEnabled);
        Assert.False(CursorController.AllowCursorLocking);
        // No marker floats over the park behind the menu.
        Assert.False(game.Find<OffScreenIndicator>().SceneObject.ActiveSelf);
    }

    [Fact]
    public void Start_WithTheTutorialNotDone_EntersTheTutorial()
    {
        // The tutorial flag is left as a fresh store gives it. No frame runs between the post and
        // the check, so the change of state has to finish inside the Post call.
        using var game = new GameFixture();
        GlobalHub.Post(Messages.StartGameRequested);
        Assert.Equal(("FtueState", "FtueUiState"), game.Pair);
    }

    [Fact]
    public void Start_GlidesToThePlayer_IgnoringKeysAndASecondStart_ThenPlayBeginsOnFoot()
    {
        // A glide of one second leaves time to press a key and post again while the camera is
        // still moving.
        using var game = new GameFixture(player: new FakePlayer(), menuMoveSeconds: 1f);
        PersistentData.FtueCompleted.CurrentValue = true;
        var starts = 0;
        GlobalHub.Connect(Messages.StartGame, () => starts++);

        GlobalHub.Post(Messages.StartGameRequested);
        // During the glide the pair is mixed: the UI state is already the on-foot one, while the
        // game state stays on the main menu until the camera arrives.
        Assert.Equal(("MainMenuState", "OnFootUiState"), game.Pair);
        // In play this key opens the shop, so an unchanged pair shows that it is ignored during
        // the glide. The second start request must be dropped too, which the count of StartGame
        // messages confirms below.
        game.Host.Press(Key.P);
        GlobalHub.Post(Messages.StartGameRequested);
        Assert.Equal(("MainMenuState", "OnFootUiState"), game.Pair);

        // 1.1 seconds outlast the one-second glide. StartGame must have been posted once by then,
        // although the start was requested twice.
        game.Host.RunFor(1.1f);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.Equal(1, starts);
        Assert.Contains("StandUp", game.Player!.Calls);
        Assert.False(game.Player.ReadyForAnimation);
        // Start captured the mouse after the menu's screen had let go of it, so input is on.
        Assert.True(game.Host.App.Input.CursorLocked);
        Assert.True(game.Player.InputEnabled);
        Assert.True(CursorController.AllowCursorLocking);
        Assert.True(game.Find<OffScreenIndicator>().SceneObject.ActiveSelf);
    }

    /// <summary>Rows of the transition table taken from on-foot play, each a trigger (or two) and the pair it ends on.</summary>
    [Theory]
    [InlineData("settings", "GamePausedState", "SettingsUiState", 1)]
    [InlineData("shop", "GamePausedState", "ShopUiState", 1)]
    [InlineData("missions", "GamePausedState", "MissionsUiState", 1)]
    [InlineData("shop,settings", "GamePausedState", "SettingsUiState", 2)]
    [InlineData("shop,settings,back", "GamePausedState", "ShopUiState", 1)]
    [InlineData("shop,settings,back,back", "OnFootState", "OnFootUiState", 0)]
    [InlineData("hud", "GamePausedState", "OnFootUiState", 0)]
    [InlineData("hud,hud", "OnFootState", "OnFootUiState", 0)]
    [InlineData("shop,hud", "GamePausedState", "ShopUiState", 1)]
    [InlineData("build", "OnFootState", "BuildModeUiState", 0)]
    [InlineData("build,build", "OnFootState", "OnFootUiState", 0)]
    [InlineData("back", "OnFootState", "OnFootUiState", 0)]
    public void TheTransitionTable_FromPlay(string triggers, string game, string ui, int history)
    {
        // The history number is how many steps back remain. With "shop,settings,back" the shop
        // makes it 1, the settings 2, and back takes one off, leaving the shop with 1. The "hud"
        // trigger pauses without adding history, and leaves an open shop as it is. The "build"
        // trigger changes only the UI state, and "back" with no history changes nothing.
        using var fixture = new GameFixture(player: new FakePlayer());
        fixture.StartPlaying();
        // No frame runs between triggers, so each one acts on the state the previous one left, and
        // a transition that waited for the next frame would fail here.
        foreach (var trigger in triggers.Split(','))
        {
            switch (trigger)
            {
                case "settings": GlobalHub.Post(Messages.GoToSettingsScreen); break;
                case "shop": GlobalHub.Post(Messages.GoToShopScreen); break;
                case "missions": GlobalHub.Post(Messages.GoToMissionsScreen); break;
                case "hud": GlobalHub.Post(Messages.ToggleHudJoystickControlState); break;
                case "build": fixture.States.ToggleBuildMode(); break;
                case "back": GlobalHub.Post(Messages.GoToPreviousGameAndUIState); break;
            }
        }
        Assert.Equal((game, ui), fixture.Pair);
        // Both stacks must hold the same number of entries, because going back restores a game
        // state and a UI state together. If one stack grew alone, a later back would pair states
        // that do not belong together.
        Assert.Equal(history, fixture.States.GameStateStack.Count);
        Assert.Equal(history, fixture.States.UiStateStack.Count);
        // Time stands still only in the paused game state; build mode, which swaps the UI alone,
        // keeps it running.
        Assert.Equal(game == "GamePausedState" ? 0f : 1f, fixture.Host.App.Time.TimeScale);
    }

    [Fact]
    public void TheMenu_IsSeenThroughTheMenuCamera_AndPlayThroughThePlayersOwn()
    {
        // Cameras draw in depth order, the later over the earlier: the last enabled one is what the window shows.
        using var game = new GameFixture(menuMoveSeconds: 0.5f, sceneOptions: o => o with { AddPlayer = true, TrafficCount = 0 });
        var player = game.Find<Vellmoor.Game.Player.PlayerController>();
        var world = game.Host.App.GetSystem<Vellmoor.Engine.Rendering.RenderWorld>();
        game.Host.RunFrames(3);
        Assert.Same(game.Find<MainMenuCameraController>().Camera, world.Cameras[^1]);

        PersistentData.FtueCompleted.CurrentValue = true;
        GlobalHub.Post(Messages.StartGameRequested);
        // Three frames end well inside the half-second glide, so the menu camera must still be on
        // top. The full second run afterwards outlasts the glide, and the player's camera takes
        // over.
        game.Host.RunFrames(3);
        Assert.Same(game.Find<MainMenuCameraController>().Camera, world.Cameras[^1]);
        game.Host.RunFor(1f);

        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.Same(player.CurrentCamera, world.Cameras[^1]);
    }

    [Fact]
    public void TheDevelopmentStart_PlaysOnFootAtOnce_WithoutMarkingTheTutorialDone()
    {
        // StartPlaying is not used because it sets the tutorial flag itself, and the last check
        // needs that flag untouched: this way of starting must not write progress that the player
        // has not made.
        using var game = new GameFixture(player: new FakePlayer(), startOnFoot: true);
        game.Host.RunFrames(3);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(PersistentData.FtueCompleted.CurrentValue);
    }

    [Fact]
    public void TheDevelopmentStart_PutsTheRealPlayerOnItsFeetBeforeTheBench_AndItStaysThere()
    {
        // Play begins in the first frame, so the bench is solid at once: a player left in the seat was thrown off it
        // and knocked over again after every get-up.
        using var game = new GameFixture(startOnFoot: true, sceneOptions: o => o with { AddPlayer = true, TrafficCount = 0 });
        var player = game.Find<Vellmoor.Game.Player.PlayerController>();
        var seat = game.Host.Scene.Find(Vellmoor.Game.World.City.CityLandmarks.StartingBenchSeat)!.Transform;
        // 24 steps of 0.25 seconds cover six seconds. Balance is checked after each step, because
        // a player that falls and gets up again could look fine if only the end were checked.
        for (var i = 0; i < 24; i++)
        {
            game.Host.RunFor(0.25f);
            Assert.True(player.HasBalance, $"the player lost its balance {game.Host.App.Time.GameTime:0.00} s in");
        }
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        var offset = player.Transform.Position - seat.Position;
        // The dot product with the seat's forward direction gives the distance in front of the
        // bench and ignores any sideways shift. The height check after it rules out a player
        // standing on the seat.
        Assert.InRange(System.Numerics.Vector3.Dot(offset, seat.Forward), 0.5f, 1.5f);
        Assert.True(player.Transform.Position.Y < seat.Position.Y - 0.3f, "the player stands on the bench, not before it");
    }

    [Theory]
    [InlineData(Messages.GoToShopScreen, "ShopUiState")]
    [InlineData(Messages.GoToSettingsScreen, "SettingsUiState")]
    [InlineData(Messages.GoToMissionsScreen, "MissionsUiState")]
    public void AScreenOverTheMenu_PausesWithTheVignetteKept_AndBackRestoresTheMenu(Messages request, string ui)
    {
        using var game = new GameFixture();
        var paused = 0;
        // Counts the message that announces a pause in play. It must stay at zero here, since no
        // play is running behind the menu; the same screens opened during play do post it.
        GlobalHub.Connect(Messages.PausedGameplay, () => paused++);
        var postFx = game.Find<PostFxManager>();

        GlobalHub.Post(request);
        game.Host.RunFrames(1);
        Assert.Equal(("GamePausedState", ui), game.Pair);
        Assert.True(postFx.VignetteEnabled);
        // Black and white marks the pause, while the vignette belongs to the menu and stays on
        // beneath the screen. Going back must remove only the first of them.
        Assert.True(postFx.BlackAndWhiteEnabled);
        Assert.Equal(0f, game.Host.App.Time.TimeScale);
        Assert.Equal(0, paused);

        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        game.Host.RunFrames(1);
        Assert.Equal(("MainMenuState", "MainMenuUiState"), game.Pair);
        Assert.True(postFx.VignetteEnabled);
        Assert.False(postFx.BlackAndWhiteEnabled);
        Assert.Equal(1f, game.Host.App.Time.TimeScale);
        Assert.True(game.Find<MainMenuCameraController>().SceneObject.ActiveSelf);
    }

    [Fact]
    public void InPlay_AScreenPausesAndPostsPaused_ThenBackContinues()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        // The handlers are connected after play has begun, so messages from the start stay out of
        // the log. Sharing one list also checks the order, which two counters could not.
        var log = new List<string>();
        GlobalHub.Connect(Messages.PausedGameplay, () => log.Add("paused"));
        GlobalHub.Connect(Messages.ContinueGameplay, () => log.Add("continue"));

        game.Host.Press(Key.P);
        Assert.Equal(("GamePausedState", "ShopUiState"), game.Pair);
        Assert.False(game.Find<PostFxManager>().VignetteEnabled);
        GlobalHub.Post(Messages.GoToPreviousGameAndUIState);

        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.Equal(["paused", "continue"], log);
    }

    [Fact]
    public void Escape_InPlay_OpensTheQuitScreen_EscapeReturns_AndSubmitQuits()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();

        // The first press only frees the captured mouse.
        game.Host.Press(Key.Escape);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        game.Host.Press(Key.Escape);
        Assert.Equal(("GamePausedState", "QuitUiState"), game.Pair);
        Assert.False(CursorController.AllowCursorLocking);
        game.Host.RunFrames(2);

        // One press closes it; the game controller, which runs first, does not open it again.
        game.Host.Press(Key.Escape);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);

        game.Host.Press(Key.Escape);
        game.Host.RunFrames(2);
        // E must not count as submit on the quit screen, so the game is still running after it.
        // Enter is what ends the run.
        game.Host.Press(Key.E);
        Assert.True(game.Host.App.IsRunning);
        game.Host.Press(Key.Enter);
        Assert.False(game.Host.App.IsRunning);
    }

    [Fact]
    public void ALockedCursor_IsOnlyUnlockedByEscape()
    {
        using var game = new GameFixture(player: new FakePlayer());
        game.StartPlaying();
        Assert.True(game.Host.App.Input.CursorLocked);
        Assert.True(game.Player!.InputEnabled);

        // Freeing the mouse takes input away from the player without pausing: the pair stays on
        // foot while InputEnabled turns false.
        game.Host.Press(Key.Escape);
        Assert.False(game.Host.App.Input.CursorLocked);
        Assert.Equal(("OnFootState", "OnFootUiState"), game.Pair);
        Assert.False(game.Player.InputEnabled);
    }

    [Fact]
    public void TheResetSelectionMessage_HasOneHandlerWhileAScreenIsOpen_HoweverOftenItOpened()
    {
        using var game = new GameFixture();
        // Repeating the round trip exposes a handler that is connected on opening but not removed
        // on closing: the count would reach 2 on the second pass. A count of 1 inside the shop
        // also means that the menu's handler is gone while the shop is open.
        for (var i = 0; i < 4; i++)
        {
            GlobalHub.Post(Messages.GoToShopScreen);
            Assert.Equal(1, GlobalHub.ConnectionCount(Messages.ResetSelectedNavigableObject));
            GlobalHub.Post(Messages.GoToPreviousGameAndUIState);
        }
        // Back on the menu, whose own handler is the only one.
        Assert.Equal(1, GlobalHub.ConnectionCount(Messages.ResetSelectedNavigableObject));
        // The count alone does not say whose handler is left. Posting the message and finding the
        // play button selected shows that it is the menu's.
        var events = game.Find<Vellmoor.Engine.UI.EventSystem>();
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        Assert.Equal(game.Find<MainMenuUiPresenter>().playButton!.SceneObject, events.Selected);
    }
}
