/*
 * Turns the player's body, camera and input on for walking, then polls the keys each frame. Keys
 * act in two ways: camera, weapon and build mode are called directly, while screens, ads and
 * entering a car are posted to GlobalHub for other code to handle. The hub connections made in
 * Enter last until Exit, but the car door one, made in the constructor, outlasts both. Between
 * Enter and Exit, cursor lock changes decide again whether the player takes input.
 */
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Play on foot: the player's camera renders and the player takes input (on desktop only once the cursor is locked,
/// or with a gamepad connected). The keys open the screens, switch build mode, camera and weapon.
/// </summary>
public sealed class OnFootState : GameStateBase
{
    private readonly IPlayerControl? playerController;

    public OnFootState(StatesController states, IPlayerControl? playerController)
        : base(states)
    {
        this.playerController = playerController;
        // For the whole scene, so the door is known whenever this state runs.
        GlobalHub.Connect<bool>(Messages.PlayerCanEnterCar, canEnter => PlayerAtCarDoor = canEnter);
    }

    /// <summary>A subway trip's screen fade is in progress: every key waits for it.</summary>
    public bool ScreenFading { get; private set; }

    public override void Enter()
    {
        // Without a player nothing gets connected, and Exit returns on the same test, so connects
        // and disconnects stay paired.
        if (playerController is null)
        {
            return;
        }
        playerController.Root.SetActive(true);
        // When this test fails, input is left as it was, which is off after an earlier Exit;
        // OnCursorLockStateChanged turns it on once the cursor locks.
        if (!PlatformWithCursor || CursorController.IsLocked || InputHelper.ControllerConnected)
        {
            playerController.SetCameraInputEnabled(true);
            playerController.SetInputEnabled(true);
        }
        // This call and the next undo MainMenuState.Enter, which disabled the player's camera and
        // readied the body for the bench animation.
        playerController.EnableCamera();
        playerController.SetReadyForAnimation(false);
        SetMainCamera(playerController.CurrentCamera);
        GlobalHub.Connect(Messages.CursorLockStateChanged, OnCursorLockStateChanged);
        GlobalHub.Connect(Messages.ChangeCameraButtonClicked, playerController.ChangeCamera);
        GlobalHub.Connect(Messages.ScreenFadeOutIn, OnScreenFadeOutIn);
        GlobalHub.Connect(Messages.ScreenFadeInComplete, OnScreenFadeInComplete);
    }

    public override void Exit()
    {
        if (playerController is null)
        {
            return;
        }
        // Only input stops here and the player's root stays active; InCarState deactivates it in
        // its own Enter.
        playerController.SetCameraInputEnabled(false);
        playerController.SetInputEnabled(false);
        GlobalHub.Disconnect(Messages.CursorLockStateChanged, OnCursorLockStateChanged);
        GlobalHub.Disconnect(Messages.ChangeCameraButtonClicked, playerController.ChangeCamera);
        GlobalHub.Disconnect(Messages.ScreenFadeOutIn, OnScreenFadeOutIn);
        GlobalHub.Disconnect(Messages.ScreenFadeInComplete, OnScreenFadeInComplete);
    }

    private void OnScreenFadeOutIn() => ScreenFading = true;

    private void OnScreenFadeInComplete() => ScreenFading = false;

    private void OnCursorLockStateChanged()
    {
        if (!PlatformWithCursor || playerController is null)
        {
            return;
        }
        // Freeing the cursor with no gamepad connected gives false and stops both movement and
        // look; with one connected, both stay on.
        var enabled = CursorController.IsLocked || InputHelper.ControllerConnected;
        playerController.SetCameraInputEnabled(enabled);
        playerController.SetInputEnabled(enabled);
    }

    public override void Update()
    {
        if (ScreenFading)
        {
            return;
        }
        if (InputHelper.C_KeyDown)
        {
            playerController?.ChangeCamera();
        }
        if (InputHelper.B_KeyDown)
        {
            States.ToggleBuildMode();
        }
        if (InputHelper.P_KeyDown)
        {
            GlobalHub.Post(Messages.GoToShopScreen);
        }
        if (InputHelper.M_KeyDown)
        {
            GlobalHub.Post(Messages.GoToMissionsScreen);
        }
        if (InputHelper.ToggleUIControl)
        {
            GlobalHub.Post(Messages.ToggleHudJoystickControlState);
        }
        if (InputHelper.G_KeyDown && !InputHelper.LeftShift_Key)
        {
            GlobalHub.Post(Messages.GoToSettingsScreen);
        }
        if (InputHelper.R_KeyDown)
        {
            playerController?.ChangeWeapon();
        }
        if (PlatformWithAds)
        {
            if (InputHelper.Alpha1_KeyDown)
            {
                GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
            }
            if (InputHelper.Alpha2_KeyDown)
            {
                GlobalHub.Post(Messages.TriggerRewardedAdForSpeedBoost);
            }
            if (InputHelper.Alpha3_KeyDown)
            {
                GlobalHub.Post(Messages.TriggerRewardedAdForMoneyPickupBoost);
            }
        }
        // Where there is a cursor, standing at the door is not enough: with the cursor free and no
        // controller in use, Interact is ignored, whereas an XBox or Playstation controller
        // passes. The "or" belongs to the type pattern, so both types are tested inside the
        // parentheses and still need PlayerAtCarDoor.
        if (InputHelper.Interact && PlayerAtCarDoor && (!PlatformWithCursor || CursorController.IsLocked
            || InputHelper.CurrentControllerType is ControllerType.XBox or ControllerType.Playstation))
        {
            GlobalHub.Post(Messages.EnterCarButtonClicked);
        }
    }

    /// <summary>The player stands in a car door's trigger (told by <c>PlayerCanEnterCar</c>).</summary>
    public bool PlayerAtCarDoor { get; private set; }
}
