/*
 * Plays through shop purchases from standing at a shelf to the resulting money, items and
 * messages. At builds a player scene with one shelf and the buy panel, sets the money, records the
 * relevant hub messages in posts and returns a Shelf that tests read and press E through. A
 * purchase runs from the key to the panel's button, then to the player's controller, which changes
 * PlayerPersistentData and posts its messages. The panel follows the money while it is visible, so
 * its label and price colour are checked before and after each change.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Player;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Shop;

/// <summary>
/// Buying at a shelf the way the player does: the player stands at one shelf carrying the shipped catalogue's item, the
/// buy panel shows it, and the interact key (E) presses the panel's button, which the player's controller answers.
/// </summary>
[Collection("Game")]
public sealed class PurchaseTests
{
    private readonly List<string> posts = [];

    private sealed class Shelf(PlayerScenes scene, ShopItem item, BuyPanel panel) : IDisposable
    {
        public PlayerScenes Scene => scene;

        public ShopItem Item => item;

        public BuyPanel Panel => panel;

        public string Label => panel.buyButtonText!.Content;

        public Engine.Rendering.Color PriceColour => panel.itemCostText!.Color;

        /// <summary>
        /// The key press is only queued until frames run; two frames let the input reach the panel
        /// and the purchase take effect before a test looks at the result.
        /// </summary>
        public void PressE()
        {
            scene.Host.Press(Key.E);
            scene.Host.RunFrames(2);
        }

        public void Dispose() => scene.Dispose();
    }

    /// <summary>
    /// Builds one shelf within the player's reach. Without an entry it is stocked from the default
    /// catalogue; with one, the catalogue is cut down to that entry, whose shelf name must then
    /// match the shelf argument for an item to be found.
    /// </summary>
    private Shelf At(string shelf, int money, ShopEntry? entry = null)
    {
        BuyPanel? panel = null;
        var scene = new PlayerScenes(s =>
        {
            // The name links the box to its catalogue entry, while the trigger and the "ShopItem"
            // layer let the player's detector pick it up.
            PlayerScenes.Box(shelf, new Vector3(0f, 1f, 1.2f), new Vector3(1.6f, 2f, 1.6f), layer: "ShopItem", trigger: true);
            var catalogue = ShopCatalogue.Defaults;
            if (entry is not null)
            {
                catalogue = catalogue with { Items = [entry] };
            }
            ShopAssembly.PlaceItems(s, catalogue);
            panel = ShopAssembly.BuildBuyPanel(null);
        });
        // The money is set before the panel is filled, so the first label and colour already
        // reflect it.
        PlayerPersistentData.Money = money;
        // Every handler appends to the same list, so tests can compare the exact order of a
        // purchase's messages and notice any that are missing.
        GlobalHub.Connect<string>(Messages.ShowNotificationText, posts.Add);
        GlobalHub.Connect(Messages.ShowNotEnoughMoneyPanel, () => posts.Add("not enough"));
        GlobalHub.Connect(Messages.PlayPurchaseItemAudioClip, () => posts.Add("sound"));
        GlobalHub.Connect(Messages.TriggerRewardedAdForMoney, () => posts.Add("ad for money"));
        GlobalHub.Connect<ShopItem>(Messages.PlayerPurchasedShopItem, i => posts.Add($"bought {i.itemName}"));
        // Asks the player's own detector instead of looking the item up directly, so the test also
        // fails if the shelf is out of reach.
        var item = scene.Player.playerTriggerDetector!.GetNearestShopItem();
        Assert.NotNull(item);
        panel!.SceneObject.SetActive(true);
        panel.SetDataWithShopItem(item);
        scene.Host.RunFrames(1);
        return new Shelf(scene, item!, panel);
    }

    [Fact]
    public void TheBat_WithMoneyToSpare_IsBoughtWithE_InHand_AndThePanelThenSaysOwned()
    {
        using var shelf = At(CityLandmarks.ShopItemBaseballBat, 500);
        Assert.Equal(("购买", BuyPanel.Affordable), (shelf.Label, shelf.PriceColour));
        Assert.Equal("棒球棒", shelf.Panel.itemNameText!.Content);
        Assert.Equal("100", shelf.Panel.itemCostText!.Content);

        shelf.PressE();

        Assert.Equal(400, PlayerPersistentData.Money);
        Assert.Contains(PropType.BaseballBat, PlayerPersistentData.OwnedPropTypes);
        Assert.Equal(PropType.BaseballBat, shelf.Scene.Player.CurrentPropType);
        // The notification comes first, then the purchase message, then the sound. The bat costs
        // 100, so 500 becomes 400.
        Assert.Equal(["购买了棒球棒!", "bought 棒球棒", "sound"], posts);
        Assert.Equal("拥有", shelf.Label);
        Assert.False(shelf.Panel.ButtonUsable);

        // Owned: neither the key nor a request from elsewhere buys it again.
        shelf.PressE();
        // Calls the controller directly, past the panel's disabled button, to show that the
        // purchase itself also refuses an item already owned.
        shelf.Scene.Player.Buy();
        Assert.Equal(400, PlayerPersistentData.Money);
        Assert.Equal(3, posts.Count);
    }

    [Fact]
    public void TheMP40_WithExactlyItsCost_LeavesNothing_GivesThirtyRounds_AndIsOwned()
    {
        // 400 is exactly the price, so the check must accept money equal to the cost. The thirty
        // rounds come with the weapon, as the catalogue lists the MP40 with an amount of 0.
        using var shelf = At(CityLandmarks.ShopItemMP40, 400);
        Assert.Equal("购买", shelf.Label);
        shelf.PressE();
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.Equal(30, PlayerPersistentData.PlayerAmmo);
        Assert.Equal(PropType.MP40, shelf.Scene.Player.CurrentPropType);
        Assert.Equal("购买了冲锋枪!", posts[0]);
        Assert.Equal("拥有", shelf.Label);
        // Stored under the owned props' key.
        Assert.Contains("MP40", shelf.Scene.Host.App.Store.GetString(Game.Core.Persistence.StoreKeys.OwnedPropTypes));
    }

    [Fact]
    public void TooLittleMoney_ShowsRedAndNotEnough_AndEOpensThePopUpWithoutBuying()
    {
        using var shelf = At(CityLandmarks.ShopItemBaseballBat, 99);
        Assert.Equal(("金钱不够", BuyPanel.Unaffordable), (shelf.Label, shelf.PriceColour));
        shelf.PressE();
        Assert.Equal(["not enough"], posts);
        Assert.Equal(99, PlayerPersistentData.Money);
        Assert.Empty(PlayerPersistentData.OwnedPropTypes);

        // Money arriving while the panel is open recolours and relabels it at once.
        PlayerPersistentData.Money += 1;
        Assert.Equal(("购买", BuyPanel.Affordable), (shelf.Label, shelf.PriceColour));
    }

    [Fact]
    public void Grenades_CanBeBoughtAgainAndAgain_EachTimeAddingTheirAmount()
    {
        // 300 pays for exactly two packs at 150 each. After the first, 150 is left and the button
        // still offers a purchase; after the second nothing is left and it turns unaffordable.
        // Grenades never become "owned", unlike weapons.
        using var shelf = At(CityLandmarks.ShopItemGrenade, 300);
        Assert.True(shelf.Panel.extraPercentageParent!.ActiveSelf);
        Assert.Equal("+25%", shelf.Panel.extraPercentageText!.Content);
        shelf.PressE();
        Assert.Equal("购买", shelf.Label);
        shelf.PressE();
        Assert.Equal(10, PlayerPersistentData.PlayerGrenade);
        Assert.Equal(0, PlayerPersistentData.Money);
        Assert.Equal(["购买了 5 手雷!", "bought 手雷", "sound", "购买了 5 手雷!", "bought 手雷", "sound"], posts);
        Assert.Equal(("金钱不够", BuyPanel.Unaffordable), (shelf.Label, shelf.PriceColour));
    }

    [Fact]
    public void ARewardedMoneyItem_NeverCostsMoney_AndAsksForAnAdvertisement()
    {
        // A made-up entry on the ammo shelf, with cost 0 and the reward flag set. The price and
        // money icon are therefore hidden, and pressing E asks for an ad.
        var entry = new ShopEntry(CityLandmarks.ShopItemAmmo, "免费金钱", "看广告得钱", 0, PropType.None, ShopItemType.Money, 0,
            RewardedAdReward: true, BestValue: true);
        using var shelf = At(CityLandmarks.ShopItemAmmo, 0, entry);
        Assert.Equal("观看广告", shelf.Label);
        Assert.False(shelf.Panel.moneyImage!.ActiveSelf);
        Assert.False(shelf.Panel.itemCostText!.SceneObject.ActiveSelf);
        Assert.True(shelf.Panel.bestValueParent!.ActiveSelf);
        shelf.PressE();
        // There is no notification or sound, and the money stays at 0, because pressing the button
        // only requests the ad and pays nothing by itself.
        Assert.Equal(["bought 免费金钱", "ad for money"], posts);
        Assert.Equal(0, PlayerPersistentData.Money);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheSubwayTicket_IsPricedAtFifty_RedBelowIt(int money, bool affordable)
    {
        // The shelf serves only to get a panel; SetDataForSubwayTravel then replaces the item's
        // data with the ticket's.
        using var shelf = At(CityLandmarks.ShopItemAmmo, money);
        shelf.Panel.SetDataForSubwayTravel();
        Assert.Equal(("地铁", "乘坐", "50"), (shelf.Panel.itemNameText!.Content, shelf.Label, shelf.Panel.itemCostText!.Content));
        Assert.Equal(affordable ? BuyPanel.Affordable : BuyPanel.Unaffordable, shelf.PriceColour);
        // The button stays usable even at 49, so a player short of money can still press it.
        Assert.True(shelf.Panel.ButtonUsable);
        // Moves the money across the price in the other direction, from 50 to 0 or from 49 to 50,
        // to show that the ticket's colour follows it as an item's does.
        PlayerPersistentData.Money = affordable ? 0 : 50;
        Assert.Equal(affordable ? BuyPanel.Unaffordable : BuyPanel.Affordable, shelf.PriceColour);
    }

    [Fact]
    public void AHiddenPanel_ForgetsItsItem_AndNoLongerFollowsTheMoney()
    {
        using var shelf = At(CityLandmarks.ShopItemBaseballBat, 10);
        shelf.Panel.SceneObject.SetActive(false);
        Assert.Null(shelf.Panel.LastShopItem);
        PlayerPersistentData.Money = 500;
        // 500 would cover the bat's price of 100, so the unchanged label proves that the hidden
        // panel has stopped listening to the money.
        Assert.Equal("金钱不够", shelf.Label);
        shelf.Scene.Host.Press(Key.E);
        shelf.Scene.Host.RunFrames(2);
        // With no item remembered, E buys nothing although the player still stands at the shelf
        // and could pay.
        Assert.Equal(500, PlayerPersistentData.Money);
    }
}
