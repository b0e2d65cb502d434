using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Driving: the car camera renders, the car takes control (on desktop only once the cursor is locked), its engine
/// runs and it is registered as the player's vehicle; the player's body is hidden.
/// </summary>
public sealed class InCarState(StatesController states, IPlayerControl? playerController, IPlayerCarControl? carControl)
    : GameStateBase(states)
{
    public IPlayerCarControl? CarControl => carControl;

    /// <summary>Hands the car named by <c>SetCurrentCar</c> to the car camera.</summary>
    public void SetCarController(object car) => carControl?.SetCarController(car);

    public void DisableAll() => carControl?.DisableAll();

    public override void Enter()
    {
        if (carControl is not null)
        {
            carControl.ActivateCamera();
            carControl.TakeControl(!PlatformWithCursor || CursorController.IsLocked);
            SetMainCamera(carControl.Camera);
        }
        playerController?.Root.SetActive(false);
        GlobalHub.Connect(Messages.CursorLockStateChanged, OnCursorLockStateChanged);
        GlobalHub.Connect(Messages.ChangeCameraButtonClicked, ChangeCameraView);
    }

    public override void Exit()
    {
        DisableAll();
        GlobalHub.Disconnect(Messages.CursorLockStateChanged, OnCursorLockStateChanged);
        GlobalHub.Disconnect(Messages.ChangeCameraButtonClicked, ChangeCameraView);
    }

    public override void TransitioningToState(IState nextState)
    {
        // A screen opened from the car keeps it registered; only going on foot lets it go.
        if (StateManager.IsOfClass(nextState, StateNames.OnFootState))
        {
            carControl?.UnregisterPlayerVehicle();
        }
    }

    private void ChangeCameraView() => carControl?.ChangeCameraView();

    private void OnCursorLockStateChanged()
    {
        if (PlatformWithCursor)
        {
            carControl?.SetControllable(CursorController.IsLocked || InputHelper.ControllerInputActive);
        }
    }

    public override void Update()
    {
        if (InputHelper.C_KeyDown)
        {
            ChangeCameraView();
        }
        if (InputHelper.P_KeyDown)
        {
            GlobalHub.Post(Messages.GoToShopScreen);
        }
        if (InputHelper.ToggleUIControl)
        {
            GlobalHub.Post(Messages.ToggleHudJoystickControlState);
        }
        if (InputHelper.M_KeyDown)
        {
            GlobalHub.Post(Messages.GoToMissionsScreen);
        }
        if (InputHelper.G_KeyDown && !InputHelper.LeftShift_Key)
        {
            GlobalHub.Post(Messages.GoToSettingsScreen);
        }
        if (PlatformWithAds && InputHelper.Alpha1_KeyDown)
        {
            GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        }
        if (InputHelper.Interact && (!PlatformWithCursor || CursorController.IsLocked))
        {
            GlobalHub.Post(Messages.EnterCarButtonClicked);
        }
    }
}
