using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The main menu's screen: the menu panel and the controls help, with the common HUD hidden and the cursor free.</summary>
public sealed class MainMenuUiState(StatesController states, MainMenuUiPresenter? mainMenuUiPresenter,
    CommonUiPresenter? commonUiPresenter, Component? controlsUiPresenter) : BaseNavigableUiState(states)
{
    public override void Enter()
    {
        UiStateHelpers.CommonHud(commonUiPresenter, false);
        // Hidden explicitly too: the HUD may never have been on, and its parts start visible.
        commonUiPresenter?.HideHud();
        Presenters.Switch(mainMenuUiPresenter, true);
        Presenters.SetObjectActive(controlsUiPresenter, true);
        CursorController.AllowCursorLocking = false;
        base.Enter();
    }

    public override void SetDefaultNavigableObject() =>
        DefaultNavigableObject = mainMenuUiPresenter?.DefaultNavigableObject;

    public override void Exit()
    {
        Presenters.Switch(mainMenuUiPresenter, false);
        UiStateHelpers.CommonHud(commonUiPresenter, true);
        Presenters.SetObjectActive(controlsUiPresenter, false);
        base.Exit();
    }
}
