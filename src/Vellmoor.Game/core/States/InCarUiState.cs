/*
 * Shows the car's touch controls in Enter, hides them in Exit, and permits cursor locking for the
 * drive. It also gives the navigation base class a default control and the rule for when that
 * control may be selected.
 */
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The driving HUD: the common HUD, the car's touch controls on phones, the cursor may lock.</summary>
public sealed class InCarUiState : BaseNavigableUiState
{
    private readonly IMobileControls? mobileControlsPresenter;
    private readonly CommonUiPresenter? commonUiPresenter;

    public InCarUiState(StatesController states, IMobileControls? mobileControlsPresenter, CommonUiPresenter? commonUiPresenter)
        : base(states)
    {
        this.mobileControlsPresenter = mobileControlsPresenter;
        this.commonUiPresenter = commonUiPresenter;
        // Both sets start hidden, before the first Enter can show the car's.
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: false, car: false);
    }

    public override void Enter()
    {
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: false, car: true);
        base.Enter();
        CursorController.AllowCursorLocking = true;
        ClearSelectionUnlessPaused();
        RecaptureAfterScreen();
    }

    public override void SetDefaultNavigableObject() => DefaultNavigableObject = commonUiPresenter?.MissionsButtonObject;

    /// <summary>
    /// GamePausedState calls SelectDefault on this HUD as it is entered, so gamepad selection
    /// belongs to the pause, not to driving.
    /// </summary>
    protected override bool SelectsOnlyWhilePaused => true;

    public override void Exit()
    {
        base.Exit();
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: false, car: false);
    }
}
