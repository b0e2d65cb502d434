/*
 * Runs the character customisation stage on top of the shared stage behaviour, which receives the
 * camera and the player, menu and car controls. Entering announces the stage and switches the
 * rotation component on; leaving switches it off, so it is enabled by this state only during the
 * stage.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The character customisation stage: its camera, the turning preview, and the previewed outfits unloaded after.</summary>
public sealed class CharacterCustomizationState(StatesController states, Camera? characterCustomizationCamera,
    IPlayerControl? playerController, MainMenuCameraController? mainMenuCameraController, IPlayerCarControl? carControl,
    Component? rotationController)
    : CustomizationStageState(states, characterCustomizationCamera, playerController, mainMenuCameraController, carControl)
{
    public override void Enter()
    {
        base.Enter();
        GlobalHub.Post(Messages.CharacterCustomizationStateEntered);
        if (rotationController is { IsAlive: true })
        {
            rotationController.Enabled = true;
        }
    }

    public override void Exit()
    {
        base.Exit();
        // Tested again because the component can be destroyed between Enter and Exit; null fails
        // the pattern too.
        if (rotationController is { IsAlive: true })
        {
            rotationController.Enabled = false;
        }
    }
}
