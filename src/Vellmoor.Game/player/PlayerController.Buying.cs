using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// Real seconds after the ticket is bought by which the screen must have gone dark; past that the ride arrives
    /// anyway, and after twice as long the player gets the controls back, so a fade that never ends (the HUD hidden,
    /// its tweens killed) never leaves the player charged and frozen. Real time, so slow motion only stretches the fade.
    /// </summary>
    public const float SubwayFallbackSeconds = 5f;

    private float subwayTripStartedAt;
    private bool subwayTripArrived;

    /// <summary>
    /// The buy button: a subway ride when a station entrance is in reach, else the nearest shop item. Refused only while
    /// a ride is under way (not whenever movement input is off: a free cursor clicking the button is the usual way).
    /// </summary>
    public void Buy()
    {
        if (subwayTripInProgress)
        {
            return;
        }
        if (playerTriggerDetector?.SubwayStationInRange is { IsAlive: true } station)
        {
            if (PlayerPersistentData.Money >= SubwayStation.TicketPrice)
            {
                subwayStationBeingUsed = station;
                subwayTripInProgress = true;
                subwayTripArrived = false;
                subwayTripStartedAt = Time.RealTime;
                PlayerPersistentData.Money -= SubwayStation.TicketPrice;
                GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
                GlobalHub.Post(Messages.ScreenFadeOutIn);
                GlobalHub.Post(Messages.PlayerPurchasedSubwayTicket);
                SetInputEnabled(false);
                // The ticket is bought: the offer leaves the screen as it goes dark, instead of standing there red.
                GlobalHub.Post(Messages.PlayerIsWithinRangeOfSubway, false);
            }
            else
            {
                GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            }
            return;
        }
        if (playerTriggerDetector?.GetNearestShopItem() is not { IsAlive: true } item)
        {
            return;
        }
        if (item.propType != PropType.None && PlayerPersistentData.OwnedPropTypes.Contains(item.propType) && item.amount == 0)
        {
            return;
        }
        if (PlayerPersistentData.Money < item.cost)
        {
            GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            return;
        }
        if (item.propType != PropType.None)
        {
            EquipProp(item.propType);
            if (item.propType == PropType.Grenade)
            {
                PlayerPersistentData.PlayerGrenade += item.amount;
                GlobalHub.Post(Messages.ShowNotificationText, string.Format("购买了 {0} 手雷!", item.amount));
            }
            else
            {
                GlobalHub.Post(Messages.ShowNotificationText, "购买了" + item.itemName + "!");
            }
            if (item.propType == PropType.MP40)
            {
                PlayerPersistentData.PlayerAmmo += 30;
            }
        }
        else if (item.shopItemType == ShopItemType.Car)
        {
            // The car's seller charges for it and reports the purchase itself; it is announced only once it is sold.
            if (carShop?.SellCarAtSpawn(item) == true)
            {
                GlobalHub.Post(Messages.PlayerPurchasedShopItem, item);
            }
            return;
        }
        else if (item.shopItemType == ShopItemType.Ammo)
        {
            PlayerPersistentData.PlayerAmmo += item.amount;
            GlobalHub.Post(Messages.ShowNotificationText, string.Format("购买了 {0} 弹药!", item.amount));
        }
        GlobalHub.Post(Messages.PlayerPurchasedShopItem, item);
        if (!item.rewardedAdReward)
        {
            PlayerPersistentData.Money -= item.cost;
            GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
        }
        else if (item.shopItemType == ShopItemType.Money)
        {
            GlobalHub.Post(Messages.TriggerRewardedAdForMoney);
        }
    }

    /// <summary>The screen is dark: the player arrives at the ride's destination (or stays where it is without a ride).</summary>
    private void OnScreenFadeOutComplete()
    {
        if (subwayTripInProgress && subwayTripArrived)
        {
            return;
        }
        subwayTripArrived = subwayTripInProgress;
        var body = cachedTransform ?? Transform;
        var position = body.Position;
        var rotation = body.Rotation;
        // A player killed while the screen was going dark stays where it fell.
        var dead = characterHealth is { IsAlive: true, IsDead: true };
        if (subwayTripInProgress && !dead && subwayStationBeingUsed?.destination?.spawnPoint is { SceneObject.IsAlive: true } spawn)
        {
            position = spawn.Position;
            rotation = spawn.Rotation;
            Log.Info($"Subway: the player rides from {subwayStationBeingUsed.stationName} to {subwayStationBeingUsed.destination.stationName}.");
            if (subwayStationBeingUsed.destination.stationName is { Length: > 0 } name)
            {
                GlobalHub.Post(Messages.ShowNotificationText, string.Format(SubwayNetwork.ArrivalText, name));
            }
        }
        PlaceBody(position, rotation);
        if (ragdollRig is { IsAlive: true } rig && rig.SceneObject.ActiveInHierarchy)
        {
            rig.DisableImmediately();
            rig.Teleport(position, rotation);
            rig.SwitchToActiveMode();
        }
        UpdateCameraTransformImmediate();
        if (playerTriggerDetector is { } detector)
        {
            detector.SubwayStationInRange = null;
        }
        subwayStationBeingUsed = null;
    }

    private void OnScreenFadeInComplete()
    {
        subwayTripInProgress = false;
        SetInputEnabled(true);
    }

    /// <summary>Finishes a ride whose fade has stalled (see <see cref="SubwayFallbackSeconds"/>).</summary>
    private void UpdateSubwayFallback()
    {
        if (!subwayTripInProgress)
        {
            return;
        }
        var waited = Time.RealTime - subwayTripStartedAt;
        if (!subwayTripArrived && waited >= SubwayFallbackSeconds)
        {
            Log.Warning($"The subway fade did not go dark within {SubwayFallbackSeconds} s; the ride arrives without it.");
            OnScreenFadeOutComplete();
        }
        if (subwayTripArrived && waited >= 2f * SubwayFallbackSeconds)
        {
            Log.Warning($"The subway fade did not clear within {2f * SubwayFallbackSeconds} s; the controls come back without it.");
            OnScreenFadeInComplete();
        }
    }
}
