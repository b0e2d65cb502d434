using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Every screen opened over play, and gamepad HUD control: game time stands still (slow motion off first), the
/// player takes no input, the picture turns black and white and the paused label shows.
/// </summary>
public sealed class GamePausedState(StatesController states, Application app, CommonUiPresenter? _commonUiPresenter,
    IPlayerControl? _playerController, ISloMoControl? _slomoManager, PostFxManager? postFxManager)
    : GameStateBase(states)
{
    public override void Enter()
    {
        States.RecaptureCursorOnReturn = CursorController.IsLocked;
        if (_slomoManager is not null)
        {
            if (_slomoManager.SloMoActive)
            {
                _slomoManager.ToggleSloMo();
            }
            _slomoManager.Enabled = false;
        }
        app.Time.TimeScale = 0f;
        _playerController?.SetInputEnabled(false);
        if (HistoryTopIsPlay)
        {
            GlobalHub.Post(Messages.PausedGameplay);
        }
        _commonUiPresenter?.SetPausedTextVisible(true);
        if (postFxManager is not null)
        {
            postFxManager.BlackAndWhiteEnabled = true;
        }
        if (States.CurrentUiState is BaseNavigableUiState hud
            && (StateManager.IsOfClass(hud, StateNames.OnFootUiState) || StateManager.IsOfClass(hud, StateNames.InCarUiState)))
        {
            hud.SelectDefault();
        }
    }

    public override void Exit()
    {
        if (HistoryTopIsPlay)
        {
            GlobalHub.Post(Messages.ContinueGameplay);
        }
        if (_slomoManager is not null)
        {
            _slomoManager.Enabled = true;
        }
        app.Time.TimeScale = 1f;
        _commonUiPresenter?.SetPausedTextVisible(false);
        States.ClearNavigationSelection();
        if (postFxManager is not null)
        {
            postFxManager.BlackAndWhiteEnabled = false;
        }
    }

    public override void Update()
    {
        if (InputHelper.ToggleUIControl)
        {
            GlobalHub.Post(Messages.ToggleHudJoystickControlState);
        }
    }

    /// <summary>The history has a top and it is not the main menu: pausing interrupts play, not the menu.</summary>
    private bool HistoryTopIsPlay =>
        States.GameStateStack.Count > 0 && !StateManager.IsOfClass(States.GameStateStack.Peek(), StateNames.MainMenuState);
}
