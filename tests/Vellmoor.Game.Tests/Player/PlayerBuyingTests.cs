/*
 * Runs the player's Buy beside a shop item and checks money, ownership and the purchase message.
 * AtShelf builds a scene whose shelf is a trigger box around the place where the player stands,
 * and each test stocks it through a callback. Two frames are run before Buy so that the player can
 * register the shelf. A car goes through ICarShop, for which CarShop stands in.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Player;

/// <summary>The buy button at a shop shelf: with the cursor free, and a car that may not find a bay.</summary>
[Collection("Game")]
public sealed class PlayerBuyingTests
{
    /// <summary>
    /// Sells or refuses by its constructor argument and counts how often it was asked. It takes the
    /// price itself when it sells, so a refusal leaves the money untouched.
    /// </summary>
    private sealed class CarShop(bool sells) : ICarShop
    {
        public int Asked { get; private set; }

        public bool SellCarAtSpawn(ShopItem item)
        {
            Asked++;
            if (sells)
            {
                PlayerPersistentData.Money -= item.cost;
            }
            return sells;
        }
    }

    private static PlayerScenes AtShelf(Action<ShopItem> stock) => new(_ =>
    {
        var shelf = PlayerScenes.Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), "ShopItem", trigger: true).AddComponent<ShopItem>();
        stock(shelf);
    });

    [Fact]
    public void WithMovementInputOff_AsWhileTheCursorIsFree_TheBuyButtonStillBuys()
    {
        using var scene = AtShelf(item =>
        {
            item.itemName = "棒球棒";
            item.propType = PropType.BaseballBat;
            item.cost = 100;
        });
        PlayerPersistentData.Money = 250;
        scene.Host.RunFrames(2);
        // Movement input is off, yet Buy must still go through: 250 − 100 leaves 150, and the bat
        // is owned and in hand.
        scene.Player.SetInputEnabled(false);

        scene.Player.Buy();

        Assert.Equal(150, PlayerPersistentData.Money);
        Assert.Contains(PropType.BaseballBat, PlayerPersistentData.OwnedPropTypes);
        Assert.Equal(PropType.BaseballBat, scene.Player.CurrentPropType);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ACarAtTheStand_IsReportedBoughtOnlyWhenItWasSold(bool sells, int reported)
    {
        using var scene = AtShelf(item =>
        {
            item.itemName = "汽车";
            item.shopItemType = ShopItemType.Car;
            item.cost = 500;
        });
        var shop = new CarShop(sells);
        scene.Player.carShop = shop;
        // Exactly the price, so the player can afford the car and a refusal can only come from the
        // shop.
        PlayerPersistentData.Money = 500;
        var purchases = 0;
        GlobalHub.Connect<ShopItem>(Messages.PlayerPurchasedShopItem, _ => purchases++);
        scene.Host.RunFrames(2);

        scene.Player.Buy();

        Assert.Equal(1, shop.Asked);
        Assert.Equal(reported, purchases);
        Assert.Equal(sells ? 0 : 500, PlayerPersistentData.Money);
    }
}
