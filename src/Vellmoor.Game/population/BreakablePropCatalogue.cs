using System.Text.Json;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Population;

/// <summary>
/// The breakable street props' numbers, read from <c>content/props.json</c>: per kind ("Lamp", "Sign", "Bin",
/// "Bollard") its mass, joint strength and the blow that knocks it off, and how long a loose prop lies about at
/// least. An unknown kind is logged and skipped; a bad value is logged and keeps its default; a missing or
/// unreadable file gives <see cref="Defaults"/>, which equal the shipped file.
/// </summary>
public sealed class BreakablePropCatalogue
{
    private static readonly Dictionary<string, BreakablePropSettings> BuiltIn = new(StringComparer.Ordinal)
    {
        ["Lamp"] = new(120f, 30000f, 450f),
        ["Sign"] = new(25f, 6000f, 120f),
        ["Bin"] = new(30f, 2500f, 60f),
        ["Bollard"] = new(60f, 15000f, 300f),
    };

    private readonly Dictionary<string, BreakablePropSettings> kinds;

    private BreakablePropCatalogue(Dictionary<string, BreakablePropSettings> kinds, float looseLifetimeSeconds)
    {
        this.kinds = kinds;
        LooseLifetimeSeconds = looseLifetimeSeconds;
    }

    public static BreakablePropCatalogue Defaults { get; } = new(new(BuiltIn, StringComparer.Ordinal), 30f);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "props.json");

    /// <summary>Seconds a loose prop lies about at least before, once unseen for 5 s, it is taken away.</summary>
    public float LooseLifetimeSeconds { get; }

    public IReadOnlyDictionary<string, BreakablePropSettings> Kinds => kinds;

    /// <summary>The settings of a kind: the file's, else the built-in ones; null for a kind that never breaks.</summary>
    public BreakablePropSettings? For(string kind) => kinds.TryGetValue(kind, out var s) ? s : BuiltIn.GetValueOrDefault(kind);

    public bool SameAs(BreakablePropCatalogue other) =>
        LooseLifetimeSeconds == other.LooseLifetimeSeconds && kinds.Count == other.kinds.Count
        && kinds.All(k => other.kinds.TryGetValue(k.Key, out var o) && o == k.Value);

    /// <summary>Reads the file; never throws.</summary>
    public static BreakablePropCatalogue Load(string path) =>
        ContentFile.Read(path, "Breakable props") is { } text ? Parse(text, path) : Defaults;

    /// <summary>Reads JSON text; <paramref name="source"/> names it in the log.</summary>
    public static BreakablePropCatalogue Parse(string text, string source)
    {
        using var document = ContentFile.Parse(text, "Breakable props", source);
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var reader = new TuningReader(root, "Breakable props", source);
        var lifetime = reader.Float("looseLifetimeSeconds", Defaults.LooseLifetimeSeconds, 0f, 3600f);
        var kinds = new Dictionary<string, BreakablePropSettings>(BuiltIn, StringComparer.Ordinal);
        if (root.TryGetProperty("kinds", out var list))
        {
            if (list.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Breakable props '{source}': \"kinds\" is not an object; using the built-in kinds.");
            }
            else
            {
                foreach (var entry in list.EnumerateObject())
                {
                    if (!BuiltIn.TryGetValue(entry.Name, out var fallback))
                    {
                        Log.Warning($"Breakable props '{source}': unknown kind \"{entry.Name}\" (known: {string.Join(", ", BuiltIn.Keys)}); skipped.");
                        continue;
                    }
                    if (entry.Value.ValueKind != JsonValueKind.Object)
                    {
                        Log.Warning($"Breakable props '{source}': \"{entry.Name}\" is not an object; using its built-in values.");
                        continue;
                    }
                    var r = new TuningReader(entry.Value, "Breakable props", $"{source}: {entry.Name}");
                    kinds[entry.Name] = new BreakablePropSettings(
                        r.Float("massKg", fallback.MassKg, 0.5f, 10000f),
                        r.Float("breakForceNewtons", fallback.BreakForceNewtons, 1f, 1e8f),
                        r.Float("breakImpulse", fallback.BreakImpulse, 1f, 1e7f));
                }
            }
        }
        return new BreakablePropCatalogue(kinds, lifetime);
    }
}
