using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The tutorial's screen. The common HUD is hidden too: its shop and missions buttons would open screens in the
/// middle of the tutorial, and going back from them would land in a tutorial state that was never pushed. The
/// screen indicators give way to the introduction's shots and come back as they were.
/// </summary>
public sealed class FtueUiState(Component? ftueUiPresenter, SceneObject? settingsButton,
    CommonUiPresenter? commonUiPresenter, SceneObject? indicatorsCanvas = null) : IState
{
    private bool indicatorsWereActive;

    public void Enter()
    {
        indicatorsWereActive = indicatorsCanvas is { IsAlive: true, ActiveSelf: true };
        Presenters.SetActive(indicatorsCanvas, false);
        Presenters.Switch(ftueUiPresenter, true);
        Presenters.SetActive(settingsButton, false);
        UiStateHelpers.CommonHud(commonUiPresenter, false);
        CursorController.AllowCursorLocking = false;
    }

    public void Exit()
    {
        Presenters.Switch(ftueUiPresenter, false);
        Presenters.SetActive(settingsButton, true);
        UiStateHelpers.CommonHud(commonUiPresenter, true);
        if (indicatorsWereActive)
        {
            Presenters.SetActive(indicatorsCanvas, true);
        }
    }

    public void TransitioningToState(IState nextState)
    {
    }

    public void Update()
    {
    }

}
