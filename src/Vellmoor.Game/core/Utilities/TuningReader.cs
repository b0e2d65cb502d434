using System.Globalization;
using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// Reads the members of one tuning object: a member that is absent keeps its built-in value silently; one of the
/// wrong kind or out of range is logged under <paramref name="label"/> and <paramref name="source"/> and keeps it too.
/// </summary>
public readonly struct TuningReader(JsonElement root, string label, string source)
{
    public int Int(string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= max)
        {
            return n;
        }
        Log.Warning($"{label} '{source}': \"{name}\" = {value.GetRawText()} is not a whole number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    public float Float(string name, float fallback, float min, float max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) && f >= min && f <= max)
        {
            return f;
        }
        Log.Warning($"{label} '{source}': \"{name}\" = {value.GetRawText()} is not a number from "
                    + $"{Invariant(min)} to {Invariant(max)}; using {Invariant(fallback)}.");
        return fallback;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        Log.Warning($"{label} '{source}': \"{name}\" = {value.GetRawText()} is not true or false; using {fallback}.");
        return fallback;
    }

    public (int x, int y) IntRange(string name, (int x, int y) fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (TryIntPair(value, out var low, out var high) && low >= min && high <= max && low <= high)
        {
            return (low, high);
        }
        Log.Warning($"{label} '{source}': \"{name}\" = {value.GetRawText()} is not a range [low, high] within {min}..{max}; using the built-in range.");
        return fallback;
    }

    public (float x, float y) FloatRange(string name, (float x, float y) fallback, float min, float max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
            && value[0].ValueKind == JsonValueKind.Number && value[1].ValueKind == JsonValueKind.Number
            && value[0].TryGetSingle(out var low) && value[1].TryGetSingle(out var high)
            && float.IsFinite(low) && float.IsFinite(high) && low >= min && high <= max && low <= high)
        {
            return (low, high);
        }
        Log.Warning($"{label} '{source}': \"{name}\" = {value.GetRawText()} is not a range [low, high] within "
                    + $"{Invariant(min)}..{Invariant(max)}; using the built-in range.");
        return fallback;
    }

    /// <summary>
    /// The list member <paramref name="name"/>, read entry by entry: absent, it is <paramref name="fallback"/>; not a
    /// list, or without one usable entry, the fallback with a warning. An entry <paramref name="read"/> gives none for is
    /// skipped with a warning saying what an entry needs; so is one <paramref name="refuse"/> names a problem with, given
    /// the entries kept so far.
    /// </summary>
    public IReadOnlyList<T> List<T>(string name, string entry, string needs, IReadOnlyList<T> fallback, string fallbackName,
        Func<JsonElement, T?> read, Func<T, IReadOnlyList<T>, string?>? refuse = null) where T : class
    {
        if (!root.TryGetProperty(name, out var list))
        {
            return fallback;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"{label} '{source}': \"{name}\" is not a list; using {fallbackName}.");
            return fallback;
        }
        var entries = new List<T>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (read(item) is not { } value)
            {
                Log.Warning($"{label} '{source}': {entry} {index} ({item.GetRawText()}) needs {needs}; skipped.");
            }
            else if (refuse?.Invoke(value, entries) is { } problem)
            {
                Log.Warning($"{label} '{source}': {entry} {index} {problem}; skipped.");
            }
            else
            {
                entries.Add(value);
            }
            index++;
        }
        if (entries.Count == 0)
        {
            Log.Warning($"{label} '{source}' lists no usable {entry}; using {fallbackName}.");
            return fallback;
        }
        return entries;
    }

    /// <summary>A JSON pair of whole numbers, <c>[low, high]</c>.</summary>
    public static bool TryIntPair(JsonElement value, out int low, out int high)
    {
        low = high = 0;
        return value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
            && value[0].ValueKind == JsonValueKind.Number && value[0].TryGetInt32(out low)
            && value[1].ValueKind == JsonValueKind.Number && value[1].TryGetInt32(out high);
    }

    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
