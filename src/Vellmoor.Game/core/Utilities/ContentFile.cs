using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// Opens a content file (<c>content/*.json</c>) as a JSON object, never throwing: a file that cannot be read, is not
/// JSON or is not an object is reported under its label and path, with what its reader does instead, and gives none,
/// so the reader falls back to its built-in values.
/// </summary>
public static class ContentFile
{
    public const string BuiltInValues = "using the built-in values";

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The file's text, or none when it is missing, unreadable, not a regular file or larger than
    /// <paramref name="maxBytes"/>. <paramref name="report"/> takes the message (a warning unless given).
    /// </summary>
    public static string? Read(string path, string label, string fallback = BuiltInValues, Action<string>? report = null,
        long maxBytes = RegularFile.MaxContentBytes)
    {
        try
        {
            return RegularFile.ReadAllText(path, maxBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            (report ?? Log.Warning)($"{label} '{path}' could not be read ({exception.Message}); {fallback}.");
            return null;
        }
    }

    /// <summary>The text as a JSON object (comments and trailing commas allowed), or none; <paramref name="source"/> names it.</summary>
    public static JsonDocument? Parse(string text, string label, string source, string fallback = BuiltInValues,
        Action<string>? report = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException exception)
        {
            (report ?? Log.Warning)($"{label} '{source}' is not valid JSON ({exception.Message}); {fallback}.");
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            (report ?? Log.Warning)($"{label} '{source}' is not a JSON object; {fallback}.");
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
