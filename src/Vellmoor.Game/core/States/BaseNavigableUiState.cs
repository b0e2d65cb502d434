using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// A UI state a gamepad can navigate: its default control is selected on entering when the game is paused or a
/// gamepad is connected, and again when a presenter says its controls changed (<c>ResetSelectedNavigableObject</c>).
/// Subclasses call <see cref="Enter"/> last in their own and <see cref="Exit"/> first (the main menu last).
/// </summary>
public abstract class BaseNavigableUiState(StatesController states) : IState
{
    private bool resetConnected;

    protected StatesController States { get; } = states;

    /// <summary>The control gamepad navigation selects first.</summary>
    public SceneObject? DefaultNavigableObject { get; protected set; }

    public virtual void Enter()
    {
        SetDefaultNavigableObject();
        if (States.GameStateManager.IsCurrent(StateNames.GamePausedState) || InputHelper.ControllerConnected)
        {
            SelectDefault();
        }
        if (!resetConnected)
        {
            GlobalHub.Connect(Messages.ResetSelectedNavigableObject, OnResetSelected);
            resetConnected = true;
        }
    }

    /// <summary>Each subclass names its default control here.</summary>
    public virtual void SetDefaultNavigableObject()
    {
    }

    public virtual void Exit()
    {
        States.ClearNavigationSelection();
        GlobalHub.Disconnect(Messages.ResetSelectedNavigableObject, OnResetSelected);
        resetConnected = false;
    }

    public virtual void TransitioningToState(IState nextState)
    {
    }

    public virtual void Update()
    {
    }

    /// <summary>Selects <see cref="DefaultNavigableObject"/> for gamepad navigation.</summary>
    public void SelectDefault() => States.SelectForNavigation(DefaultNavigableObject);

    /// <summary>
    /// A presenter changed its visible controls. The HUD states (on foot, in the car) select only while paused:
    /// otherwise a switch between keyboard and gamepad would select a HUD button that the submit key then presses.
    /// </summary>
    public void OnResetSelected()
    {
        if (States.GameStateManager.IsCurrent(StateNames.GamePausedState) || !SelectsOnlyWhilePaused)
        {
            SetDefaultNavigableObject();
            SelectDefault();
        }
    }

    /// <summary>True for the HUD states, whose gamepad drives the character unless the game is paused.</summary>
    protected virtual bool SelectsOnlyWhilePaused => false;

    /// <summary>
    /// Back in play from a screen that paused it with the mouse captured: capture it again, as it was, instead of
    /// waiting for a click that would also act in the game.
    /// </summary>
    protected void RecaptureAfterScreen()
    {
        if (States.RecaptureCursorOnReturn && !States.GameStateManager.IsCurrent(StateNames.GamePausedState))
        {
            States.RecaptureCursorOnReturn = false;
            CursorController.SetCursorLocked(true);
        }
    }

    /// <summary>A HUD state clears the selection unless paused, so the gamepad moves the character.</summary>
    protected void ClearSelectionUnlessPaused()
    {
        if (!States.GameStateManager.IsCurrent(StateNames.GamePausedState))
        {
            States.ClearNavigationSelection();
        }
    }
}
