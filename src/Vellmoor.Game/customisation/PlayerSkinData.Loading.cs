/*
 * Turns the JSON customisation catalogue into a PlayerSkinData holding one list of skins and five
 * of accessories. Load fetches the text and hands it to Parse, which calls ReadSkins once and
 * ReadAccessories for each accessory category. Both pass entries through ReadCommon for the shared
 * fields, and ReadSkin then adds the body and colours. One set of product ids travels through all
 * these calls, so reading order decides which of two entries with the same id is kept.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Customisation;

public sealed partial class PlayerSkinData
{
    public const float MinBuild = 0.85f;
    public const float MaxBuild = 1.15f;
    public const int MaxPrice = 1_000_000;

    /// <summary>
    /// Built from the program's own directory rather than the working directory, so the path does
    /// not depend on where the game was started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "customisation.json");

    /// <summary>
    /// Pairs the catalogue's property names with their categories. Parse looks up all five states
    /// after its loop, so dropping a pair here would make that lookup throw. The order also settles
    /// duplicates: an id used in both "hats" and "back" stays with the hat.
    /// </summary>
    private static readonly (string Key, CustomizationState State)[] AccessoryKeys =
    [
        ("hats", CustomizationState.Hats), ("hair", CustomizationState.Hair), ("facialHair", CustomizationState.FacialHair),
        ("masks", CustomizationState.Mask), ("back", CustomizationState.Back),
    ];

    /// <summary>Loads the catalogue file; a missing or broken file gives <see cref="BuiltIn"/>, never an exception.</summary>
    public static PlayerSkinData Load(string path) =>
        ContentFile.Read(path, "Customisation catalogue", "using the built-in catalogue", Log.Error) is { } text ? Parse(text, path) : BuiltIn;

    /// <summary>
    /// Reads catalogue text; <paramref name="source"/> names it in the log. A bad entry is skipped alone; a list with
    /// nothing usable falls back to its built-in list.
    /// </summary>
    public static PlayerSkinData Parse(string json, string source)
    {
        // The document is disposed when Parse returns, so the readers must copy out plain values;
        // a JsonElement kept in the result would be unusable afterwards.
        using var document = ContentFile.Parse(json, "Customisation catalogue", source, "using the built-in catalogue", Log.Error);
        if (document is null)
        {
            return BuiltIn;
        }
        var root = document.RootElement;
        // Ownership keys must be unique across the catalogue, or buying one entry would give another.
        var productIds = new HashSet<string>(StringComparer.Ordinal);
        // Skins are read before the accessories and so claim their product ids first: a hat that
        // repeats a skin's id is the one skipped.
        var skins = ReadSkins(root, source, productIds);
        var lists = new Dictionary<CustomizationState, IReadOnlyList<BaseCustomizationData>>();
        foreach (var (key, state) in AccessoryKeys)
        {
            lists[state] = ReadAccessories(root, key, state, source, productIds);
        }
        return new PlayerSkinData
        {
            PlayerSkins = skins,
            PlayerHats = lists[CustomizationState.Hats],
            PlayerHairs = lists[CustomizationState.Hair],
            PlayerFacialHairs = lists[CustomizationState.FacialHair],
            PlayerMasks = lists[CustomizationState.Mask],
            PlayerBack = lists[CustomizationState.Back],
        };
    }

    private static IReadOnlyList<PlayerSkin> ReadSkins(JsonElement root, string source, HashSet<string> productIds)
    {
        if (!root.TryGetProperty("skins", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Customisation catalogue {source}: \"skins\" is missing or not a list; using the built-in skins.");
            return BuiltIn.PlayerSkins;
        }
        var skins = new List<PlayerSkin>();
        // Counts entries in the file, skipped ones included, so that log messages point at the
        // right place. If skins[1] is skipped, the next entry is still logged as skins[2] although
        // it lands at position 1 of the result.
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (ReadSkin(entry, $"Customisation catalogue {source}: skins[{index}]", productIds) is { } skin)
            {
                skins.Add(skin);
            }
            index++;
        }
        // Reached for an empty array as well as for one whose entries were all rejected.
        if (skins.Count == 0)
        {
            Log.Error($"Customisation catalogue {source}: no usable skin; using the built-in skins.");
            return BuiltIn.PlayerSkins;
        }
        return skins;
    }

    /// <summary>
    /// Returns null for an entry that cannot be used. Once ReadCommon succeeds the product id is
    /// already reserved, so each later rejection must remove it before returning; otherwise a valid
    /// entry further on with the same id would be refused as a duplicate.
    /// </summary>
    private static PlayerSkin? ReadSkin(JsonElement entry, string where, HashSet<string> productIds)
    {
        if (!ReadCommon(entry, where, productIds, out var name, out var price, out var productId, out var steamItemId))
        {
            return null;
        }
        where = $"{where} \"{name}\"";
        if (!entry.TryGetProperty("body", out var body) || body.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where} has no \"body\" object; skipped.");
            productIds.Remove(productId);
            return null;
        }
        if (!CatalogueEntry.Enum(body, "outfit", OutfitKind.TShirt, where, out var outfit)
            || !CatalogueEntry.Enum(body, "hair", HairStyle.Short, where, out var hair)
            || !CatalogueEntry.Enum(body, "facialHair", FacialHairStyle.None, where, out var facialHair)
            || !CatalogueEntry.Number(body, "build", 1f, MinBuild, MaxBuild, where, out var build))
        {
            productIds.Remove(productId);
            return null;
        }
        // Unusable colours are dropped singly, and a "colours" that is missing or not an array
        // simply leaves this list empty, so both cases end in the check below.
        var colours = new List<CharacterColourSet>();
        if (entry.TryGetProperty("colours", out var sets) && sets.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var set in sets.EnumerateArray())
            {
                if (CharacterCatalogue.ReadColourSet(set, $"{where} colours[{i}]") is { } c)
                {
                    colours.Add(c);
                }
                i++;
            }
        }
        // Guarantees that a skin read from the file has a colour 0, which PlayerSkinController
        // relies on when it checks a newly worn skin and limits the colour to the count minus 1.
        if (colours.Count == 0)
        {
            Log.Error($"{where} has no usable colour in \"colours\"; skipped.");
            productIds.Remove(productId);
            return null;
        }
        return new PlayerSkin
        {
            Name = name,
            ProductInGameCurrencyPrice = price,
            ProductId = productId,
            SteamItemId = steamItemId,
            MaterialSet = new MaterialSetData { Materials = colours },
            Mesh = BodyOf(name, outfit, hair, facialHair, build, colours),
        };
    }

    private static IReadOnlyList<BaseCustomizationData> ReadAccessories(JsonElement root, string key, CustomizationState state,
        string source, HashSet<string> productIds)
    {
        var fallback = BuiltIn.ListOf(state);
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Customisation catalogue {source}: \"{key}\" is missing or not a list; using the built-in list.");
            return fallback;
        }
        var items = new List<BaseCustomizationData>();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var where = $"Customisation catalogue {source}: {key}[{index}]";
            // Advanced before any check, because the continue below would otherwise leave the next
            // entry logged under the same number.
            index++;
            if (!ReadCommon(entry, where, productIds, out var name, out var price, out var productId, out var steamItemId))
            {
                continue;
            }
            // The count stays 0 until an entry is kept, so this applies to the first usable entry:
            // if hats[0] is skipped, hats[1] with price 150 is kept at price 0.
            if (items.Count == 0 && price != 0)
            {
                // The first entry means "nothing worn": it can never be for sale.
                Log.Warning($"{where} \"{name}\" is the list's first entry, which stands for nothing worn; its price {price} is taken as 0.");
                price = 0;
            }
            items.Add(new BaseCustomizationData { Name = name, ProductInGameCurrencyPrice = price, ProductId = productId, SteamItemId = steamItemId });
        }
        if (items.Count == 0)
        {
            Log.Error($"Customisation catalogue {source}: no usable entry in \"{key}\"; using the built-in list.");
            return fallback;
        }
        return items;
    }

    /// <summary>
    /// Reads and checks the fields that skins and accessories share. True means the entry is usable
    /// and its product id is now reserved in the set; false means nothing was reserved and the out
    /// values, which may be partly filled, must be ignored.
    /// </summary>
    private static bool ReadCommon(JsonElement entry, string where, HashSet<string> productIds, out string name, out int price,
        out string productId, out int steamItemId)
    {
        name = productId = string.Empty;
        price = steamItemId = 0;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where} is not an object; skipped.");
            return false;
        }
        name = CatalogueEntry.String(entry, "name") ?? string.Empty;
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"{where} has no \"name\"; skipped.");
            return false;
        }
        where = $"{where} \"{name}\"";
        productId = CatalogueEntry.String(entry, "productId") ?? string.Empty;
        if (string.IsNullOrWhiteSpace(productId))
        {
            Log.Error($"{where} has no \"productId\"; skipped.");
            return false;
        }
        if (!CatalogueEntry.WholeNumber(entry, "price", 0, 0, MaxPrice, where, out price)
            || !CatalogueEntry.WholeNumber(entry, "steamItemId", 0, int.MinValue, int.MaxValue, where, out steamItemId))
        {
            return false;
        }
        // Reserving the id comes last, so an entry rejected for its name or price does not block a
        // later one with the same id. The set compares ordinally, so ids differing only in letter
        // case count as different.
        if (!productIds.Add(productId))
        {
            Log.Error($"{where}: \"productId\" '{productId}' is used by an earlier entry; skipped.");
            return false;
        }
        return true;
    }

}
