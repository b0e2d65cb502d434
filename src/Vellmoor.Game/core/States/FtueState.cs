using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The first-time tutorial: its camera renders (and is the main camera, so the population sees from it); when the
/// tutorial hub says it is over, the flag is stored and play starts without another press.
/// </summary>
public sealed class FtueState(StatesController states, Camera? ftueCamera, Component? miniTutorialUiPresenter)
    : GameStateBase(states)
{
    public override void Enter()
    {
        if (ftueCamera is { IsAlive: true })
        {
            ftueCamera.SceneObject.SetActive(true);
            ftueCamera.Enabled = true;
            SetMainCamera(ftueCamera);
        }
        MessageHubs.Ftue.Connect(FtueMessage.ExitFtue, OnExitFtue);
    }

    public override void Exit()
    {
        if (ftueCamera is { IsAlive: true })
        {
            ftueCamera.Enabled = false;
            ftueCamera.SceneObject.SetActive(false);
        }
        MessageHubs.Ftue.Disconnect(FtueMessage.ExitFtue, OnExitFtue);
    }

    public void OnExitFtue()
    {
        PersistentData.FtueCompleted.CurrentValue = true;
        States.GoToStates(StateNames.MainMenuState, StateNames.FtueUiState, false);
        GlobalHub.Post(Messages.StartGameRequested);
        Presenters.Switch(miniTutorialUiPresenter, true);
    }
}
