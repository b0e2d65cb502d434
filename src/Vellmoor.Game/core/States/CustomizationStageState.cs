using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// A customisation stage (character or car), always entered with the history pushed: the stage's camera renders,
/// and what was in view before (the player, the menu camera, the car camera) is put away and restored on leaving.
/// </summary>
public abstract class CustomizationStageState(StatesController states, Camera? stageCamera, IPlayerControl? playerController,
    MainMenuCameraController? mainMenuCameraController, IPlayerCarControl? carControl) : GameStateBase(states)
{
    private readonly List<SceneObject> switchedOff = [];

    protected Camera? StageCamera => stageCamera;

    public override void Enter()
    {
        switchedOff.Clear();
        if (!HistoryHas(StateNames.MainMenuState))
        {
            playerController?.Root.SetActive(false);
        }
        else if (mainMenuCameraController is { IsAlive: true } menu && menu.SceneObject.ActiveSelf)
        {
            SwitchOff(menu.SceneObject);
        }
        if (HistoryHas(StateNames.InCarState) && carControl?.CameraObject is { ActiveSelf: true } carCamera)
        {
            SwitchOff(carCamera);
        }
        SetMainCamera(stageCamera);
        CursorController.SetCursorLocked(false);
        if (stageCamera is { IsAlive: true })
        {
            stageCamera.SceneObject.SetActive(true);
        }
    }

    public override void Exit()
    {
        playerController?.Root.SetActive(true);
        if (stageCamera is { IsAlive: true })
        {
            stageCamera.SceneObject.SetActive(false);
        }
        // Going back to a screen opened over the menu (or the car) finds its camera as it left it.
        foreach (var obj in switchedOff)
        {
            if (obj.IsAlive)
            {
                obj.SetActive(true);
            }
        }
        switchedOff.Clear();
    }

    private void SwitchOff(SceneObject obj)
    {
        obj.SetActive(false);
        switchedOff.Add(obj);
    }
}
