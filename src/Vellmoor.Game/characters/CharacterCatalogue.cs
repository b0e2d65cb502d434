/*
 * Turns JSON text into three lists of checked body definitions, which CharacterFactory later
 * indexes by kind, body and colour set. Load fetches the text and passes it to Parse, which runs
 * ReadList once per kind; ReadList calls ReadBody for each entry, and ReadBody calls Damage and
 * ReadColourSet. Rejection travels upward as null or false: a bad colour costs its set, a body
 * with no set left is dropped, and a list with no body left falls back to the built-in list of
 * that kind.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Every body the game can build, by kind, read from <c>content/characters.json</c>. Pedestrian bodies keep their
/// authored order, because a pedestrian's voice is chosen by the index of its body. A bad entry is logged and
/// skipped; a missing or unreadable file is logged and replaced by <see cref="BuiltIn"/>, so there is always at
/// least one body of each kind.
/// </summary>
public sealed class CharacterCatalogue
{
    /// <summary>
    /// These bounds are applied where ReadBody passes them to CatalogueEntry.Number. A definition
    /// constructed directly in code, as in BuiltIn, does not go through that check.
    /// </summary>
    public const float MinHeight = 0.85f;
    public const float MaxHeight = 1.15f;
    public const float MinBuild = 0.8f;
    public const float MaxBuild = 1.4f;

    /// <summary>
    /// Stores the lists unchecked, so the caller must pass non-empty ones: CharacterFactory picks a
    /// body by clamping or wrapping an index into the list, and neither works with a count of zero.
    /// ReadList and BuiltIn both meet this rule.
    /// </summary>
    public CharacterCatalogue(IReadOnlyList<CharacterBodyDefinition> pedestrians, IReadOnlyList<CharacterBodyDefinition> zombies,
        IReadOnlyList<CharacterBodyDefinition> players)
    {
        Pedestrians = pedestrians;
        Zombies = zombies;
        Players = players;
    }

    public IReadOnlyList<CharacterBodyDefinition> Pedestrians { get; }

    public IReadOnlyList<CharacterBodyDefinition> Zombies { get; }

    public IReadOnlyList<CharacterBodyDefinition> Players { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "characters.json");

    public IReadOnlyList<CharacterBodyDefinition> Of(CharacterKind kind) => kind switch
    {
        CharacterKind.Pedestrian => Pedestrians,
        CharacterKind.Zombie => Zombies,
        _ => Players,
    };

    /// <summary>One plain body of each kind, used when the file cannot be read.</summary>
    public static CharacterCatalogue BuiltIn { get; } = new(
        [new CharacterBodyDefinition { Name = "Walker", Outfit = OutfitKind.TShirt, ColourSets = [Plain("Plain", "#D9A882", "#33241A", "#4F6F9A", "#3B3F45")] }],
        [new CharacterBodyDefinition { Name = "Risen", Outfit = OutfitKind.TShirt, Damage = ClothingDamage.RippedShirt | ClothingDamage.Stains,
            ColourSets = [Plain("Grey", "#8FA083", "#2A2A22", "#6A6658", "#3E3C36")] }],
        [new CharacterBodyDefinition { Name = "Hero", Outfit = OutfitKind.Hoodie, ColourSets = [Plain("Red", "#D9A882", "#2B1E16", "#B8352E", "#2E3440")] }]);

    /// <summary>
    /// Runs while BuiltIn is being initialised. Static initialisers run in textual order, so
    /// ColourKeys further down is still null at that point and must not be used from here.
    /// </summary>
    private static CharacterColourSet Plain(string name, string skin, string hair, string top, string bottom)
    {
        Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
        return new CharacterColourSet(name, Parse(skin), Parse(hair), Parse(top), Parse(bottom), Parse("#222222"), Parse("#DDDDDD"));
    }

    /// <summary>Loads the catalogue file; never throws for a bad file.</summary>
    public static CharacterCatalogue Load(string path) =>
        ContentFile.Read(path, "Character catalogue", "using the built-in bodies", Log.Error) is { } text ? Parse(text, path) : BuiltIn;

    /// <summary>Reads catalogue text; <paramref name="source"/> names it in log messages.</summary>
    public static CharacterCatalogue Parse(string json, string source)
    {
        // The JsonElements read below are views into this document and stop working once it is
        // disposed. The definitions returned keep strings, numbers and colours rather than
        // elements, so they can outlive it.
        using var document = ContentFile.Parse(json, "Character catalogue", source, "using the built-in bodies", Log.Error);
        if (document is null)
        {
            return BuiltIn;
        }
        var root = document.RootElement;
        // The fallback is per list: a file with good zombies but no "pedestrians" keeps its
        // zombies and takes just the built-in pedestrian. Note that the last key is the singular
        // "player".
        var pedestrians = ReadList(root, "pedestrians", source, BuiltIn.Pedestrians);
        var zombies = ReadList(root, "zombies", source, BuiltIn.Zombies);
        var players = ReadList(root, "player", source, BuiltIn.Players);
        return new CharacterCatalogue(pedestrians, zombies, players);
    }

    private static IReadOnlyList<CharacterBodyDefinition> ReadList(JsonElement root, string key, string source,
        IReadOnlyList<CharacterBodyDefinition> fallback)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Character catalogue {source}: \"{key}\" is missing or not a list; using the built-in body.");
            return fallback;
        }
        var bodies = new List<CharacterBodyDefinition>();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var where = $"Character catalogue {source}: {key}[{index}]";
            if (ReadBody(entry, where) is { } body)
            {
                bodies.Add(body);
            }
            // Counts rejected entries too, so log messages give the position in the file. If entry
            // 1 of three is rejected, the third is logged as [2] but stored at list index 1.
            index++;
        }
        // Covers both an empty array and one whose entries were all rejected, which keeps the
        // returned list non-empty.
        if (bodies.Count == 0)
        {
            Log.Error($"Character catalogue {source}: no usable body in \"{key}\"; using the built-in body.");
            return fallback;
        }
        return bodies;
    }

    private static CharacterBodyDefinition? ReadBody(JsonElement entry, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where} is not an object; skipped.");
            return null;
        }
        var name = CatalogueEntry.String(entry, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"{where} has no \"name\"; skipped.");
            return null;
        }
        where = $"{where} \"{name}\"";
        // The chain stops at the first check that fails, so one pass reports one bad field at
        // most. Getting past it means every check ran and all the out values are set.
        if (!CatalogueEntry.Enum<CharacterSex>(entry, "sex", CharacterSex.Male, where, out var sex)
            || !CatalogueEntry.Enum<HairStyle>(entry, "hair", HairStyle.Short, where, out var hair)
            || !CatalogueEntry.Enum<FacialHairStyle>(entry, "facialHair", FacialHairStyle.None, where, out var facialHair)
            || !CatalogueEntry.Enum<OutfitKind>(entry, "outfit", OutfitKind.TShirt, where, out var outfit)
            || !CatalogueEntry.Number(entry, "height", 1f, MinHeight, MaxHeight, where, out var height)
            || !CatalogueEntry.Number(entry, "build", 1f, MinBuild, MaxBuild, where, out var build)
            || !Damage(entry, where, out var damage))
        {
            return null;
        }
        if (!entry.TryGetProperty("colourSets", out var sets) || sets.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{where} has no \"colourSets\" list; skipped.");
            return null;
        }
        var colourSets = new List<CharacterColourSet>();
        var i = 0;
        foreach (var set in sets.EnumerateArray())
        {
            if (ReadColourSet(set, $"{where} colourSets[{i}]") is { } colours)
            {
                colourSets.Add(colours);
            }
            i++;
        }
        // Checked after the loop because one bad set does not reject the body. CharacterFactory
        // indexes ColourSets directly, so an empty list must not get through.
        if (colourSets.Count == 0)
        {
            Log.Error($"{where} has no usable colour set; skipped.");
            return null;
        }
        return new CharacterBodyDefinition
        {
            Name = name, Sex = sex, Hair = hair, FacialHair = facialHair, Outfit = outfit, Height = height, Build = build,
            Damage = damage, ColourSets = colourSets,
        };
    }

    /// <summary>
    /// The order must match the constructor arguments in ReadColourSet, which are passed by
    /// position: "skin" fills colours[0] and "accent" fills colours[5]. A new key also needs a new
    /// argument there.
    /// </summary>
    private static readonly string[] ColourKeys = ["skin", "hair", "top", "bottom", "shoes", "accent"];

    /// <summary>One colour set: a name and the six colours as "#RRGGBB"; a bad one is logged under <paramref name="where"/> and gives none.</summary>
    internal static CharacterColourSet? ReadColourSet(JsonElement set, string where)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where} is not an object; skipped.");
            return null;
        }
        var name = CatalogueEntry.String(set, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"{where} has no \"name\"; skipped.");
            return null;
        }
        Span<Color> colours = stackalloc Color[ColourKeys.Length];
        for (var k = 0; k < ColourKeys.Length; k++)
        {
            var text = CatalogueEntry.String(set, ColourKeys[k]);
            if (!Color.TryParseHex(text, out colours[k]))
            {
                Log.Error($"{where} \"{name}\": \"{ColourKeys[k]}\" must be a colour like \"#A0B1C2\", not '{text ?? "(missing)"}'; skipped.");
                return null;
            }
        }
        return new CharacterColourSet(name, colours[0], colours[1], colours[2], colours[3], colours[4], colours[5]);
    }

    /// <summary>
    /// Returning false rejects the whole body. An absent "damage" and an empty list both succeed
    /// with None, while a single string instead of a list fails.
    /// </summary>
    private static bool Damage(JsonElement entry, string where, out ClothingDamage damage)
    {
        damage = ClothingDamage.None;
        if (!entry.TryGetProperty("damage", out var list))
        {
            return true;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{where}: \"damage\" must be a list of names; skipped.");
            return false;
        }
        foreach (var item in list.EnumerateArray())
        {
            var text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            // Enum.TryParse also accepts numbers such as "4" and comma-joined names, so
            // int.TryParse refuses the first and IsDefined refuses a combination that has no
            // member of its own. Names match in any letter case, and "None" is refused because an
            // undamaged body leaves the list empty.
            if (text is null || int.TryParse(text, out _) || !System.Enum.TryParse<ClothingDamage>(text, true, out var flag)
                || flag == ClothingDamage.None || !System.Enum.IsDefined(flag))
            {
                // GetNames orders names by value, so Skip(1) leaves None out of the hint as long
                // as None has the lowest value.
                Log.Error($"{where}: damage '{item}' is not one of {string.Join(", ", System.Enum.GetNames<ClothingDamage>().Skip(1))}; skipped.");
                return false;
            }
            damage |= flag;
        }
        return true;
    }
}
