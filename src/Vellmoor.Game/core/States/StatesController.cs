using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Owns the game-state and UI-state machines, the two history stacks used for going back, and the named
/// transitions the rest of the game asks for. The scene hands it the state instances (<see cref="gameStates"/>,
/// <see cref="uiStates"/>) before it is created; it registers them when created and enters the main menu when it
/// starts. Each frame the current game state updates, then the current UI state.
/// </summary>
public sealed partial class StatesController : Component
{
    /// <summary>Game states to register, in registration order; set by the scene before creation.</summary>
    public List<IState> gameStates = [];

    /// <summary>UI states to register, in registration order; set by the scene before creation.</summary>
    public List<IState> uiStates = [];

    /// <summary>The interface's event system, whose selected control gamepad navigation moves; set by the scene.</summary>
    public EventSystem? eventSystem;

    /// <summary>Moves the pad's focus frame with the selection; without one the event system selects alone.</summary>
    public UI.HUDNavigationManager? hudNavigationManager;

    private readonly StateManager gameStateManager = new();
    private readonly StateManager uiStateManager = new();

    public StateManager GameStateManager => gameStateManager;

    public StateManager UiStateManager => uiStateManager;

    /// <summary>Game-state history; pushed and popped together with <see cref="UiStateStack"/>. Entries may be none.</summary>
    public Stack<IState?> GameStateStack { get; } = new();

    public Stack<IState?> UiStateStack { get; } = new();

    /// <summary>The game state that was current when gamepad HUD control was entered; none otherwise.</summary>
    public IState? StateBeforeHudControl { get; private set; }

    /// <summary>The registered in-car state, kept so the current car can be handed to it.</summary>
    public IState? InCarState { get; private set; }

    public IState? CurrentGameState => gameStateManager.CurrentState;

    public IState? CurrentUiState => uiStateManager.CurrentState;

    public bool IsInBuildMode => uiStateManager.IsCurrent(StateNames.BuildModeUiState);

    /// <summary>The current game state, or any state in the game history, is the in-car state: a restart must leave the car.</summary>
    public bool IsInCarOrInCarHistory =>
        gameStateManager.IsCurrent(StateNames.InCarState)
        || GameStateStack.Any(s => StateManager.IsOfClass(s, StateNames.InCarState));

    protected override void Awake()
    {
        if (buildStatesFromScene && gameStates.Count == 0 && uiStates.Count == 0)
        {
            BuildStates();
        }
        Register(gameStateManager, gameStates, StateNames.GameStateOrder, "game");
        Register(uiStateManager, uiStates, StateNames.UiStateOrder, "UI");
        InCarState = gameStateManager.FindState(StateNames.InCarState);
        GlobalHub.Connect(Messages.GoToPreviousGameAndUIState, GoToPreviousGameAndUIState);
    }

    private static void Register(StateManager manager, List<IState> given, IReadOnlyList<string> expected, string kind)
    {
        foreach (var state in given)
        {
            if (state is null)
            {
                Log.Warning($"StatesController: skipped an empty {kind} state entry.");
                continue;
            }
            manager.AddState(state);
        }
        foreach (var name in expected)
        {
            if (manager.FindState(name) is null)
            {
                Log.Warning($"StatesController: no {kind} state {name} is registered; requests for it are refused.");
            }
        }
    }

    protected override void Start()
    {
        gameStateManager.GoToState(StateNames.MainMenuState);
        uiStateManager.GoToState(StateNames.MainMenuUiState);
    }

    protected override void Update()
    {
        gameStateManager.CurrentState?.Update();
        uiStateManager.CurrentState?.Update();
        if (eventSystem is { IsAlive: true } events)
        {
            // In play the movement keys and the stick move the character: only menus and HUD control navigate.
            events.SendNavigationEvents = !PlayDrivesTheKeys;
        }
    }

