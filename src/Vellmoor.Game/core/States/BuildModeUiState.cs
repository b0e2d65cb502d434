using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Build mode over on-foot play: the build screen, only the money of the common HUD, the cursor freed (and
/// lockable again), and Interact placing the selected object while the cursor is locked.
/// </summary>
public sealed class BuildModeUiState(StatesController states, Component? buildUiPresenter, CommonUiPresenter? commonUiPresenter,
    IMobileControls? mobileControlsPresenter) : BaseNavigableUiState(states)
{
    public override void Enter()
    {
        Presenters.Switch(buildUiPresenter, true);
        UiStateHelpers.CommonHud(commonUiPresenter, false);
        Presenters.SetActive(commonUiPresenter?.MoneyParent, true);
        CursorController.SetCursorLocked(false);
        CursorController.AllowCursorLocking = true;
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: true, car: false);
        base.Enter();
    }

    public override void SetDefaultNavigableObject() => DefaultNavigableObject = UiStateHelpers.DefaultOf(buildUiPresenter);

    public override void Exit()
    {
        base.Exit();
        Presenters.Switch(buildUiPresenter, false);
        UiStateHelpers.CommonHud(commonUiPresenter, true);
        UiStateHelpers.TouchControls(mobileControlsPresenter, character: false, car: false);
    }

    public override void Update()
    {
        if (InputHelper.Interact && (!UiStateHelpers.WithCursor || CursorController.IsLocked))
        {
            GlobalHub.Post(Messages.BuildButtonClicked);
        }
    }
}
