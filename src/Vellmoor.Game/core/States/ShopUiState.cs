using Vellmoor.Engine.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>The shop screen.</summary>
public sealed class ShopUiState(StatesController states, Component? shopPresenter, CommonUiPresenter? commonUiPresenter)
    : ScreenUiState(states, shopPresenter, commonUiPresenter, null, hidesSettingsButton: false, freesCursor: true);
