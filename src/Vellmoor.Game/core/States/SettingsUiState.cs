using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The settings screen.</summary>
public sealed class SettingsUiState(StatesController states, Component? settingsUiPresenter, SceneObject? settingsButton,
    CommonUiPresenter? commonUiPresenter)
    : ScreenUiState(states, settingsUiPresenter, commonUiPresenter, settingsButton, hidesSettingsButton: true, freesCursor: true);
