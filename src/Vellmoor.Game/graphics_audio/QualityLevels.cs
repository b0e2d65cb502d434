/*
 * Turns the JSON list of quality levels into exactly six QualityLevel records whose position in
 * the list is their identity. Load fetches the text and hands it to Parse, which checks the
 * overall shape and then passes each entry to ReadLevel. Failure is handled at two depths: a
 * missing file, list or wrong count gives the whole built-in set, while one bad entry is replaced
 * alone by the built-in level at the same index. Problems are logged through Log.Error rather than
 * passed on.
 */
using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// The six engine quality levels, in preset order, read from <c>content/quality.json</c>: shadows and their
/// resolution, edge smoothing, render scale, particle budget and view distance. A level that cannot be read is
/// logged and takes the built-in level of its place; a missing or unreadable file gives <see cref="BuiltIn"/>,
/// which equals the shipped file.
/// </summary>
public static class QualityLevels
{
    /// <summary>
    /// Must equal the number of entries in BuiltIn, because Parse indexes BuiltIn with every
    /// position below Count.
    /// </summary>
    public const int Count = 6;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "quality.json");

    /// <summary>
    /// Order matters: index 0 is the cheapest level and index 5 the dearest, and each entry is also
    /// the fallback for the file entry at its index.
    /// </summary>
    public static IReadOnlyList<QualityLevel> BuiltIn { get; } =
    [
        new() { Name = "VeryLow", Shadows = false, ShadowResolution = 1024, AntiAliasing = false, RenderScale = 0.5f, ParticleBudget = 0.25f, RenderDistanceMetres = 75f },
        new() { Name = "Low", Shadows = false, ShadowResolution = 1024, AntiAliasing = false, RenderScale = 0.75f, ParticleBudget = 0.5f, RenderDistanceMetres = 100f },
        new() { Name = "Medium", Shadows = true, ShadowResolution = 1024, AntiAliasing = false, RenderScale = 0.85f, ParticleBudget = 0.75f, RenderDistanceMetres = 150f },
        new() { Name = "High", Shadows = true, ShadowResolution = 2048, AntiAliasing = true, RenderScale = 1f, ParticleBudget = 1f, RenderDistanceMetres = 200f },
        new() { Name = "VeryHigh", Shadows = true, ShadowResolution = 2048, AntiAliasing = true, RenderScale = 1f, ParticleBudget = 1f, RenderDistanceMetres = 250f },
        new() { Name = "Ultra", Shadows = true, ShadowResolution = 4096, AntiAliasing = true, RenderScale = 1f, ParticleBudget = 1f, RenderDistanceMetres = 300f },
    ];

    public static IReadOnlyList<QualityLevel> Load(string path) =>
        ContentFile.Read(path, "Quality levels", "using the built-in levels", Log.Error) is { } text ? Parse(text, path) : BuiltIn;

    /// <summary>Reads the levels; <paramref name="source"/> names the text in log messages.</summary>
    public static IReadOnlyList<QualityLevel> Parse(string json, string source)
    {
        // The document is disposed on return, so results may hold only copied numbers, booleans
        // and strings, not a JsonElement.
        using var document = ContentFile.Parse(json, "Quality levels", source, "using the built-in levels", Log.Error);
        if (document is null)
        {
            return BuiltIn;
        }
        if (!document.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Quality levels '{source}' has no \"levels\" list; using the built-in levels.");
            return BuiltIn;
        }
        // Entries are matched to levels by position, not by name, so a list of five could not show
        // which level is absent; the whole list is refused.
        if (levels.GetArrayLength() != Count)
        {
            Log.Error($"Quality levels {source} lists {levels.GetArrayLength()} levels, not {Count}; using the built-in levels.");
            return BuiltIn;
        }
        var result = new List<QualityLevel>(Count);
        var index = 0;
        foreach (var entry in levels.EnumerateArray())
        {
            // If entry 2 has a shadowResolution of 256, ReadLevel returns null and the built-in
            // Medium takes slot 2, while the other five stay as read. The index advances either
            // way, which keeps later entries aligned.
            result.Add(ReadLevel(entry, source, index) ?? BuiltIn[index]);
            index++;
        }
        return result;
    }

    private static QualityLevel? ReadLevel(JsonElement entry, string source, int index)
    {
        var fallback = BuiltIn[index];
        try
        {
            // All seven properties must be present with the right JSON type. Only a name of JSON
            // null is tolerated, and it takes the built-in name.
            var level = new QualityLevel
            {
                Name = entry.GetProperty("name").GetString() ?? fallback.Name,
                Shadows = entry.GetProperty("shadows").GetBoolean(),
                ShadowResolution = entry.GetProperty("shadowResolution").GetInt32(),
                AntiAliasing = entry.GetProperty("antiAliasing").GetBoolean(),
                RenderScale = entry.GetProperty("renderScale").GetSingle(),
                ParticleBudget = entry.GetProperty("particleBudget").GetSingle(),
                RenderDistanceMetres = entry.GetProperty("renderDistanceMetres").GetSingle(),
            };
            // The bounds themselves are accepted: a RenderScale of 0.25 or 1 passes, 0.2 does not.
            // One value out of range discards the whole level, so file and built-in values are not
            // mixed.
            if (level.ShadowResolution is < 512 or > 4096 || level.RenderScale is < 0.25f or > 1f ||
                level.ParticleBudget is < 0f or > 1f || level.RenderDistanceMetres is < 10f or > 5000f ||
                !float.IsFinite(level.RenderScale) || !float.IsFinite(level.RenderDistanceMetres))
            {
                Log.Error($"Quality levels {source}, level {index}: a value is out of range; using the built-in {fallback.Name}.");
                return null;
            }
            return level;
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // GetProperty throws KeyNotFoundException for a missing property, the getters throw
            // InvalidOperationException for a wrong type, and GetInt32 throws FormatException for
            // a number such as 2048.5. Other exceptions pass through to the caller.
            Log.Error($"Quality levels {source}, level {index}: {exception.Message}; using the built-in {fallback.Name}.");
            return null;
        }
    }
}
