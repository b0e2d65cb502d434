using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The quit confirmation. The cursor may not lock over it, or gamepad input would capture the mouse.</summary>
public sealed class QuitUiState(QuitUiPresenter? quitUiPresenter) : IState
{
    public void Enter()
    {
        Presenters.Switch(quitUiPresenter, true);
        CursorController.AllowCursorLocking = false;
        CursorController.SetCursorLocked(false);
    }

    public void Exit() => Presenters.Switch(quitUiPresenter, false);

    public void TransitioningToState(IState nextState)
    {
    }

    public void Update()
    {
    }
}
