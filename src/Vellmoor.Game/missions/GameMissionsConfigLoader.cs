/*
 * Turns mission JSON into a checked GameMissionsConfig, falling back by degrees instead of
 * failing. Load gets the text and hands it to Parse, which reads the two mission lists first,
 * since without both of them nothing else in the file matters. Each list entry passes through
 * Mission, which gives null for one it rejects, and the small readers at the end turn wrong JSON
 * types into null, false or a fallback. No state is kept between calls, but a full fallback
 * returns the shared Defaults instance, not a new one.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Missions;

/// <summary>
/// Reads <c>content/missions.json</c>. A bad entry is logged with its place and skipped; a bad number keeps its
/// built-in value; a file that is missing or unreadable, or whose lists end up empty, gives the built-in missions.
/// </summary>
public static class GameMissionsConfigLoader
{
    /// <summary>The most a target count or a reward may be: beyond it a value is a typing slip, not a design.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes, the limit handed to ContentFile.Read. A null from that
    /// call leads to the built-in missions.
    /// </summary>
    private const long MaxFileBytes = 1 << 20;

    /// <summary>Reads the file; never throws.</summary>
    public static GameMissionsConfig Load(string path) =>
        ContentFile.Read(path, "Missions", "using the built-in missions", maxBytes: MaxFileBytes) is { } text
            ? Parse(text, path)
            : GameMissionsConfig.Defaults;

    /// <summary>Reads JSON text; <paramref name="source"/> names it in the log.</summary>
    public static GameMissionsConfig Parse(string text, string source)
    {
        // The document is disposed when Parse returns, so the result may hold only strings and
        // numbers taken out of it, never a JsonElement.
        using var document = ContentFile.Parse(text, "Missions", source, "using the built-in missions");
        if (document is null)
        {
            return GameMissionsConfig.Defaults;
        }
        var root = document.RootElement;
        var d = GameMissionsConfig.Defaults;
        var tutorial = Missions(root, "tutorialMissions", source, tutorialChain: true);
        var pool = Missions(root, "missionPool", source, tutorialChain: false);
        // One empty list discards the other as well, so a built-in chain is never combined with a
        // pool from the file.
        if (tutorial.Count == 0 || pool.Count == 0)
        {
            Log.Warning($"Missions '{source}': the tutorial chain or the mission pool has no usable entry; using the built-in missions.");
            return d;
        }
        // Only a warning: the chain is still used as written.
        if (tutorial[^1].SubType == MissionSubType.TutorialBuyBaseballBat)
        {
            // The bat step is skipped for a player who owns the bat by taking the entry after it.
            Log.Warning($"Missions '{source}': the baseball-bat step is the last tutorial mission; a player who owns the bat ends the chain there.");
        }
        // WatchAds entries stay in the pool but don't count here. A pool of four with one WatchAds
        // entry has three drawable.
        var drawable = pool.Count(m => m.SubType != MissionSubType.WatchAds);
        if (drawable == 0)
        {
            Log.Warning($"Missions '{source}': every pool entry needs advertisements, which not every platform shows; using the built-in missions.");
            return d;
        }
        // The cap comes after the range check because the fallback can be too large as well: with
        // no count in the file and two drawable entries, the built-in 3 becomes 2. As drawable is
        // at least 1 here, the result never drops to 0.
        var count = Int(root, "dailyMissionCount", d.DailyMissionCount, 1, 20, source);
        if (count > drawable)
        {
            Log.Warning($"Missions '{source}': \"dailyMissionCount\" {count} is more than the {drawable} pool entries every platform can draw; using {drawable}.");
            count = drawable;
        }
        // One usable icon is enough to replace the built-in list. The two are not merged, so a
        // file that lists only Cash leaves Ammo without an entry.
        var visuals = RewardVisuals(root, source);
        return new GameMissionsConfig
        {
            TutorialMissions = tutorial,
            MissionPool = pool,
            DailyMissionCount = count,
            RewardVisualConfigs = visuals.Count > 0 ? visuals : d.RewardVisualConfigs,
            ExpirationDurationInHours = Int(root, "expirationDurationInHours", d.ExpirationDurationInHours, 1, 24 * 30, source),
        };
    }

    /// <summary>
    /// Keeps the file's order, which for the tutorial chain is the order of play. A missing list
    /// comes back empty, and Parse treats that like a list with no usable entry.
    /// </summary>
    private static List<MissionConfig> Missions(JsonElement root, string name, string source, bool tutorialChain)
    {
        var list = new List<MissionConfig>();
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Missions '{source}': \"{name}\" is missing or not a list.");
            return list;
        }
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            // The index moves on before any check, so the logged place is the zero-based position
            // in the file even after skipped entries.
            var place = $"Missions '{source}': {name}[{index++}]";
            var mission = Mission(entry, place);
            if (mission is null)
            {
                continue;
            }
            // Unequal means the wrong list: a tutorial kind in the pool or an ordinary kind in the
            // chain.
            if (tutorialChain != MissionSubTypes.IsTutorial(mission.SubType))
            {
                Log.Warning($"{place}: {mission.SubType} does not belong in {name}; skipped.");
                continue;
            }
            list.Add(mission);
        }
        return list;
    }

    /// <summary>
    /// Stops at the first fault, so an entry with several is logged for one at a time. The kind is
    /// read first so that later warnings can name it.
    /// </summary>
    private static MissionConfig? Mission(JsonElement entry, string place)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{place} is not an object; skipped.");
            return null;
        }
        if (!TryEnum<MissionSubType>(entry, "subType", out var subType))
        {
            Log.Warning($"{place}: \"subType\" names no mission kind; skipped.");
            return null;
        }
        if (!TryEnum<RewardType>(entry, "rewardType", out var rewardType))
        {
            Log.Warning($"{place} ({subType}): \"rewardType\" names no reward; skipped.");
            return null;
        }
        var title = String(entry, "title");
        var description = String(entry, "description");
        // A blank title is refused, but an empty description passes.
        if (string.IsNullOrWhiteSpace(title) || description is null)
        {
            Log.Warning($"{place} ({subType}): \"title\" or \"description\" is missing; skipped.");
            return null;
        }
        // A trial run with one argument finds a broken text now and not when a mission is shown.
        // "{1}" or a lone brace throws FormatException; a text without {0} passes.
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, description, 1);
        }
        catch (FormatException)
        {
            Log.Warning($"{place} ({subType}): the description \"{description}\" is not a format text with only {{0}}; skipped.");
            return null;
        }
        // The order matters: the kind and length are checked before range[0] and range[1] are
        // read. [5, 11] passes, [5, 3] and [0, 4] don't.
        if (!entry.TryGetProperty("objectiveRange", out var range) || range.ValueKind != JsonValueKind.Array
            || range.GetArrayLength() != 2
            || !range[0].TryGetInt32Safe(out var min) || !range[1].TryGetInt32Safe(out var max)
            || min < 1 || max < min || max > MaxCount)
        {
            Log.Warning($"{place} ({subType}): \"objectiveRange\" is not [min, max] with 1 ≤ min ≤ max ≤ {MaxCount}; skipped.");
            return null;
        }
        // Zero is a valid reward; a missing amount is not read as zero but drops the entry.
        if (!entry.TryGetProperty("rewardAmount", out var amountValue) || !amountValue.TryGetInt32Safe(out var amount)
            || amount < 0 || amount > MaxCount)
        {
            Log.Warning($"{place} ({subType}): \"rewardAmount\" is not a whole number from 0 to {MaxCount}; skipped.");
            return null;
        }
        return new MissionConfig
        {
            SubType = subType,
            Title = title,
            Description = description,
            ObjectiveRange = new IntVector2(min, max),
            RewardType = rewardType,
            rewardAmount = amount,
            Sprite = String(entry, "sprite") ?? "",
        };
    }

    /// <summary>
    /// An empty result makes Parse take the built-in icons. Two entries for the same reward type
    /// are both kept, in file order.
    /// </summary>
    private static List<RewardVisualConfig> RewardVisuals(JsonElement root, string source)
    {
        var list = new List<RewardVisualConfig>();
        if (!root.TryGetProperty("rewardVisualConfigs", out var array) || array.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Missions '{source}': \"rewardVisualConfigs\" is missing or not a list; using the built-in icons.");
            return list;
        }
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            var place = $"Missions '{source}': rewardVisualConfigs[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object || !TryEnum<RewardType>(entry, "rewardType", out var type)
                || String(entry, "rewardSprite") is not { Length: > 0 } sprite)
            {
                Log.Warning($"{place} needs a \"rewardType\" and a \"rewardSprite\"; skipped.");
                continue;
            }
            list.Add(new RewardVisualConfig(type, sprite));
        }
        return list;
    }

    /// <summary>
    /// A missing key gives the fallback silently, while a present but unusable one, null included,
    /// is logged. For the lifetime, whose upper bound is 24 * 30 = 720 hours, 721 gives the
    /// built-in 24. The fallback itself is not checked against the range.
    /// </summary>
    private static int Int(JsonElement root, string name, int fallback, int min, int max, string source)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.TryGetInt32Safe(out var n) && n >= min && n <= max)
        {
            return n;
        }
        Log.Warning($"Missions '{source}': \"{name}\" = {value.GetRawText()} is not a whole number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    /// <summary>
    /// A value of another JSON type counts as missing, so the number 5 as a title gives null.
    /// </summary>
    private static string? String(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A value named as in the enumeration, or given as one of its numbers.</summary>
    private static bool TryEnum<T>(JsonElement entry, string name, out T result) where T : struct, Enum
    {
        result = default;
        if (!entry.TryGetProperty(name, out var value))
        {
            return false;
        }
        // Upper and lower case matter: "Cash" is accepted, "cash" is not.
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            // Names only: Enum.TryParse would also take "7" or "1,2" as text.
            return text is not null && Enum.GetNames<T>().Contains(text, StringComparer.Ordinal)
                && Enum.TryParse(text, out result);
        }
        // The cast through object unboxes an int as T, which works only for enumerations based on
        // int; another base type would throw. After a false return, result can hold an undefined
        // number, so callers must not use it.
        if (value.TryGetInt32Safe(out var number))
        {
            result = (T)(object)number;
            return Enum.IsDefined(result);
        }
        return false;
    }

    /// <summary>
    /// JsonElement.TryGetInt32 throws on a value that is not a number, so the kind is tested first.
    /// Fractions such as 2.5 and numbers beyond int give false.
    /// </summary>
    private static bool TryGetInt32Safe(this JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }
}
