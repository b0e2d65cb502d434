using Vellmoor.Engine.Physics;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Player;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// The main menu: the menu camera looks at the player seated on the bench, with the vignette on and no slow
/// motion. Start moves the camera into the player's and hands over to on-foot play (or opens the tutorial first).
/// </summary>
public sealed class MainMenuState : GameStateBase
{
    private readonly MainMenuCameraController? mainMenuCameraController;
    private readonly IPlayerControl? playerController;
    private readonly ISloMoControl? sloMoManager;
    private readonly PostFxManager? postFxManager;
    private readonly Selectable?[] screenButtons;
    private readonly Collider? startingBenchCollider;
    private bool originalSloMoManagerTriggerAfterCollision = true;
    private bool leavingForPause;

    public MainMenuState(StatesController states, MainMenuCameraController? mainMenuCameraController,
        IPlayerControl? playerController, ISloMoControl? sloMoManager, PostFxManager? postFxManager,
        Selectable? shopButton, Selectable? settingsButton, Selectable? buildButton, Selectable? missionsButton,
        Collider? startingBenchCollider)
        : base(states)
    {
        this.mainMenuCameraController = mainMenuCameraController;
        this.playerController = playerController;
        this.sloMoManager = sloMoManager;
        this.postFxManager = postFxManager;
        screenButtons = [shopButton, settingsButton, buildButton, missionsButton];
        this.startingBenchCollider = startingBenchCollider;
        // For the whole scene: the start button and the end of the tutorial post it.
        GlobalHub.Connect(Messages.StartGameRequested, OnStartGameRequested);
    }

    /// <summary>The camera is moving from the menu to the player after start was pressed.</summary>
    public bool TransitioningToExitState { get; private set; }

    public override void Enter()
    {
        if (postFxManager is not null)
        {
            postFxManager.VignetteEnabled = true;
        }
        if (mainMenuCameraController is { IsAlive: true } menuCamera)
        {
            menuCamera.SceneObject.SetActive(true);
            if (menuCamera.Camera is { } camera)
            {
                camera.Enabled = true;
            }
        }
        if (playerController is not null)
        {
            playerController.Root.SetActive(true);
            playerController.SetInputEnabled(false);
            playerController.SetReadyForAnimation(true);
            // The menu camera shows the seated player from the front; the player's own camera, drawn after it, would
            // cover that view with its own from behind the bench. It comes back when play begins on foot.
            if (playerController.CurrentCamera is { IsAlive: true } playerCamera)
            {
                playerCamera.Enabled = false;
            }
        }
        if (sloMoManager is not null)
        {
            originalSloMoManagerTriggerAfterCollision = sloMoManager.TriggerSloMoAfterCollision;
            sloMoManager.TriggerSloMoAfterCollision = false;
        }
        SetMainCamera(mainMenuCameraController?.Camera);
        CursorController.SetCursorLocked(false);
        if (startingBenchCollider is { IsAlive: true })
        {
            startingBenchCollider.Enabled = false;
        }
    }

    public override void Exit()
    {
        // A screen opened over the menu keeps the vignette: the menu is still behind it.
        if (postFxManager is not null && !leavingForPause)
        {
            postFxManager.VignetteEnabled = false;
        }
        if (sloMoManager is not null)
        {
            sloMoManager.TriggerSloMoAfterCollision = originalSloMoManagerTriggerAfterCollision;
        }
    }

    public override void TransitioningToState(IState nextState)
    {
        leavingForPause = StateManager.IsOfClass(nextState, StateNames.GamePausedState);
        if (!leavingForPause && mainMenuCameraController is { IsAlive: true } menuCamera)
        {
            menuCamera.SceneObject.SetActive(false);
        }
    }

    public override void Update()
    {
        if (TransitioningToExitState)
        {
            return;
        }
        if (InputHelper.P_KeyDown)
        {
            GlobalHub.Post(Messages.GoToShopScreen);
        }
        if (InputHelper.ToggleUIControl)
        {
            GlobalHub.Post(Messages.ToggleHudJoystickControlState);
        }
        if (InputHelper.G_KeyDown && !InputHelper.LeftShift_Key)
        {
            GlobalHub.Post(Messages.GoToSettingsScreen);
        }
    }

    /// <summary>
    /// Start: the tutorial when it was never finished, else the camera glides to the player and play begins when it
    /// lands. A request while the menu is not current or the glide already runs is ignored, so a double press
    /// starts the game once.
    /// </summary>
    public void OnStartGameRequested()
    {
        if (!ReferenceEquals(States.CurrentGameState, this) || TransitioningToExitState)
        {
            return;
        }
        if (!PersistentData.FtueCompleted.CurrentValue)
        {
            States.EnterFtue();
            return;
        }
        StartPlay();
    }

    /// <summary>
    /// Play without the tutorial: the camera glides to the player and on-foot play begins when it lands. Ignored
    /// unless the menu is current and no glide runs already.
    /// </summary>
    public void StartPlay()
    {
        if (!ReferenceEquals(States.CurrentGameState, this) || TransitioningToExitState)
        {
            return;
        }
        GlobalHub.Post(Messages.StartGame);
        playerController?.StandUp();
        postFxManager?.FadeOutVignette();
        if (mainMenuCameraController is { IsAlive: true } menuCamera)
        {
            menuCamera.AnimateToPlayerCamera(OnFinishAnimation);
        }
        States.ExitHudControlState();
        States.ExitMainMenuUIState();
        TransitioningToExitState = true;
        SetScreenButtonsInteractable(false);
        CursorController.SetCursorLocked(true);
        if (mainMenuCameraController is not { IsAlive: true })
        {
            OnFinishAnimation();
        }
    }

    /// <summary>The camera arrived: the buttons work again, the bench is solid, and on-foot play begins.</summary>
    public void OnFinishAnimation()
    {
        TransitioningToExitState = false;
        SetScreenButtonsInteractable(true);
        if (startingBenchCollider is { IsAlive: true })
        {
            startingBenchCollider.Enabled = true;
        }
        States.ExitMainMenu();
    }

    private void SetScreenButtonsInteractable(bool interactable)
    {
        foreach (var button in screenButtons)
        {
            if (button is { IsAlive: true })
            {
                button.Interactable = interactable;
            }
        }
    }
}
