/*
 * Drives a StatesController inside a hosted game and checks its current game state and UI state,
 * its two history stacks and the order of hook calls. The constructor adds the controller with
 * states that write to journal and runs one frame, so every test begins in the main menu. Go then
 * puts the controller in a chosen pair with empty histories. From there tests open screens, toggle
 * modes or call Back, which posts the message the controller listens for, and compare the result
 * through Pair.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Hosting;

namespace Vellmoor.Game.Tests.Core;

[Collection("Game")]
public sealed class StatesControllerTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly List<string> journal = [];
    private readonly GameHost host;
    private readonly StatesController controller;

    public StatesControllerTests()
    {
        // The component is created inside the host's callback, so it is carried out through this
        // variable and is available once Host has returned. Its states are assigned there too,
        // before the first frame runs.
        StatesController? made = null;
        host = CoreFixture.Host(_ =>
        {
            made = new SceneObject("States").AddComponent<StatesController>();
            made.gameStates = TestStates.GameStates(journal);
            made.uiStates = TestStates.UiStates(journal);
        });
        controller = made!;
        host.RunFrames(1);
    }

    /// <summary>
    /// Released in reverse order of creation: the host was built after the fixture.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Gives the class names of the current states, with "none" for a machine that has no current
    /// state, so both halves can be compared at once.
    /// </summary>
    private (string Game, string Ui) Pair =>
        (controller.CurrentGameState?.GetType().Name ?? "none", controller.CurrentUiState?.GetType().Name ?? "none");

    private void Back() => GlobalHub.Post(Messages.GoToPreviousGameAndUIState);

    /// <summary>
    /// The false keeps this move out of the histories, but entries from earlier moves would remain.
    /// Clearing both stacks ensures that a test sees only what it pushes itself.
    /// </summary>
    private void Go(string game, string ui)
    {
        controller.GoToStates(game, ui, false);
        controller.GameStateStack.Clear();
        controller.UiStateStack.Clear();
    }

    [Fact]
    public void Start_EntersTheMainMenu_AndEachFrameUpdatesGameStateThenUiState()
    {
        Assert.Equal(("MainMenuState", "MainMenuUiState"), Pair);
        // Only the first two entries are compared, because the same frame may go on to updates
        // after entering.
        Assert.Equal(["MainMenuState.Enter", "MainMenuUiState.Enter"], journal.Take(2));

        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(["MainMenuState.Update", "MainMenuUiState.Update"], journal);
    }

    /// <summary>
    /// Game state and UI state change independently here. FtueUiState is requested again while
    /// already current, so it is entered once, and the last step changes only the game state
    /// because OnFootUiState is already up.
    /// </summary>
    [Fact]
    public void TutorialThenPlay_MovesThroughTheMenuWithoutReenteringTheTutorialHud_AndPushesNothing()
    {
        journal.Clear();

        controller.EnterFtue();
        Assert.Equal(("FtueState", "FtueUiState"), Pair);

        // The tutorial ends: back to the menu game state while its HUD stays up, then play starts.
        controller.GoToStates(StateNames.MainMenuState, StateNames.FtueUiState, false);
        // Called while the game is not paused, this must change nothing: it adds no hook call, and
        // the final check allows no null-state error.
        controller.ExitHudControlState();
        controller.ExitMainMenuUIState();
        Assert.Equal(("MainMenuState", "OnFootUiState"), Pair);
        controller.ExitMainMenu();

        Assert.Equal(("OnFootState", "OnFootUiState"), Pair);
        Assert.Equal(
        [
            "MainMenuState.Exit", "FtueState.Enter", "MainMenuUiState.Exit", "FtueUiState.Enter",
            "FtueState.Exit", "MainMenuState.Enter",
            "FtueUiState.Exit", "OnFootUiState.Enter",
            "MainMenuState.Exit", "OnFootState.Enter",
        ], journal.Where(e => !e.Contains(".TransitioningTo(", StringComparison.Ordinal)));
        Assert.Empty(controller.GameStateStack);
        Assert.Empty(controller.UiStateStack);
        Assert.False(fixture.LogSink.Contains(LogLevel.Error, StateManager.NullStateError));
    }

    [Fact]
    public void ShopFromMainMenu_ThenBack_ReturnsToTheMenuPair()
    {
        controller.GoToShopScreen();
        Assert.Equal(("GamePausedState", "ShopUiState"), Pair);

        Back();

        Assert.Equal(("MainMenuState", "MainMenuUiState"), Pair);
        Assert.Empty(controller.GameStateStack);
        Assert.Empty(controller.UiStateStack);
    }

    /// <summary>
    /// The history grows from OnFoot to OnFoot, GamePaused as the second screen opens. Each Back
    /// takes one entry off, first returning to the shop and then to play.
    /// </summary>
    [Fact]
    public void SettingsOverTheShop_BackTwice_ReturnsToTheShopThenToBeforeIt_WithoutReenteringPause()
    {
        Go(StateNames.OnFootState, StateNames.OnFootUiState);
        controller.GoToShopScreen();
        journal.Clear();

        controller.GoToSettingsScreen();
        Assert.Equal(("GamePausedState", "SettingsUiState"), Pair);
        // Both screens share the paused game state, so the second request finds it current and
        // only the UI state changes.
        Assert.DoesNotContain("GamePausedState.Enter", journal);

        Back();
        Assert.Equal(("GamePausedState", "ShopUiState"), Pair);
        Back();
        Assert.Equal(("OnFootState", "OnFootUiState"), Pair);

        journal.Clear();
        // A third Back finds empty histories and must change nothing.
        Back();
        Assert.Equal(("OnFootState", "OnFootUiState"), Pair);
        Assert.Empty(journal);
    }

    /// <summary>
    /// The UI state is the same in every case, so the game state alone decides. A refused request
    /// must push nothing either, hence the check on the stack count.
    /// </summary>
    [Theory]
    [InlineData(StateNames.OnFootState, true)]
    [InlineData(StateNames.InCarState, true)]
    [InlineData(StateNames.MainMenuState, true)]
    [InlineData(StateNames.GamePausedState, true)]
    [InlineData(StateNames.CharacterCustomizationState, false)]
    [InlineData(StateNames.FtueState, false)]
    [InlineData(StateNames.FreeFlyState, false)]
    public void SettingsScreen_OpensOnlyFromPlayMenuOrPause(string gameState, bool opens)
    {
        Go(gameState, StateNames.OnFootUiState);

        controller.GoToSettingsScreen();

        Assert.Equal(opens ? ("GamePausedState", "SettingsUiState") : (gameState, "OnFootUiState"), Pair);
        Assert.Equal(opens ? 1 : 0, controller.GameStateStack.Count);
    }

    [Fact]
    public void EveryPushedScreen_PushesTheCurrentPair()
    {
        var opens = new (Action Open, string Game, string Ui)[]
        {
            (controller.GoToShopScreen, "GamePausedState", "ShopUiState"),
            (controller.GoToMissionsScreen, "GamePausedState", "MissionsUiState"),
            (controller.EnterCharacterCustomization, "CharacterCustomizationState", "CharacterCustomizationUIState"),
            (controller.EnterCarCustomization, "CarCustomizationState", "CarCustomizationUIState"),
            (controller.OpenQuitScreen, "GamePausedState", "QuitUiState"),
        };
        foreach (var (open, game, ui) in opens)
        {
            // Starts each screen from play with empty histories; otherwise the previous screen
            // would still be open and its entry would break the Single checks below.
            Go(StateNames.OnFootState, StateNames.OnFootUiState);
            open();
            Assert.Equal((game, ui), Pair);
            Assert.Equal("OnFootState", controller.GameStateStack.Single()?.GetType().Name);
            Assert.Equal("OnFootUiState", controller.UiStateStack.Single()?.GetType().Name);
        }
    }

    /// <summary>
    /// The state to return to is kept in StateBeforeHudControl, not on the stacks, so this pause
    /// does not mix with the history that Back uses. The second toggle restores it and sets it to
    /// null.
    /// </summary>
    [Theory]
    [InlineData(StateNames.OnFootState, StateNames.OnFootUiState)]
    [InlineData(StateNames.InCarState, StateNames.InCarUiState)]
    public void OptionsButton_TogglesHudControl_WithoutTouchingUiStateOrHistory(string gameState, string uiState)
    {
        Go(gameState, uiState);

        controller.ToggleHudControlState();
        Assert.Equal(("GamePausedState", uiState), Pair);
        Assert.Equal(gameState, controller.StateBeforeHudControl?.GetType().Name);

        controller.ToggleHudControlState();
        Assert.Equal((gameState, uiState), Pair);
        Assert.Null(controller.StateBeforeHudControl);
        Assert.Empty(controller.GameStateStack);
        Assert.Empty(controller.UiStateStack);
    }

    /// <summary>
    /// The game state is OnFoot in all cases, so the refusal comes from the UI state alone.
    /// </summary>
    [Theory]
    [InlineData(StateNames.MainMenuUiState)]
    [InlineData(StateNames.ShopUiState)]
    [InlineData(StateNames.BuildModeUiState)]
    public void OptionsButton_IsIgnoredOutsideTheOnFootAndInCarHud(string uiState)
    {
        Go(StateNames.OnFootState, uiState);

        controller.ToggleHudControlState();

        Assert.Equal(("OnFootState", uiState), Pair);
    }

    /// <summary>
    /// The shop paused the game through the history, so no state was remembered for HUD control and
    /// there is none to go back to. The request is logged, and the pushed entry stays so that Back
    /// can still close the shop.
    /// </summary>
    [Fact]
    public void LeavingHudControl_WhenPausedThroughAScreen_IsLoggedAndStaysPaused()
    {
        Go(StateNames.OnFootState, StateNames.OnFootUiState);
        controller.GoToShopScreen();

        controller.ExitHudControlState();

        Assert.Equal(("GamePausedState", "ShopUiState"), Pair);
        Assert.True(fixture.LogSink.Contains(LogLevel.Error, StateManager.NullStateError));
        Assert.Single(controller.GameStateStack);
    }

    /// <summary>
    /// Build mode keeps no history: entering it from the car switches to OnFoot, and leaving it
    /// does not return to the car.
    /// </summary>
    [Fact]
    public void BuildToggle_FromTheCar_GoesOnFootIntoBuildMode_AndBackToTheOnFootHud()
    {
        Go(StateNames.InCarState, StateNames.InCarUiState);

        controller.ToggleBuildMode();
        Assert.Equal(("OnFootState", "BuildModeUiState"), Pair);
        Assert.True(controller.IsInBuildMode);
        Assert.False(controller.CanOpenQuitScreen);

        controller.ToggleBuildMode();
        Assert.Equal(("OnFootState", "OnFootUiState"), Pair);
        Assert.False(controller.IsInBuildMode);
        Assert.Empty(controller.GameStateStack);
    }

    [Fact]
    public void Restart_FromAScreenOpenedInTheCar_SaysToLeaveTheCar_AndEndsOnFootWithEmptyHistories()
    {
        Go(StateNames.InCarState, StateNames.InCarUiState);
        controller.GoToShopScreen();
        controller.GoToSettingsScreen();
        // The current game state is GamePaused by now; the car is found in the history beneath it.
        // This has to be asked before the restart, which empties that history.
        Assert.True(controller.IsInCarOrInCarHistory);

        controller.ResetStatesForRestart();

        Assert.Equal(("OnFootState", "OnFootUiState"), Pair);
        Assert.Empty(controller.GameStateStack);
        Assert.Empty(controller.UiStateStack);
        Assert.False(controller.IsInCarOrInCarHistory);
    }

    /// <summary>
    /// Asking for the pair that is already current calls no hooks, and no frame runs in between, so
    /// not even an update may appear.
    /// </summary>
    [Fact]
    public void Restart_WhileAlreadyOnFoot_DoesNotReenterTheOnFootStates()
    {
        Go(StateNames.OnFootState, StateNames.OnFootUiState);
        journal.Clear();

        controller.ResetStatesForRestart();

        Assert.Empty(journal);
    }

    /// <summary>
    /// In contrast to build mode, free fly uses the histories, so the second toggle brings back the
    /// car pair.
    /// </summary>
    [Fact]
    public void FreeFly_PushesThenPopsThePreviousPair()
    {
        Go(StateNames.InCarState, StateNames.InCarUiState);

        controller.ToggleFreeFlyState();
        Assert.Equal(("FreeFlyState", "EmptyUiState"), Pair);

        controller.ToggleFreeFlyState();
        Assert.Equal(("InCarState", "InCarUiState"), Pair);
        Assert.Empty(controller.GameStateStack);
    }

    /// <summary>
    /// Either half can refuse: build mode blocks the screen although the game state is OnFoot,
    /// while the menu and an already paused game are not play at all.
    /// </summary>
    [Theory]
    [InlineData(StateNames.OnFootState, StateNames.OnFootUiState, true)]
    [InlineData(StateNames.InCarState, StateNames.InCarUiState, true)]
    [InlineData(StateNames.OnFootState, StateNames.BuildModeUiState, false)]
    [InlineData(StateNames.MainMenuState, StateNames.MainMenuUiState, false)]
    [InlineData(StateNames.GamePausedState, StateNames.ShopUiState, false)]
    public void QuitScreen_OpensOnlyFromPlayOutsideBuildMode(string gameState, string uiState, bool opens)
    {
        Go(gameState, uiState);

        controller.OpenQuitScreen();

        Assert.Equal(opens ? ("GamePausedState", "QuitUiState") : (gameState, uiState), Pair);
    }

    [Fact]
    public void GoingBackToAPairStoredAsNone_IsLogged_AndStillPops()
    {
        // This controller is given no states, so every lookup fails and its current pair stays
        // empty.
        var empty = CoreFixture.Host(_ => new SceneObject("Empty").AddComponent<StatesController>());
        using var _ = empty;
        var bare = empty.Scene.RootObjects.Single(o => o.Name == "Empty").GetComponent<StatesController>()!;
        bare.GoToStates(StateNames.OnFootState, StateNames.OnFootUiState, true);
        // The missing pair is still pushed as one null entry, so both histories stay in step and
        // there is something to pop.
        Assert.Single(bare.GameStateStack);

        // Called directly instead of through Back, so that the request is aimed at this controller
        // only.
        bare.GoToPreviousGameAndUIState();

        Assert.Empty(bare.GameStateStack);
        Assert.Empty(bare.UiStateStack);
        Assert.Null(bare.CurrentGameState);
        Assert.True(fixture.LogSink.Contains(LogLevel.Warning, "no game state MainMenuState"));
        Assert.True(fixture.LogSink.Contains(LogLevel.Error, StateManager.NullStateError));
    }

    [Fact]
    public void BackMessage_StopsReachingTheControllerOnceItIsDestroyed()
    {
        Go(StateNames.OnFootState, StateNames.OnFootUiState);
        controller.GoToShopScreen();
        host.App.Destroy(controller.SceneObject);
        // Runs a frame so that the destruction has taken effect before the message is posted.
        host.RunFrames(1);

        Back();

        // The test still holds the destroyed controller and can read its states. Had it received
        // the message, the pair would have gone back to OnFoot.
        Assert.Equal(("GamePausedState", "ShopUiState"), Pair);
    }

    [Fact]
    public void GenericTransition_FindsStatesByClass_AndGoingBackInTheGameMachineOnlyLeavesTheUiHistory()
    {
        Go(StateNames.InCarState, StateNames.InCarUiState);
        Assert.Equal("InCarState", controller.InCarState?.GetType().Name);

        controller.GoToStates<TestStates.CharacterCustomizationState, TestStates.CharacterCustomizationUIState>(true);
        Assert.Equal(("CharacterCustomizationState", "CharacterCustomizationUIState"), Pair);

        // Pops only the game history, leaving it empty while the UI history keeps one entry.
        controller.GoToPreviousGameState();

        Assert.Equal(("InCarState", "CharacterCustomizationUIState"), Pair);
        Assert.Empty(controller.GameStateStack);
        Assert.Single(controller.UiStateStack);
        journal.Clear();
        // With the two histories uneven, a full Back must not use the leftover UI entry on its
        // own.
        Back();
        Assert.Empty(journal);
    }
}
