using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The main menu's screen: the menu panel and the controls help, with the common HUD hidden and the cursor free. The
/// screen indicators wait until play: a marker floating over the park behind the menu reads as part of the menu.
/// </summary>
public sealed class MainMenuUiState(StatesController states, MainMenuUiPresenter? mainMenuUiPresenter,
    CommonUiPresenter? commonUiPresenter, Component? controlsUiPresenter, SceneObject? indicatorsCanvas = null)
    : BaseNavigableUiState(states)
{
    private bool indicatorsWereActive;

    public override void Enter()
    {
        indicatorsWereActive = indicatorsCanvas is { IsAlive: true, ActiveSelf: true };
        Presenters.SetActive(indicatorsCanvas, false);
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
        if (indicatorsWereActive)
        {
            Presenters.SetActive(indicatorsCanvas, true);
        }
        base.Exit();
    }
}
