using System.Globalization;
using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// Reads the members of one catalogue entry. A member that is absent keeps its fallback; one that is present but
/// wrong is logged under <c>where</c> (the file and the entry) and refuses the entry, so the caller skips it alone.
/// </summary>
public static class CatalogueEntry
{
    /// <summary>A string member, or none when absent or not a string.</summary>
    public static string? String(JsonElement entry, string key) =>
        entry.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>An enumeration member by name (any case); numbers are refused, as nobody authors one on purpose.</summary>
    public static bool Enum<T>(JsonElement entry, string key, T fallback, string where, out T value) where T : struct, System.Enum
    {
        value = fallback;
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        var text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        if (text is null || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || !System.Enum.TryParse(text, ignoreCase: true, out value) || !System.Enum.IsDefined(value))
        {
            value = fallback;
            Log.Error($"{where}: \"{key}\" {element.GetRawText()} is not one of {string.Join(", ", System.Enum.GetNames<T>())}; skipped.");
            return false;
        }
        return true;
    }

    /// <summary>A finite number member within [min, max].</summary>
    public static bool Number(JsonElement entry, string key, float fallback, float min, float max, string where, out float value)
    {
        value = fallback;
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out value) || !float.IsFinite(value)
            || value < min || value > max)
        {
            value = fallback;
            Log.Error($"{where}: \"{key}\" {element.GetRawText()} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to "
                      + $"{max.ToString(CultureInfo.InvariantCulture)}; skipped.");
            return false;
        }
        return true;
    }

    /// <summary>A whole-number member within [min, max].</summary>
    public static bool WholeNumber(JsonElement entry, string key, int fallback, int min, int max, string where, out int value)
    {
        value = fallback;
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out value) || value < min || value > max)
        {
            value = fallback;
            Log.Error($"{where}: \"{key}\" {element.GetRawText()} must be a whole number from {min} to {max}; skipped.");
            return false;
        }
        return true;
    }
}
