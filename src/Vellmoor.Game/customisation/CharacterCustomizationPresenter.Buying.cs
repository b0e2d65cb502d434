using System.Globalization;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Customisation;

// The buttons under the browsed entry: buy with money, buy at a fifth after an advertisement, select.
public sealed partial class CharacterCustomizationPresenter
{
    /// <summary>The browsed entry of the current tab, or none.</summary>
    public BaseCustomizationData? BrowsedEntry =>
        Current is { } controller && BrowsedIndex >= 0 && BrowsedIndex < controller.CustomizationDataList.Count
            ? controller.CustomizationDataList[BrowsedIndex]
            : null;

    /// <summary>Skins are always owned; an accessory when free or bought (or collected).</summary>
    public bool IsOwned(BaseCustomizationData entry) =>
        _currentCustomizationState == CustomizationState.Skins || PlayerPersistentData.IsCustomizationItemOwned(entry);

    /// <summary>Shows the money and the buttons that fit the browsed entry.</summary>
    public void RefreshButtons()
    {
        var money = PlayerPersistentData.Money;
        if (_moneyText is not null)
        {
            _moneyText.Content = money.ToString(CultureInfo.InvariantCulture);
        }
        if (Current is not { } controller || BrowsedEntry is not { } entry)
        {
            return;
        }
        var owned = IsOwned(entry);
        var price = entry.ProductInGameCurrencyPrice;
        var forSale = !owned && price > 0;
        Presenters.SetActive(skinBuyWithInGameCurrencyButton?.SceneObject, forSale);
        Presenters.SetActive(skinBuyWithRewardedInGameCurrencyButton?.SceneObject,
            forSale && _currentCustomizationState != CustomizationState.Skins && PlatformWithAds);
        Presenters.SetActive(skinSelectButton?.SceneObject, owned);
        if (owned && skinSelectButton is not null)
        {
            var worn = BrowsedIndex == controller.SelectedSkinIndex
                       && (_currentCustomizationState != CustomizationState.Skins || materialIndex == controller.SelectedMaterialIndex);
            skinSelectButton.Interactable = !worn;
            if (skinSelectButtonText is not null)
            {
                skinSelectButtonText.Content = worn ? SelectedLabel : SelectLabel;
            }
        }
        if (!owned)
        {
            var adPrice = CustomizationPrices.AdPrice(price);
            if (skinBuyInGamePriceText is not null)
            {
                skinBuyInGamePriceText.Content = price.ToString(CultureInfo.InvariantCulture);
                skinBuyInGamePriceText.Color = money >= price ? PriceAffordable : PriceTooHigh;
            }
            if (skinBuyRewardedInGamePriceText is not null)
            {
                skinBuyRewardedInGamePriceText.Content = adPrice.ToString(CultureInfo.InvariantCulture);
                skinBuyRewardedInGamePriceText.Color = money >= adPrice ? PriceAffordable : PriceTooHigh;
            }
        }
    }

    /// <summary>Wears the browsed entry (and for skins the browsed colour) when it is owned.</summary>
    public void Select()
    {
        if (Current is { } controller && BrowsedEntry is { } entry && IsOwned(entry))
        {
            controller.UpdateGamePlayerSkin(BrowsedIndex);
            if (_currentCustomizationState == CustomizationState.Skins)
            {
                controller.UpdateGamePlayerMaterial(materialIndex);
            }
            RefreshButtons();
        }
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
    }

    public void BuyWithMoney()
    {
        GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        if (BrowsedEntry is { } entry)
        {
            BuyAtPrice(_currentCustomizationState, BrowsedIndex, entry.ProductInGameCurrencyPrice);
        }
    }

    /// <summary>
    /// Asks for an advertisement and, once it has been watched, buys the browsed entry at a fifth of its price. The
    /// reward holds the entry it was asked for: browsing on while the advertisement runs buys that one, not another.
    /// </summary>
    public void BuyAfterAdvertisement()
    {
        if (BrowsedEntry is not { } entry)
        {
            return;
        }
        var price = CustomizationPrices.AdPrice(entry.ProductInGameCurrencyPrice);
        if (PlayerPersistentData.Money < price)
        {
            GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            return;
        }
        var state = _currentCustomizationState;
        var index = BrowsedIndex;
        GlobalHub.Post<Action>(Messages.RequestRewardedAd, () =>
        {
            if (IsAlive)
            {
                BuyAtPrice(state, index, price);
            }
            GlobalHub.Post(Messages.ResetSelectedNavigableObject);
        });
    }

    /// <summary>
    /// Buys entry <paramref name="index"/> of <paramref name="state"/> for <paramref name="price"/>: the money goes, the
    /// entry is owned and worn at once. Nothing happens to an owned entry; too little money shows the pop-up.
    /// </summary>
    public void BuyAtPrice(CustomizationState state, int index, int price)
    {
        if (accessoryCustomizationManager?.ControllerOf(state) is not { } controller || index < 0 || index >= controller.CustomizationDataList.Count)
        {
            return;
        }
        var entry = controller.CustomizationDataList[index];
        if (state == CustomizationState.Skins || PlayerPersistentData.IsCustomizationItemOwned(entry))
        {
            return;
        }
        if (PlayerPersistentData.Money < price)
        {
            GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            return;
        }
        PlayerPersistentData.Money -= price;
        PlayerPersistentData.SetCustomizationItemOwned(entry);
        GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
        // Bought from the tab on show (an advertisement's reward may come after the player moved on): it shows there.
        if (state == _currentCustomizationState)
        {
            indexPerControllerDictionary[controller] = index;
            UpdateNameLabel(controller);
            controller.UpdateShopPlayerSkin(index);
        }
        controller.UpdateGamePlayerSkin(index);
        RefreshButtons();
    }
}
