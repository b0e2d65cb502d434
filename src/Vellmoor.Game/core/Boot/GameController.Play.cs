using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Core.Boot;

public sealed partial class GameController
{
    /// <summary>The most money one death costs.</summary>
    public const int MaxMoneyLostOnDeath = 1000;

    /// <summary>The share of money one death costs, truncated toward zero.</summary>
    public const float MoneyShareLostOnDeath = 0.2f;

    /// <summary>
    /// Handler of <c>EnterExitCarRequest</c>. Entering needs a player car; leaving needs one the vehicle registry
    /// counts as active. The car is captured before the state change, since going on foot unregisters it.
    /// </summary>
    public void ToggleCarMode(bool enterCar)
    {
        if (statesController is null || carControl is not { HasPlayerCar: true } car)
        {
            return;
        }
        if (enterCar)
        {
            statesController.GoToStates(StateNames.InCarState, StateNames.InCarUiState, false);
            return;
        }
        if (!car.HasActivePlayerVehicle)
        {
            return;
        }
        var carTransform = car.CarTransform;
        statesController.GoToStates(StateNames.OnFootState, StateNames.OnFootUiState, false);
        if (carTransform is not null)
        {
            playerController?.TeleportNextToCar(carTransform);
        }
        GlobalHub.Post(Messages.PlayerExitCar, carTransform);
        Presenters.SetActive(car.CameraObject, false);
    }

    /// <summary>
    /// The player died: the game-over overlay, the weapon gone, the penalties (money, ammunition, grenades, bought
    /// weapons) through the persisted setters, and the restart <see cref="RestartDelaySeconds"/> of game time later.
    /// </summary>
    public void PlayerDied()
    {
        if (!playerIsAlive)
        {
            Log.Error("PlayerDied called when player is already dead.");
            return;
        }
        playerIsAlive = false;
        gameOverPresenter?.SetEnabled(true);
        playerController?.RemoveWeapon();
        var moneyLost = MoneyLostOnDeath(PlayerPersistentData.Money);
        var ammoLost = ShareLost(percentageAmmoLost, PlayerPersistentData.PlayerAmmo);
        var grenadesLost = ShareLost(percentageGrenadeLost, PlayerPersistentData.PlayerGrenade);
        gameOverPresenter?.SetLosses(moneyLost, ammoLost, grenadesLost);
        PlayerPersistentData.Money -= moneyLost;
        PlayerPersistentData.PlayerAmmo -= ammoLost;
        PlayerPersistentData.PlayerGrenade -= grenadesLost;
        // After the grenade cut, so Grenade stays owned only while some remain.
        PlayerPersistentData.ClearOwnedPropTypes();
        Log.Info($"The player died: {moneyLost} money, {ammoLost} rounds and {grenadesLost} grenades lost; restart in {RestartDelaySeconds} s.");
        Invoke(RestartGame, RestartDelaySeconds);
    }

    /// <summary>The smaller of a fifth of the money (truncated) and <see cref="MaxMoneyLostOnDeath"/>; nothing from a debt.</summary>
    public static int MoneyLostOnDeath(int money) =>
        money <= 0 ? 0 : Math.Min((int)(money * (double)MoneyShareLostOnDeath), MaxMoneyLostOnDeath);

    /// <summary>floor(<paramref name="share"/> × <paramref name="amount"/>), the share limited to 0..1.</summary>
    public static int ShareLost(float share, int amount) =>
        amount <= 0 ? 0 : (int)Math.Floor(Math.Clamp(share, 0f, 1f) * (double)amount);

    /// <summary>
    /// Back on foot at the respawn point: leaves the car (also one only in the history, which is unregistered too),
    /// clears the histories, and the player rises again.
    /// </summary>
    public void RestartGame()
    {
        GlobalHub.Post(Messages.RestartGame);
        if (statesController is not null && statesController.IsInCarOrInCarHistory && carControl is not null)
        {
            carControl.UnregisterPlayerVehicle();
            carControl.DetachAndDeactivateCamera();
            GlobalHub.Post<Vellmoor.Engine.Core.Transform?>(Messages.PlayerExitCar, null);
        }
        statesController?.ResetStatesForRestart();
        playerController?.Resurrect();
        playerIsAlive = true;
        gameOverPresenter?.SetEnabled(false);
        Log.Info("Restart: the player is on foot at the respawn point.");
    }
}
