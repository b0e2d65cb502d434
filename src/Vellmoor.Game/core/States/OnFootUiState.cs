/*
 * Switches the player HUD and the character touch controls on at entry and off at exit, and allows
 * cursor locking again for play.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Core.States;

/// <summary>The on-foot HUD: the player's HUD shown, the cursor may lock, and a gamepad drives the character, not the HUD.</summary>
public sealed class OnFootUiState(StatesController states, Component? playerUiPresenter, IMobileControls? mobileControlsPresenter)
    : BaseNavigableUiState(states)
{
    public override void Enter()
    {
        // Switch checks for a missing presenter itself; this test guards the direct SceneObject
        // access.
        if (playerUiPresenter is { IsAlive: true })
        {
            playerUiPresenter.SceneObject.SetActive(true);
            Presenters.Switch(playerUiPresenter, true);
        }
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: true, car: false);
        base.Enter();
        // QuitUiState clears this flag and its Exit does not restore it, so returning to play has
        // to set it again.
        CursorController.AllowCursorLocking = true;
        ClearSelectionUnlessPaused();
        RecaptureAfterScreen();
    }

    public override void SetDefaultNavigableObject() => DefaultNavigableObject = UiStateHelpers.DefaultOf(playerUiPresenter);

    protected override bool SelectsOnlyWhilePaused => true;

    public override void Exit()
    {
        base.Exit();
        Presenters.Switch(playerUiPresenter, false);
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: false, car: false);
    }
}
