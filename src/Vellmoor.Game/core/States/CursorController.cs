using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Core.States;

/// <summary>
/// Locks and frees the mouse cursor on platforms with one. The UI states say whether locking is allowed
/// (<see cref="AllowCursorLocking"/>): a click in a menu never captures the mouse. A locked cursor is hidden.
/// </summary>
public static class CursorController
{
    private static GameController? gameController;

    /// <summary>The cursor may be locked now: true in the HUD states, false in the menus and the tutorial.</summary>
    public static bool AllowCursorLocking { get; set; } = true;

    /// <summary>The process-start reset.</summary>
    public static void ResetStatics()
    {
        gameController = null;
        AllowCursorLocking = true;
    }

    /// <summary>Called by the game controller at scene start.</summary>
    public static void Init(GameController controller) => gameController = controller;

    /// <summary>Locked only when asked and allowed, else free; a change is applied and announced with <c>CursorLockStateChanged</c>.</summary>
    public static void SetCursorLocked(bool locked)
    {
        if (gameController is not { IsAlive: true } controller || !controller.IsPlatformWithCursor)
        {
            return;
        }
        var wanted = locked && AllowCursorLocking;
        var input = controller.App.Input;
        if (input.CursorLocked == wanted)
        {
            return;
        }
        input.CursorLocked = wanted;
        input.CursorVisible = !wanted;
        GlobalHub.Post(Messages.CursorLockStateChanged);
    }

    /// <summary>
    /// The frame update: a click in the game view (not paused, not over the interface) or gamepad use locks the
    /// cursor; L toggles it.
    /// </summary>
    public static void Update()
    {
        if (gameController is not { IsAlive: true } controller)
        {
            return;
        }
        var paused = controller.statesController?.GameStateManager.IsCurrent(StateNames.GamePausedState) ?? false;
        var overUi = controller.eventSystem is { IsAlive: true } events && events.IsPointerOverUI();
        var clicked = InputHelper.MouseButtonDown0 && !paused && !overUi;
        if (clicked || InputHelper.ControllerInputActive)
        {
            var wasLocked = controller.App.Input.CursorLocked;
            SetCursorLocked(true);
            if (clicked && !wasLocked && controller.App.Input.CursorLocked)
            {
                // The click that captures the mouse is not also a punch.
                InputHelper.SuppressFireUntilReleased();
            }
        }
        if (InputHelper.L_KeyDown)
        {
            SetCursorLocked(!controller.App.Input.CursorLocked);
        }
    }

    public static bool IsLocked => gameController is { IsAlive: true } c && c.App.Input.CursorLocked;
}
