using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using Vellmoor.Game.Services;

namespace Vellmoor.Game.Core.Boot;

public sealed partial class GameController
{
    /// <summary>Metres the development zombie drop looks along the camera for ground.</summary>
    public const float ZombieDropRayMetres = 100f;

    /// <summary>
    /// The per-frame duties, in order: the back ends and the time and input snapshots, the cursor, the camera copy,
    /// the U key, the development keys, Escape, and a changed screen size. Runs before every other component.
    /// </summary>
    protected override void Update()
    {
        MobileDrag.Refresh(App);
        AdController.Update();
        TimeHelper.Update();
        InputHelper.Refresh(App);
        if (flags.IsPlatformWithCursor)
        {
            CursorController.Update();
        }
        if (mainCameraTransform is { SceneObject.IsAlive: true } cameraTransform)
        {
            mainCameraTransformPosition = cameraTransform.Position;
            mainCameraTransformForward = cameraTransform.Forward;
        }
        if (InputHelper.U_KeyDown)
        {
            ToggleCanvases();
        }
        if (IsDevBuild || flags.IsEditor)
        {
            DevelopmentKeys();
        }
        if (InputHelper.Escape_KeyDown)
        {
            OnEscape();
        }
        var resolution = new Vector2(App.ScreenWidth, App.ScreenHeight);
        if (resolution != previousResolution)
        {
            previousResolution = resolution;
            GlobalHub.Post(Messages.ScreenResolutionChanged, resolution);
        }
    }

    protected override void FixedUpdate() => TimeHelper.FixedUpdate();

    private void DevelopmentKeys()
    {
        if (InputHelper.LeftShift_Key && InputHelper.G_KeyDown)
        {
            Presenters.SetActive(developerOverlayCanvas?.SceneObject, !(developerOverlayCanvas?.SceneObject.ActiveSelf ?? true));
        }
        if (InputHelper.Q_KeyDown)
        {
            StartRoutine(CaptureScreenshot(InputHelper.LeftShift_Key));
        }
        if (InputHelper.Z_KeyDown)
        {
            statesController?.ToggleFreeFlyState();
        }
        if (InputHelper.X_KeyDown && mainCameraTransform is { SceneObject.IsAlive: true } camera)
        {
            DropZombie(camera.Position, camera.Forward);
        }
    }

    /// <summary>Casts from the camera along its view against the ground only; on a hit a zombie is spawned there.</summary>
    public bool DropZombie(Vector3 origin, Vector3 direction)
    {
        if (Layers.Ground < 0)
        {
            return false;
        }
        var physics = App.GetSystem<PhysicsWorld>();
        if (!physics.Raycast(origin, direction, out var hit, ZombieDropRayMetres, 1 << Layers.Ground))
        {
            return false;
        }
        if (spawnZombieAt is null)
        {
            Log.Warning("GameController: no population to drop a zombie into.");
            return false;
        }
        spawnZombieAt(hit.Point);
        return true;
    }

    /// <summary>
    /// Escape: on a phone it sends the game to the background. On a platform that can quit, in play, it unlocks a
    /// locked cursor, and opens the quit screen when the cursor is already free. On the desktop Escape is "back"
    /// everywhere a player expects it: it leaves build mode, and on the main menu it offers to quit too. A handled
    /// press is consumed, so the screen it opens does not read it as its own cancel in the same frame.
    /// </summary>
    private void OnEscape()
    {
        UtilityMethods.MinimizeApp();
        if (!flags.IsPlatformQuittable || statesController is not { } states)
        {
            return;
        }
        var unlocking = App.Input.CursorLocked;
        if (states.IsInBuildMode)
        {
            if (unlocking)
            {
                CursorController.SetCursorLocked(false);
            }
            else
            {
                states.ToggleBuildMode();
            }
        }
        else if (states.CanOpenQuitScreen)
        {
            if (unlocking)
            {
                CursorController.SetCursorLocked(false);
            }
            else
            {
                states.OpenQuitScreen();
            }
        }
        else if (states.CanOfferQuitFromMenu)
        {
            states.GoToStates(StateNames.GamePausedState, StateNames.QuitUiState, true);
        }
        else
        {
            return;
        }
        App.Input.ConsumeKey(Key.Escape);
        InputHelper.ConsumeCancel();
    }
}