    /// <summary>The HUD of play is up (on foot, in the car, build mode) and the game is not paused for HUD control.</summary>
    public bool PlayDrivesTheKeys =>
        (uiStateManager.IsCurrent(StateNames.OnFootUiState) || uiStateManager.IsCurrent(StateNames.InCarUiState)
            || uiStateManager.IsCurrent(StateNames.BuildModeUiState))
        && !gameStateManager.IsCurrent(StateNames.GamePausedState);

    protected override void OnDestroy() =>
        GlobalHub.Disconnect(Messages.GoToPreviousGameAndUIState, GoToPreviousGameAndUIState);

    /// <summary>Game machine to <typeparamref name="TGame"/>, then UI machine to <typeparamref name="TUi"/>; optionally pushes the current pair first.</summary>
    public void GoToStates<TGame, TUi>(bool backupPreviousStates) where TGame : IState where TUi : IState
    {
        BackUp(backupPreviousStates);
        gameStateManager.GoToState<TGame>();
        uiStateManager.GoToState<TUi>();
    }

    /// <summary>As the generic form, naming the state classes.</summary>
    public void GoToStates(string gameStateName, string uiStateName, bool backupPreviousStates)
    {
        BackUp(backupPreviousStates);
        gameStateManager.GoToState(gameStateName);
        uiStateManager.GoToState(uiStateName);
    }

    private void BackUp(bool backupPreviousStates)
    {
        if (!backupPreviousStates)
        {
            return;
        }
        // Both are pushed even when one is none, so the stacks always pop in pairs.
        GameStateStack.Push(gameStateManager.CurrentState);
        UiStateStack.Push(uiStateManager.CurrentState);
    }

    /// <summary>Back to the pair on top of the histories, then pops both; does nothing unless both have a top.</summary>
    public void GoToPreviousGameAndUIState()
    {
        if (GameStateStack.Count == 0 || UiStateStack.Count == 0)
        {
            return;
        }
        gameStateManager.GoToState(GameStateStack.Peek());
        uiStateManager.GoToState(UiStateStack.Peek());
        GameStateStack.Pop();
        UiStateStack.Pop();
    }

    /// <summary>Back to the game state on top of the game history (the UI history is untouched).</summary>
    public void GoToPreviousGameState()
    {
        if (GameStateStack.Count == 0)
        {
            return;
        }
        gameStateManager.GoToState(GameStateStack.Peek());
        GameStateStack.Pop();
    }

    public void EnterCharacterCustomization() =>
        GoToStates(StateNames.CharacterCustomizationState, StateNames.CharacterCustomizationUIState, true);

    public void EnterCarCustomization() =>
        GoToStates(StateNames.CarCustomizationState, StateNames.CarCustomizationUIState, true);

    public void ExitMainMenuUIState() => uiStateManager.GoToState(StateNames.OnFootUiState);

    public void ExitMainMenu() => gameStateManager.GoToState(StateNames.OnFootState);

    /// <summary>Pauses for gamepad HUD control, remembering the game state; the UI state and the histories stay.</summary>
    public void EnterHudControlState()
    {
        StateBeforeHudControl = gameStateManager.CurrentState;
        gameStateManager.GoToState(StateNames.GamePausedState);
    }

    /// <summary>Leaves the paused state for the state HUD control was entered from; only while paused.</summary>
    public void ExitHudControlState()
    {
        if (!gameStateManager.IsCurrent(StateNames.GamePausedState))
        {
            return;
        }
        // Paused through a screen rather than HUD control, there is nothing to return to: the request is refused
        // and logged, and the game stays paused.
        gameStateManager.GoToState(StateBeforeHudControl);
        StateBeforeHudControl = null;
    }

    public void ToggleBuildMode()
    {
        if (IsInBuildMode)
        {
            uiStateManager.GoToState(StateNames.OnFootUiState);
            return;
        }
        gameStateManager.GoToState(StateNames.OnFootState);
        uiStateManager.GoToState(StateNames.BuildModeUiState);
    }

