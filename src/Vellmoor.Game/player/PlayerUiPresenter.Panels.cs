using System.Globalization;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Player;

public sealed partial class PlayerUiPresenter
{
    /// <summary>The offers the context panels can show; the buy panel takes one, the two-button panel the others.</summary>
    private enum ContextPanel
    {
        ShopItem,
        CarItem,
        Talk,
        CargoDrop,
        Pickup,
        Wardrobe,
        Subway,
    }

    /// <summary>The offers now due, the one from the latest proximity message last: it is the one shown.</summary>
    private readonly List<ContextPanel> dueOffers = [];

    private bool shouldShowCarPanel;
    private ShopItem? shopItemInRange;
    private Pickup? pickupInRange;
    private CargoDrop? cargoDropInRange;

    private bool InBuildMode => statesController is { IsAlive: true } states && states.IsInBuildMode;

    private static bool WithAds => PlatformFlags.Current.IsPlatformWithAds;

    /// <summary>The offer on screen now, if the HUD shows one: for tests and the tutorial's pointers.</summary>
    public string? ShownOffer => Enabled && dueOffers.Count > 0 ? dueOffers[^1].ToString() : null;

    private void OnWithinRangeOfShopItem(ShopItem? item)
    {
        shopItemInRange = item is { IsAlive: true } ? item : null;
        var due = shopItemInRange is not null && !InBuildMode;
        var car = due && shopItemInRange!.shopItemType == ShopItemType.Car;
        shouldShowBuyPanel = due && !car;
        shouldShowCarPanel = car;
        SetDue(ContextPanel.ShopItem, shouldShowBuyPanel);
        SetDue(ContextPanel.CarItem, shouldShowCarPanel);
        ShowPanels();
    }

    /// <summary>At a station entrance the buy panel sells the ride; leaving it takes the offer away.</summary>
    private void OnWithinRangeOfSubway(bool inRange)
    {
        SetDue(ContextPanel.Subway, inRange && !InBuildMode);
        ShowPanels();
    }

    private void OnWithinRangeOfNpc(bool inRange)
    {
        shouldShowTalkPanel = inRange && !InBuildMode;
        SetDue(ContextPanel.Talk, shouldShowTalkPanel);
        ShowPanels();
    }

    private void OnWithinRangeOfWardrobe(bool inRange)
    {
        shouldShowWardrobePanel = inRange && !InBuildMode;
        SetDue(ContextPanel.Wardrobe, shouldShowWardrobePanel);
        ShowPanels();
    }

    private void OnWithinRangeOfCargoDrop(CargoDrop? drop)
    {
        cargoDropInRange = drop is { IsAlive: true } ? drop : null;
        shouldShowCargoDropPanel = cargoDropInRange is not null && !InBuildMode;
        SetDue(ContextPanel.CargoDrop, shouldShowCargoDropPanel);
        ShowPanels();
    }

    private void OnWithinRangeOfPickup(Pickup? pickup)
    {
        pickupInRange = pickup is { IsAlive: true } ? pickup : null;
        shouldShowPickupPanel = pickupInRange is not null && !InBuildMode;
        SetDue(ContextPanel.Pickup, shouldShowPickupPanel);
        ShowPanels();
    }

    private void OnPickedUpPickup()
    {
        shouldShowPickupPanel = false;
        pickupInRange = null;
        SetDue(ContextPanel.Pickup, false);
        ShowPanels();
    }

    private void SetDue(ContextPanel offer, bool due)
    {
        dueOffers.Remove(offer);
        if (due)
        {
            dueOffers.Add(offer);
        }
    }

    /// <summary>
    /// Shows the latest due offer on its panel and hides the other panel (the two exclude each other); both stay hidden
    /// while the HUD is. An offer whose object has gone since its message is dropped, and the one before it shows.
    /// </summary>
    private void ShowPanels()
    {
        var visible = Enabled && SceneObject.ActiveInHierarchy;
        while (dueOffers.Count > 0 && !StillThere(dueOffers[^1]))
        {
            dueOffers.RemoveAt(dueOffers.Count - 1);
        }
        ContextPanel? top = dueOffers.Count > 0 ? dueOffers[^1] : null;
        var onBuyPanel = top is ContextPanel.ShopItem or ContextPanel.Subway;
        var showBuy = visible && onBuyPanel && buyPanel is not null;
        var showTwo = visible && top is not null && !onBuyPanel && twoButtonPanel is { IsAlive: true };
        if (showBuy && top == ContextPanel.Subway)
        {
            buyPanel!.SetDataForSubwayTravel();
        }
        else if (showBuy)
        {
            buyPanel!.SetDataWithShopItem(shopItemInRange);
        }
        if (showTwo)
        {
            FillTwoButtonPanel(top!.Value);
        }
        Presenters.SetActive(buyPanel?.SceneObject, showBuy);
        Presenters.SetActive(twoButtonPanel?.SceneObject, showTwo);
    }

