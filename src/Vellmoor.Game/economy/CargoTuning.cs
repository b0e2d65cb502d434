/*
 * Turns a JSON text into an immutable set of flight and crate settings. Load reads the text and
 * hands it to Parse, which takes numbers and ranges through a TuningReader and the weighted
 * rewards through ReadItems. When there is no text, or it holds no JSON object, the caller gets
 * the one shared Defaults instance instead of a new record.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Economy;

/// <summary>
/// The cargo plane and its crates, read from content/cargo.json. A bad value keeps its built-in one and a bad reward is
/// skipped, each logged; a missing file gives <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed record CargoTuning
{
    public const string Label = "Cargo tuning";

    /// <summary>
    /// Built from the program's own folder, so the working directory the game is started from does
    /// not matter.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "cargo.json");

    /// <summary>Whole game seconds of play between the starts of two flights; the upper bound is never drawn.</summary>
    public (int x, int y) SecondsBetweenSpawn { get; init; } = (120, 240);
    /// <summary>
    /// With the built-in distance of 600 and speed of 40, a flight lasts 600 / 40 = 15 seconds and
    /// is half-way after 7.5.
    /// </summary>
    public float PlaneFlightDistance { get; init; } = 600f;
    public float FlightSpeed { get; init; } = 40f;
    public float FlightAltitude { get; init; } = 70f;

    /// <summary>Game seconds a crate waits once landed.</summary>
    public float Lifetime { get; init; } = 120f;
    public (int x, int y) MoneyRange { get; init; } = (150, 400);
    public (int x, int y) AmmoRange { get; init; } = (40, 90);

    /// <summary>Air drag of the crate under its parachute (it falls at about 9.8 / drag m/s).</summary>
    public float ParachuteDrag { get; init; } = 2f;
    public IReadOnlyList<(CargoDrop.DropItem Item, float Chance)> Items { get; init; } = DefaultItems;

    /// <summary>
    /// The weights add up to 10, so money comes in 40% of draws and a speed-up in 15%. This field
    /// has to stay above Defaults: static initializers run in textual order, and Defaults takes
    /// this reference into its Items, which would otherwise be null.
    /// </summary>
    public static readonly IReadOnlyList<(CargoDrop.DropItem Item, float Chance)> DefaultItems =
    [
        (CargoDrop.DropItem.Money, 4f),
        (CargoDrop.DropItem.Ammo, 3f),
        (CargoDrop.DropItem.SpeedUp, 1.5f),
        (CargoDrop.DropItem.MoneyMultiplier, 1.5f),
    ];

    public static CargoTuning Defaults { get; } = new();

    public static CargoTuning Load(string path) =>
        ContentFile.Read(path, Label) is { } text ? Parse(text, path) : Defaults;

    public static CargoTuning Parse(string text, string source)
    {
        // The document is disposed when Parse returns, so the result must not hold on to a
        // JsonElement; ReadItems copies kinds and weights into plain tuples.
        using var document = ContentFile.Parse(text, Label, source);
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var d = Defaults;
        var r = new TuningReader(root, Label, source);
        var interval = r.IntRange("secondsBetweenSpawn", d.SecondsBetweenSpawn, 1, 100000);
        return new CargoTuning
        {
            SecondsBetweenSpawn = interval,
            PlaneFlightDistance = r.Float("planeFlightDistance", d.PlaneFlightDistance, 10f, 5000f),
            FlightSpeed = r.Float("flightSpeed", d.FlightSpeed, 1f, 500f),
            FlightAltitude = r.Float("flightAltitude", d.FlightAltitude, 5f, 1000f),
            Lifetime = r.Float("lifetime", d.Lifetime, 1f, 100000f),
            MoneyRange = r.IntRange("moneyRange", d.MoneyRange, 0, 1000000),
            AmmoRange = r.IntRange("ammoRange", d.AmmoRange, 0, 100000),
            ParachuteDrag = r.Float("parachuteDrag", d.ParachuteDrag, 0.1f, 50f),
            Items = ReadItems(root, source),
        };
    }

    private static IReadOnlyList<(CargoDrop.DropItem, float)> ReadItems(JsonElement root, string source)
    {
        // An absent list falls back silently, while a value of the wrong kind is logged first.
        if (!root.TryGetProperty("items", out var list))
        {
            return DefaultItems;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"{Label} '{source}': \"items\" is not a list; using the built-in rewards.");
            return DefaultItems;
        }
        var items = new List<(CargoDrop.DropItem, float)>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The object check comes first because TryGetProperty throws on other kinds.
            // Enum.TryParse also takes digits, so "7" parses and only IsDefined turns it down. A
            // weight of 0 is accepted and counts as a usable reward.
            if (item.ValueKind == JsonValueKind.Object
                && ContentFile.Text(item, "item") is { } name && Enum.TryParse<CargoDrop.DropItem>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind)
                && item.TryGetProperty("chance", out var chance) && chance.ValueKind == JsonValueKind.Number
                && chance.TryGetSingle(out var weight) && float.IsFinite(weight) && weight >= 0f)
            {
                items.Add((kind, weight));
            }
            else
            {
                Log.Warning($"{Label} '{source}': reward {index} ({item.GetRawText()}) needs a known item "
                    + "(Money, Ammo, SpeedUp, MoneyMultiplier) and a chance of 0 or more; skipped.");
            }
            // Counts skipped entries too, so a warning gives the zero-based place in the file's
            // list.
            index++;
        }
        if (items.Count == 0)
        {
            Log.Warning($"{Label} '{source}' lists no usable reward; using the built-in rewards.");
            return DefaultItems;
        }
        return items;
    }
}
