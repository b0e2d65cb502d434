/*
 * Swaps the rendering camera for the free-fly one in Enter and undoes the object switches in Exit.
 * Two fields carry what Exit needs between the calls: the camera that was main and, if it was the
 * car's, the car camera object. Without a live free-fly camera Enter changes nothing, so both
 * fields stay null and Exit restores nothing.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Boot;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The development free-fly camera: it takes over from wherever the main camera was, with the cursor free and
/// never locked; leaving brings the previous camera back.
/// </summary>
public sealed class FreeFlyState(StatesController states, Camera? freeFlyCamera, IPlayerCarControl? carControl)
    : GameStateBase(states)
{
    private Camera? previousCamera;
    private SceneObject? previousCarCamera;

    public override void Enter()
    {
        if (freeFlyCamera is not { IsAlive: true } fly)
        {
            return;
        }
        // Read before SetMainCamera below replaces it; read later, it would be the free-fly camera
        // itself.
        var main = GameController.Instance?.mainCamera;
        if (main is { IsAlive: true })
        {
            fly.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        }
        previousCamera = main;
        SetMainCamera(fly);
        fly.SceneObject.SetActive(true);
        // When the free-fly camera was already main, switching off the previous one would switch
        // off the camera just activated.
        if (previousCamera is { IsAlive: true } previous && !ReferenceEquals(previous, fly))
        {
            previous.SceneObject.SetActive(false);
            if (carControl?.Camera is { } carCamera && ReferenceEquals(carCamera, previous) && carControl.CameraObject is { } carObject)
            {
                previousCarCamera = carObject;
                carObject.SetActive(false);
            }
        }
        CursorController.SetCursorLocked(false);
        CursorController.AllowCursorLocking = false;
    }

    public override void Exit()
    {
        if (freeFlyCamera is { IsAlive: true } fly)
        {
            fly.SceneObject.SetActive(false);
        }
        if (previousCamera is { IsAlive: true } previous)
        {
            previous.SceneObject.SetActive(true);
        }
        if (previousCarCamera is { IsAlive: true } car)
        {
            car.SetActive(true);
        }
        previousCamera = null;
        previousCarCamera = null;
    }
}
