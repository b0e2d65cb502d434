/*
 * Builds the state instances that both machines run, handing each the scene references it works
 * with. Awake calls BuildStates only when buildStatesFromScene is set and both lists are empty,
 * then registers the two lists in order. The references are passed at construction, so they have
 * to be assigned before Awake: assigning a field later does not replace what a state was already
 * given.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Core.States;

public sealed partial class StatesController
{
    /// <summary>Build the game's own states from the references below (the game scene); otherwise the lists are given.</summary>
    public bool buildStatesFromScene;

    // Scene references, used only to build the states; any may be missing (its state then skips that part).
    public ISloMoControl? sloMoManager;
    public IPlayerControl? playerController;
    public IPlayerCarControl? carControl;
    public Component? shopPresenter;
    public QuitUiPresenter? quitUiPresenter;
    public Component? characterCustomizationPresenter;
    public Component? carCustomizationPresenter;
    public Component? missionWindowPresenter;
    public MainMenuUiPresenter? mainMenuUiPresenter;
    public Component? playerUiPresenter;
    public Component? buildUiPresenter;
    /// <summary>
    /// Shared by the paused game state and most UI states. ScreenUiState turns the common HUD off
    /// on Enter and on again on Exit.
    /// </summary>
    public CommonUiPresenter? commonUiPresenter;
    public Component? controlsUiPresenter;
    public Component? settingsUiPresenter;
    public Component? miniTutorialUiPresenter;
    public IMobileControls? mobileControlsPresenter;
    public MainMenuCameraController? mainMenuCameraController;
    public Camera? characterCustomizationCamera;
    public Camera? carCustomizationCamera;
    public Camera? ftueCamera;
    public Camera? freeFlyCamera;
    public Selectable? shopButton;
    /// <summary>
    /// Held as the object because ScreenUiState toggles whether it is active; MainMenuState is
    /// given its Selectable component instead, or null when no button is assigned.
    /// </summary>
    public SceneObject? settingsButton;
    public Selectable? buildButton;
    public Selectable? missionsButton;
    public Collider? startingBenchCollider;
    public SceneObject? indicatorsCanvas;
    public Component? characterCustomizationRotationController;
    public PostFxManager? globalVolume;
    public Component? ftueUiPresenter;

    /// <summary>Both machines' states, in registration order, from the scene references.</summary>
    private void BuildStates()
    {
        // Position matters: a lookup by name or type returns the first entry whose class or base
        // class matches, so a subclass placed ahead of its base would answer requests for the
        // base. The order follows StateNames.GameStateOrder, and Register logs a warning for each
        // name there that it cannot find.
        gameStates =
        [
            new FtueState(this, ftueCamera, miniTutorialUiPresenter),
            new MainMenuState(this, mainMenuCameraController, playerController, sloMoManager, globalVolume, shopButton,
                settingsButton?.GetComponent<Selectable>(), buildButton, missionsButton, startingBenchCollider),
            new InCarState(this, playerController, carControl),
            new OnFootState(this, playerController),
            new CharacterCustomizationState(this, characterCustomizationCamera, playerController, mainMenuCameraController,
                carControl, characterCustomizationRotationController),
            new CarCustomizationState(this, carCustomizationCamera, playerController, mainMenuCameraController, carControl),
            new FreeFlyState(this, freeFlyCamera, carControl),
            new GamePausedState(this, App, commonUiPresenter, playerController, sloMoManager, globalVolume),
        ];
        // Follows StateNames.UiStateOrder under the same first-match rule. One presenter can go to
        // several states: playerUiPresenter is given to both OnFootUiState and EmptyUiState, so
        // check both before changing how either one handles it.
        uiStates =
        [
            new FtueUiState(ftueUiPresenter, settingsButton, commonUiPresenter, indicatorsCanvas),
            new MainMenuUiState(this, mainMenuUiPresenter, commonUiPresenter, controlsUiPresenter, indicatorsCanvas),
            new InCarUiState(this, mobileControlsPresenter, commonUiPresenter),
            new OnFootUiState(this, playerUiPresenter, mobileControlsPresenter),
            new BuildModeUiState(this, buildUiPresenter, commonUiPresenter, mobileControlsPresenter),
            new SettingsUiState(this, settingsUiPresenter, settingsButton, commonUiPresenter),
            new ShopUiState(this, shopPresenter, commonUiPresenter),
            new MissionsUiState(this, missionWindowPresenter, commonUiPresenter, settingsButton),
            new QuitUiState(quitUiPresenter),
            new CharacterCustomizationUIState(this, characterCustomizationPresenter, commonUiPresenter, settingsButton),
            new CarCustomizationUIState(this, carCustomizationPresenter, commonUiPresenter, settingsButton),
            new EmptyUiState(playerUiPresenter, commonUiPresenter, settingsUiPresenter, indicatorsCanvas),
        ];
    }
}
