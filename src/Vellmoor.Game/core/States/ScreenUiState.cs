using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// A full-screen menu over play (settings, shop, missions, a customisation screen): the common HUD hidden, the
/// screen's presenter shown, the cursor free and never locked, and optionally the HUD's settings button hidden.
/// </summary>
public abstract class ScreenUiState(StatesController states, Component? presenter, CommonUiPresenter? commonUiPresenter,
    SceneObject? settingsButton, bool hidesSettingsButton, bool freesCursor) : BaseNavigableUiState(states)
{
    protected Component? Presenter => presenter;

    public override void Enter()
    {
        UiStateHelpers.CommonHud(commonUiPresenter, false);
        Presenters.Switch(presenter, true);
        if (freesCursor)
        {
            CursorController.SetCursorLocked(false);
        }
        CursorController.AllowCursorLocking = false;
        if (hidesSettingsButton)
        {
            Presenters.SetActive(settingsButton, false);
        }
        base.Enter();
    }

    public override void SetDefaultNavigableObject() => DefaultNavigableObject = UiStateHelpers.DefaultOf(presenter);

    public override void Exit()
    {
        base.Exit();
        UiStateHelpers.CommonHud(commonUiPresenter, true);
        Presenters.Switch(presenter, false);
        if (hidesSettingsButton)
        {
            Presenters.SetActive(settingsButton, true);
        }
    }
}
