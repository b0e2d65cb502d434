using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Opens one economy content file as a JSON object, never throwing: a file that cannot be read, is not JSON or is not an
/// object is logged under its label and path and gives none, so its reader falls back to the built-in values.
/// </summary>
internal static class ContentFile
{
    public static string? Read(string path, string label)
    {
        try
        {
            return RegularFile.ReadAllText(path, RegularFile.MaxContentBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{label} '{path}' could not be read ({exception.Message}); using the built-in values.");
            return null;
        }
    }

    public static JsonDocument? Parse(string text, string label, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            Log.Warning($"{label} '{source}' is not valid JSON ({exception.Message}); using the built-in values.");
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{label} '{source}' is not a JSON object; using the built-in values.");
            document.Dispose();
            return null;
        }
        return document;
    }

    /// <summary>A string member that is present and not blank.</summary>
    public static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()
            : null;

    /// <summary>A whole-number member within [min, max].</summary>
    public static bool TryInt(JsonElement item, string name, int min, int max, out int result)
    {
        result = 0;
        return item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result)
            && result >= min && result <= max;
    }
}
