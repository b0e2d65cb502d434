using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerController
{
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
                PlayerPersistentData.Money -= SubwayStation.TicketPrice;
                GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
                GlobalHub.Post(Messages.ScreenFadeOutIn);
                GlobalHub.Post(Messages.PlayerPurchasedSubwayTicket);
                SetInputEnabled(false);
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
        var body = cachedTransform ?? Transform;
        var position = body.Position;
        var rotation = body.Rotation;
        if (subwayTripInProgress && subwayStationBeingUsed?.destination?.spawnPoint is { SceneObject.IsAlive: true } spawn)
        {
            position = spawn.Position;
            rotation = spawn.Rotation;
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
}
