using Vellmoor.Engine.Rendering;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The car customisation stage.</summary>
public sealed class CarCustomizationState(StatesController states, Camera? carCustomizationCamera,
    IPlayerControl? playerController, MainMenuCameraController? mainMenuCameraController, IPlayerCarControl? carControl)
    : CustomizationStageState(states, carCustomizationCamera, playerController, mainMenuCameraController, carControl);
