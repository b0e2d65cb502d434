/*
 * Checks how the shop catalogue is read from JSON and what it falls back on when the content is
 * bad. One test compares the shipped file with the built-in defaults; the other feeds Parse a
 * document in which nearly every entry breaks a different rule, then tries a missing file, cut-off
 * JSON and an empty list. Repairs and skipped entries are reported to the log, so the core
 * fixture's log sink is part of the expected result.
 */
using Vellmoor.Game.Economy;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Shop;

[Collection("Game")]
public sealed class ShopCatalogueTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose() => core.Dispose();

    [Fact]
    public void ShippedFile_EqualsTheBuiltInCatalogue_WithTheItemsThePurchaseExpects()
    {
        var shipped = ShopCatalogue.Load(ShopCatalogue.DefaultPath);
        // The file and the built-in list must be changed together, or this comparison fails. The
        // empty log below also shows that the file loads without a single repair or skipped entry.
        Assert.Equal(ShopCatalogue.Defaults.Items, shipped.Items);
        Assert.Equal(ShopCatalogue.Defaults.SignSegmentSeconds, shipped.SignSegmentSeconds);
        Assert.Empty(core.LogSink.Entries);
        // Weapons are owned once and carry no count, so their amount is 0, while a grenade pack
        // needs a positive amount to add anything.
        Assert.Equal(0, shipped.Items.Single(i => i.ShopItemType == ShopItemType.BaseballBat).Amount);
        Assert.Equal(0, shipped.Items.Single(i => i.ShopItemType == ShopItemType.MP40).Amount);
        Assert.True(shipped.Items.Single(i => i.ShopItemType == ShopItemType.Grenade).Amount > 0);
        Assert.Equal(500, shipped.Items.Single(i => i.ShopItemType == ShopItemType.Car).Cost);
    }

    [Fact]
    public void BadItemsAreSkipped_AdvertisedItemsCostNothing_AndTheCarStandShowsWhatTheCarCosts()
    {
        // The first two items are repaired: the advertised one drops from 40 to 0 and the car
        // rises from 20 to 500. The other six are skipped, in order, for a shelf already taken, an
        // unknown shelf, a negative cost, an unknown prop type, a number where bestValue needs a
        // boolean, and a null entry.
        var catalogue = ShopCatalogue.Parse("""
            { "signSegmentSeconds": "fast",
              "items": [
                { "shelf": "ShopItemAmmo", "itemName": "A", "itemDescription": "d", "cost": 40, "propType": "None", "shopItemType": "Money",
                  "amount": 0, "rewardedAdReward": true },
                { "shelf": "ShopItemCar", "itemName": "C", "itemDescription": "d", "cost": 20, "propType": "None", "shopItemType": "Car", "amount": 0 },
                { "shelf": "ShopItemAmmo", "itemName": "Twice", "itemDescription": "d", "cost": 1, "propType": "None", "shopItemType": "Ammo", "amount": 1 },
                { "shelf": "Roof", "itemName": "X", "itemDescription": "d", "cost": 1, "propType": "None", "shopItemType": "Ammo", "amount": 1 },
                { "shelf": "ShopItemMP40", "itemName": "M", "itemDescription": "d", "cost": -1, "propType": "MP40", "shopItemType": "MP40", "amount": 0 },
                { "shelf": "ShopItemMP40", "itemName": "M", "itemDescription": "d", "cost": 1, "propType": "Laser", "shopItemType": "MP40", "amount": 0 },
                { "shelf": "ShopItemMP40", "itemName": "M", "itemDescription": "d", "cost": 1, "propType": "MP40", "shopItemType": "MP40", "amount": 0, "bestValue": 1 },
                null
              ] }
            """, "test");
        // "fast" is not a number, so the default duration is used and the rest of the document is
        // still read.
        Assert.Equal(ShopCatalogue.Defaults.SignSegmentSeconds, catalogue.SignSegmentSeconds);
        Assert.Equal(
            [
                new ShopEntry(CityLandmarks.ShopItemAmmo, "A", "d", 0, PropType.None, ShopItemType.Money, 0, RewardedAdReward: true),
                new ShopEntry(CityLandmarks.ShopItemCar, "C", "d", 500, PropType.None, ShopItemType.Car, 0),
            ], catalogue.Items);
        // One for the sign, two repairs, six skipped items.
        Assert.Equal(9, core.LogSink.Entries.Count);
        // A missing file and unreadable JSON both return the shared Defaults instance itself, not
        // an equal copy. An empty but valid list falls back only on the default items.
        Assert.Same(ShopCatalogue.Defaults, ShopCatalogue.Load("/nonexistent/shop.json"));
        Assert.Same(ShopCatalogue.Defaults, ShopCatalogue.Parse("{ \"items\": ", "test"));
        Assert.Equal(ShopCatalogue.DefaultItems, ShopCatalogue.Parse("{ \"items\": [] }", "test").Items);
    }
}