    private bool StillThere(ContextPanel offer) => offer switch
    {
        ContextPanel.ShopItem or ContextPanel.CarItem => shopItemInRange is { IsAlive: true },
        ContextPanel.Pickup => pickupInRange is { IsAlive: true } pickup && pickup.SceneObject.ActiveInHierarchy,
        ContextPanel.CargoDrop => cargoDropInRange is { IsAlive: true },
        _ => true,
    };

    private void FillTwoButtonPanel(ContextPanel offer)
    {
        var panel = twoButtonPanel!;
        switch (offer)
        {
            case ContextPanel.CarItem:
                var item = shopItemInRange!;
                panel.SetData(CarTitle, "", BuyLabel, () => BuyCar(item), false, CarCost, CustomizeLabel,
                    () => statesController?.EnterCarCustomization());
                break;
            case ContextPanel.Talk:
                panel.SetData(TalkTitle, TalkDescription, TalkLabel, static () => GlobalHub.Post(Messages.TalkToMissionNPC), false, 0, "", null);
                break;
            case ContextPanel.Wardrobe:
                panel.SetData(WardrobeTitle, WardrobeDescription, CustomizeLabel, () => statesController?.EnterCharacterCustomization(),
                    false, 0, "", null);
                break;
            case ContextPanel.Pickup:
                FillPickupPanel(panel, pickupInRange!);
                break;
            case ContextPanel.CargoDrop:
                FillCargoDropPanel(panel, cargoDropInRange!);
                break;
        }
    }

    /// <summary>The title of a pickup's offer: the name of a random weapon or accessory, else its amount and name.</summary>
    public static string PickupTitle(Pickup pickup) => IsRandomPickup(pickup)
        ? pickup.Name
        : string.Format(CultureInfo.InvariantCulture, AmountTitleFormat, pickup.Amount, pickup.Name);

    private static bool IsRandomPickup(Pickup pickup) => pickup.type is Pickup.Type.Weapon or Pickup.Type.Accessory;

    private static void FillPickupPanel(UI.TwoButtonPanel panel, Pickup pickup)
    {
        var title = PickupTitle(pickup);
        if (!WithAds)
        {
            panel.SetData(title, "", CollectLabel, pickup.Collect, false, 0, "", null);
            return;
        }
        var random = IsRandomPickup(pickup);
        panel.SetData(title, "", random ? CollectAdLabel : CollectThreeTimesAdLabel, pickup.RequestCollect3X, true, 0,
            random ? "" : CollectLabel, random ? null : pickup.Collect);
    }

    /// <summary>The title of a cargo drop's offer, by what the crate holds.</summary>
    public static string CargoDropTitle(CargoDrop.DropItem drop, int amount) => drop switch
    {
        CargoDrop.DropItem.SpeedUp => string.Format(CultureInfo.InvariantCulture, SpeedBoostTitleFormat, amount),
        CargoDrop.DropItem.MoneyMultiplier => string.Format(CultureInfo.InvariantCulture, MoneyBoostTitleFormat, amount),
        CargoDrop.DropItem.Money or CargoDrop.DropItem.Ammo => string.Format(CultureInfo.InvariantCulture, AmountTitleFormat, amount, drop),
        _ => "Title",
    };

    /// <summary>
    /// A crate's offer: where ads run, three times over after one first and the plain collect second. Without ads the
    /// plain collect is the only button, and it takes the first place, so the interact key collects as at a pickup.
    /// </summary>
    private static void FillCargoDropPanel(UI.TwoButtonPanel panel, CargoDrop drop)
    {
        var title = CargoDropTitle(drop.Drop, drop.Amount);
        if (WithAds)
        {
            panel.SetData(title, "", CollectThreeTimesAdLabel, drop.Collect3X, true, 0, CollectLabel, drop.Collect);
        }
        else
        {
            panel.SetData(title, "", CollectLabel, drop.Collect, false, 0, "", null);
        }
    }

    /// <summary>The car stand's buy button: the player car placed at its bay, announced once it is sold.</summary>
    private void BuyCar(ShopItem item)
    {
        if (playerController?.carShop?.SellCarAtSpawn(item) == true)
        {
            GlobalHub.Post(Messages.PlayerPurchasedShopItem, item);
        }
    }
}
