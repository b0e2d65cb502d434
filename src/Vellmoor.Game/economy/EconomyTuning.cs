/*
 * Supplies the numbers for street pickups and for loot dropped on death as one init-only record.
 * Load gets the text through ContentFile and hands it to Parse, which builds a new record by
 * asking a TuningReader for each value with its JSON key, its fallback and its limits, while
 * ReadEntry judges one item of the pickup list at a time. Text that cannot be read or parsed ends
 * in the shared Defaults instance. The fallbacks come from the property initialisers, so a
 * built-in number has to be changed there and in the shipped file together.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Economy;

/// <summary>One kind of street pickup and its weight in the draw.</summary>
public sealed record PickupEntry(string Name, Pickup.Type Type, int MinAmount, int MaxAmount, float Chance);

/// <summary>
/// The street pickups and the loot of the dead, read from content/pickups.json. A bad entry is logged and skipped, a bad
/// value keeps its built-in one, and a missing file gives <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed record EconomyTuning
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "pickups.json");

    public int NumberOfPickupsToSpawn { get; init; } = 40;
    public IReadOnlyList<PickupEntry> Pickups { get; init; } = DefaultPickups;

    public float PedestrianAmmoSpawnChance { get; init; } = 0.25f;
    public float ZombieAmmoSpawnChance { get; init; } = 0.4f;
    public int AmmoPerAmmoBox { get; init; } = 15;
    public float PedestrianMoneySpawnChance { get; init; } = 0.6f;
    public float ZombieMoneySpawnChance { get; init; } = 0.8f;
    /// <summary>
    /// What one note is worth, whereas the two ranges below have namesakes in LootDropController
    /// that count the notes thrown. The upper end is exclusive in the draw there, so (5, 16) gives
    /// 5 to 15.
    /// </summary>
    public (int x, int y) MoneyPickupAmountRange { get; init; } = (5, 16);
    public (int x, int y) PedestrianMoneyAmountRange { get; init; } = (1, 4);
    public (int x, int y) ZombieMoneyAmountRange { get; init; } = (2, 6);
    public (float x, float y) PickupHorizontalSpawnForceRange { get; init; } = (40f, 120f);
    public float PickupVerticalSpawnForce { get; init; } = 250f;

    /// <summary>Most notes and most boxes lying at once; the oldest are taken back for new ones.</summary>
    public int MaxLootOfEachKind { get; init; } = 40;

    /// <summary>
    /// The last number is a relative weight and not a probability: the six add up to 11.25, so
    /// Money's 4 is about 36 percent of the total.
    /// </summary>
    public static readonly IReadOnlyList<PickupEntry> DefaultPickups =
    [
        new("Money", Pickup.Type.Money, 20, 61, 4f),
        new("Health", Pickup.Type.Health, 25, 51, 2f),
        new("SpeedBoost", Pickup.Type.SpeedBoost, 10, 21, 1.5f),
        new("Ammo", Pickup.Type.Ammo, 20, 41, 2f),
        new("Weapon", Pickup.Type.Weapon, 1, 2, 1f),
        new("Accessory", Pickup.Type.Accessory, 1, 2, 0.75f),
    ];

    /// <summary>
    /// Must stay below DefaultPickups: static initialisers run in textual order, and this instance
    /// copies that reference into Pickups, which would be null if the two were swapped.
    /// </summary>
    public static EconomyTuning Defaults { get; } = new();

    public static EconomyTuning Load(string path) =>
        ContentFile.Read(path, "Pickup tuning") is { } text ? Parse(text, path) : Defaults;

    public static EconomyTuning Parse(string text, string source)
    {
        // The parsed document is released when the method returns, so the record must hold copied
        // values and no JsonElement; ReadEntry takes the name out as a string for that reason.
        using var document = ContentFile.Parse(text, "Pickup tuning", source);
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var d = Defaults;
        var r = new TuningReader(root, "Pickup tuning", source);
        // The last two numbers of each call are the limits for that value. MaxLootOfEachKind
        // starts at 1 because it serves as a pool limit, while the chances stay within 0 to 1.
        return new EconomyTuning
        {
            NumberOfPickupsToSpawn = r.Int("numberOfPickupsToSpawn", d.NumberOfPickupsToSpawn, 0, 500),
            Pickups = r.List("pickups", "pickup", "a name, a known type (Money, Health, SpeedBoost, Ammo, Weapon, Accessory), "
                + "an amount range from low to high and a chance of 0 or more", DefaultPickups, "the built-in pickups", ReadEntry),
            PedestrianAmmoSpawnChance = r.Float("pedestrianAmmoSpawnChance", d.PedestrianAmmoSpawnChance, 0f, 1f),
            ZombieAmmoSpawnChance = r.Float("zombieAmmoSpawnChance", d.ZombieAmmoSpawnChance, 0f, 1f),
            AmmoPerAmmoBox = r.Int("ammoPerAmmoBox", d.AmmoPerAmmoBox, 0, 10000),
            PedestrianMoneySpawnChance = r.Float("pedestrianMoneySpawnChance", d.PedestrianMoneySpawnChance, 0f, 1f),
            ZombieMoneySpawnChance = r.Float("zombieMoneySpawnChance", d.ZombieMoneySpawnChance, 0f, 1f),
            MoneyPickupAmountRange = r.IntRange("moneyPickupAmountRange", d.MoneyPickupAmountRange, 0, 100000),
            PedestrianMoneyAmountRange = r.IntRange("pedestrianMoneyAmountRange", d.PedestrianMoneyAmountRange, 0, 50),
            ZombieMoneyAmountRange = r.IntRange("zombieMoneyAmountRange", d.ZombieMoneyAmountRange, 0, 50),
            PickupHorizontalSpawnForceRange = r.FloatRange("pickupHorizontalSpawnForceRange", d.PickupHorizontalSpawnForceRange, 0f, 10000f),
            PickupVerticalSpawnForce = r.Float("pickupVerticalSpawnForce", d.PickupVerticalSpawnForce, 0f, 10000f),
            MaxLootOfEachKind = r.Int("maxLootOfEachKind", d.MaxLootOfEachKind, 1, 1000),
        };
    }

    /// <summary>
    /// Returns null for an item that breaks any rule, so one bad item does not cost the rest of the
    /// list.
    /// </summary>
    private static PickupEntry? ReadEntry(JsonElement item)
    {
        // The order matters: TryGetProperty throws on anything but an object and TryGetSingle on
        // anything but a number, so the kind is tested first. TryParse also accepts digits, so
        // "42" parses and only IsDefined turns it away; "money" fails because case counts. Equal
        // ends such as 5 and 5 pass, as does a chance of 0.
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString())
            || !item.TryGetProperty("type", out var typeText) || typeText.ValueKind != JsonValueKind.String
            || !Enum.TryParse<Pickup.Type>(typeText.GetString(), ignoreCase: false, out var type) || !Enum.IsDefined(type)
            || !item.TryGetProperty("amount", out var amount) || !TuningReader.TryIntPair(amount, out var low, out var high) || low < 0 || high < low
            || !item.TryGetProperty("chance", out var chance) || chance.ValueKind != JsonValueKind.Number || !chance.TryGetSingle(out var weight) || !float.IsFinite(weight) || weight < 0f)
        {
            return null;
        }
        return new PickupEntry(name.GetString()!, type, low, high, weight);
    }
}
