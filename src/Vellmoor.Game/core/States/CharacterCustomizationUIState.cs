using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The character customisation screen.</summary>
public sealed class CharacterCustomizationUIState(StatesController states, Component? characterCustomizationPresenter,
    CommonUiPresenter? commonUiPresenter, SceneObject? settingsButton)
    : ScreenUiState(states, characterCustomizationPresenter, commonUiPresenter, settingsButton, hidesSettingsButton: true,
        freesCursor: false);
