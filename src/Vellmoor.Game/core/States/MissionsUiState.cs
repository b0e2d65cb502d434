using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The mission window.</summary>
public sealed class MissionsUiState(StatesController states, Component? missionWindowPresenter,
    CommonUiPresenter? commonUiPresenter, SceneObject? settingsButton)
    : ScreenUiState(states, missionWindowPresenter, commonUiPresenter, settingsButton, hidesSettingsButton: true, freesCursor: true);
