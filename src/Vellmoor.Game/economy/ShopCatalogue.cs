using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Vehicles;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Economy;

/// <summary>What one shop shelf sells, as authored; <see cref="Shelf"/> names the shelf's landmark in the shop.</summary>
public sealed record ShopEntry(string Shelf, string ItemName, string ItemDescription, int Cost, PropType PropType,
    ShopItemType ShopItemType, int Amount, bool RewardedAdReward = false, int ExtraPercentage = 0, bool BestValue = false);

/// <summary>
/// The shop's shelves and its sign, read from content/shop.json. A bad entry is logged and skipped, a bad value keeps its
/// built-in one, and a missing file gives <see cref="Defaults"/>, which equal the shipped file. Two rules are enforced
/// because the purchase depends on them: an item paid by an advertisement costs no money, and the car stand shows the
/// price the car's seller really charges.
/// </summary>
public sealed record ShopCatalogue
{
    public const string Label = "Shop catalogue";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "shop.json");

    /// <summary>The shelves the shop building has.</summary>
    public static readonly IReadOnlyList<string> Shelves =
    [
        CityLandmarks.ShopItemBaseballBat, CityLandmarks.ShopItemMP40, CityLandmarks.ShopItemAmmo, CityLandmarks.ShopItemGrenade,
        CityLandmarks.ShopItemCar,
    ];

    public IReadOnlyList<ShopEntry> Items { get; init; } = DefaultItems;

    /// <summary>Game seconds each segment of the running light on the sign stays lit.</summary>
    public float SignSegmentSeconds { get; init; } = 0.25f;

    public static readonly IReadOnlyList<ShopEntry> DefaultItems =
    [
        new(CityLandmarks.ShopItemBaseballBat, "棒球棒", "结实的木棒，近身一击就能把人打倒。", 100, PropType.BaseballBat, ShopItemType.BaseballBat, 0),
        new(CityLandmarks.ShopItemMP40, "冲锋枪", "连发的冲锋枪，附送 30 发子弹。", 400, PropType.MP40, ShopItemType.MP40, 0),
        new(CityLandmarks.ShopItemAmmo, "弹药", "一盒 30 发冲锋枪子弹。", 50, PropType.None, ShopItemType.Ammo, 30, BestValue: true),
        new(CityLandmarks.ShopItemGrenade, "手雷", "一包 5 枚手雷，可以反复购买。", 150, PropType.Grenade, ShopItemType.Grenade, 5, ExtraPercentage: 25),
        new(CityLandmarks.ShopItemCar, "新车", "一辆新车，停在商店旁边的车位上。", PlayerCarSpawnAndSkinController.CarPrice, PropType.None, ShopItemType.Car, 0),
    ];

    public static ShopCatalogue Defaults { get; } = new();

    public static ShopCatalogue Load(string path) =>
        ContentFile.Read(path, Label) is { } text ? Parse(text, path) : Defaults;

    public static ShopCatalogue Parse(string text, string source)
    {
        using var document = ContentFile.Parse(text, Label, source);
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var r = new TuningReader(root, Label, source);
        return new ShopCatalogue
        {
            SignSegmentSeconds = r.Float("signSegmentSeconds", Defaults.SignSegmentSeconds, 0.02f, 10f),
            Items = r.List("items", "item", $"a known shelf ({string.Join(", ", Shelves)}), a name, a description, a cost and an amount "
                + "from 0, a known prop and item type", DefaultItems, "the built-in items",
                item => ReadItem(item) is { } entry ? Repaired(entry, source) : null,
                (entry, kept) => kept.Any(i => i.Shelf == entry.Shelf) ? $"stands on shelf {entry.Shelf}, which already has an item" : null),
        };
    }

    private static ShopEntry Repaired(ShopEntry entry, string source)
    {
        if (entry.RewardedAdReward && entry.Cost != 0)
        {
            // Paid by an advertisement: a money price would refuse it to a player without that much money.
            Log.Warning($"{Label} '{source}': {entry.Shelf} is paid by an advertisement, so its cost {entry.Cost} is taken as 0.");
            entry = entry with { Cost = 0 };
        }
        if (entry.ShopItemType == ShopItemType.Car && entry.Cost != PlayerCarSpawnAndSkinController.CarPrice)
        {
            Log.Warning($"{Label} '{source}': the car stand costs {entry.Cost}, but a car is sold for "
                + $"{PlayerCarSpawnAndSkinController.CarPrice}; showing {PlayerCarSpawnAndSkinController.CarPrice}.");
            entry = entry with { Cost = PlayerCarSpawnAndSkinController.CarPrice };
        }
        return entry;
    }

    private static ShopEntry? ReadItem(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || ContentFile.Text(item, "shelf") is not { } shelf || !Shelves.Contains(shelf)
            || ContentFile.Text(item, "itemName") is not { } name
            || ContentFile.Text(item, "itemDescription") is not { } description
            || !ContentFile.TryInt(item, "cost", 0, 10_000_000, out var cost)
            || !ContentFile.TryInt(item, "amount", 0, 100_000, out var amount)
            || ContentFile.Text(item, "propType") is not { } propText || !Enum.TryParse<PropType>(propText, false, out var prop) || !Enum.IsDefined(prop)
            || ContentFile.Text(item, "shopItemType") is not { } typeText || !Enum.TryParse<ShopItemType>(typeText, false, out var type) || !Enum.IsDefined(type))
        {
            return null;
        }
        var rewarded = OptionalBool(item, "rewardedAdReward");
        var best = OptionalBool(item, "bestValue");
        var extra = 0;
        if (rewarded is null || best is null
            || (item.TryGetProperty("extraPercentage", out _) && !ContentFile.TryInt(item, "extraPercentage", 0, 1000, out extra)))
        {
            return null;
        }
        return new ShopEntry(shelf, name, description, cost, prop, type, amount, rewarded.Value, extra, best.Value);
    }

    /// <summary>false when absent, the value when true or false, none for anything else.</summary>
    private static bool? OptionalBool(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var value))
        {
            return false;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };
    }
}
