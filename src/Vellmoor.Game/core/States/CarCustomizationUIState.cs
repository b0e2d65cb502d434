using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The car customisation screen.</summary>
public sealed class CarCustomizationUIState(StatesController states, Component? carCustomizationPresenter,
    CommonUiPresenter? commonUiPresenter, SceneObject? settingsButton)
    : ScreenUiState(states, carCustomizationPresenter, commonUiPresenter, settingsButton, hidesSettingsButton: true,
        freesCursor: false);