    public void EnterFtue()
    {
        gameStateManager.GoToState(StateNames.FtueState);
        uiStateManager.GoToState(StateNames.FtueUiState);
    }

    /// <summary>The settings screen over play: only from on foot, in the car, the main menu or a paused screen.</summary>
    public void GoToSettingsScreen()
    {
        if (!gameStateManager.IsCurrent(StateNames.OnFootState) && !gameStateManager.IsCurrent(StateNames.InCarState)
            && !gameStateManager.IsCurrent(StateNames.MainMenuState)
            && !gameStateManager.IsCurrent(StateNames.GamePausedState))
        {
            return;
        }
        GoToStates(StateNames.GamePausedState, StateNames.SettingsUiState, true);
    }

    public void GoToShopScreen() => GoToStates(StateNames.GamePausedState, StateNames.ShopUiState, true);

    public void GoToMissionsScreen() => GoToStates(StateNames.GamePausedState, StateNames.MissionsUiState, true);

    /// <summary>
    /// The gamepad's options button: between the HUD and the paused game state, only while the on-foot or in-car
    /// HUD is shown. Neither the UI state nor the histories change.
    /// </summary>
    public void ToggleHudControlState()
    {
        if (!uiStateManager.IsCurrent(StateNames.OnFootUiState) && !uiStateManager.IsCurrent(StateNames.InCarUiState))
        {
            return;
        }
        if (gameStateManager.IsCurrent(StateNames.GamePausedState))
        {
            ExitHudControlState();
        }
        else
        {
            EnterHudControlState();
        }
    }

    /// <summary>Selects <paramref name="control"/> for gamepad navigation (none clears the selection), the pad's frame with it.</summary>
    public void SelectForNavigation(SceneObject? control)
    {
        if (hudNavigationManager is { IsAlive: true } navigation)
        {
            navigation.Select(control);
        }
        else if (eventSystem is { IsAlive: true } events)
        {
            events.SetSelected(control is { IsAlive: true } ? control : null);
        }
    }

    public void ClearNavigationSelection() => SelectForNavigation(null);

    /// <summary>Escape may open the quit screen: on foot or in the car, and not in build mode (the caller handles the cursor).</summary>
    public bool CanOpenQuitScreen =>
        (gameStateManager.IsCurrent(StateNames.OnFootState) || gameStateManager.IsCurrent(StateNames.InCarState))
        && !IsInBuildMode;

    /// <summary>The main menu is showing and start has not been pressed: Escape may offer to quit from there.</summary>
    public bool CanOfferQuitFromMenu =>
        gameStateManager.CurrentState is MainMenuState { TransitioningToExitState: false }
        && uiStateManager.IsCurrent(StateNames.MainMenuUiState);

    /// <summary>The mouse was captured when a screen paused play: going back to play captures it again.</summary>
    public bool RecaptureCursorOnReturn { get; set; }

    public void OpenQuitScreen()
    {
        if (CanOpenQuitScreen)
        {
            GoToStates(StateNames.GamePausedState, StateNames.QuitUiState, true);
        }
    }

    /// <summary>The development free-fly camera: in with the history pushed, out by going back.</summary>
    public void ToggleFreeFlyState()
    {
        if (gameStateManager.IsCurrent(StateNames.FreeFlyState))
        {
            GoToPreviousGameAndUIState();
        }
        else
        {
            GoToStates(StateNames.FreeFlyState, StateNames.EmptyUiState, true);
        }
    }

    /// <summary>
    /// The state side of a restart after death: both histories cleared, then on foot. The caller leaves the car first
    /// when <see cref="IsInCarOrInCarHistory"/> says so.
    /// </summary>
    public void ResetStatesForRestart()
    {
        GameStateStack.Clear();
        UiStateStack.Clear();
        gameStateManager.GoToState(StateNames.OnFootState);
        uiStateManager.GoToState(StateNames.OnFootUiState);
    }
}
