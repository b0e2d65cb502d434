using System.Text.Json;
using System.Text.RegularExpressions;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Services;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Services;

/// <summary>
/// The advertising configuration, read from <c>content/ads.json</c>: the mediation service key, the rewarded
/// ad-unit identifier and the pace of the simulated service. A key or identifier of the wrong shape is logged (the
/// key itself never is) and left empty, and the game then runs without advertisements. A missing or unreadable
/// file gives <see cref="Defaults"/>: the same pace as the shipped file, but no key and no identifier, because
/// credentials live in configuration only.
/// </summary>
public sealed partial record AdsConfig
{
    public const int SdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    public string SdkKey { get; init; } = string.Empty;

    public string RewardedAdUnitId { get; init; } = string.Empty;

    public SimulatedAdSettings Simulated { get; init; } = new();

    /// <summary>Both the key and the identifier are there, so the mediation back end can start.</summary>
    public bool IsComplete => SdkKey.Length > 0 && RewardedAdUnitId.Length > 0;

    public static AdsConfig Defaults { get; } = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "ads.json");

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyShape();

    [GeneratedRegex("^[0-9A-Fa-f]{16}$")]
    private static partial Regex AdUnitIdShape();

    /// <summary>Reads the file; never throws.</summary>
    public static AdsConfig Load(string path) =>
        ContentFile.Read(path, "Ads configuration", "running without advertisements") is { } text ? Parse(text, path) : Defaults;

    /// <summary>Reads JSON text; <paramref name="source"/> names it in the log.</summary>
    public static AdsConfig Parse(string text, string source)
    {
        using var document = ContentFile.Parse(text, "Ads configuration", source, "running without advertisements");
        if (document is null)
        {
            return Defaults;
        }
        var root = document.RootElement;
        var d = Defaults.Simulated;
        var simulated = d;
        if (root.TryGetProperty("simulated", out var s))
        {
            if (s.ValueKind == JsonValueKind.Object)
            {
                simulated = new SimulatedAdSettings
                {
                    InitSeconds = Seconds(s, "initSeconds", d.InitSeconds, source),
                    LoadSeconds = Seconds(s, "loadSeconds", d.LoadSeconds, source),
                    AdSeconds = Seconds(s, "adSeconds", d.AdSeconds, source),
                    LingerSeconds = Seconds(s, "lingerSeconds", d.LingerSeconds, source),
                };
            }
            else
            {
                Log.Warning($"Ads configuration '{source}': 'simulated' is not an object; using the built-in pace.");
            }
        }
        return new AdsConfig
        {
            SdkKey = Credential(root, "sdkKey", SdkKeyShape(), $"{SdkKeyLength} letters, digits, '-' or '_'", source),
            RewardedAdUnitId = Credential(root, "rewardedAdUnitId", AdUnitIdShape(), $"{AdUnitIdLength} hexadecimal digits", source),
            Simulated = simulated,
        };
    }

    private static string Credential(JsonElement root, string name, Regex shape, string expected, string source)
    {
        if (!root.TryGetProperty(name, out var element))
        {
            Log.Warning($"Ads configuration '{source}': no '{name}'; running without advertisements.");
            return string.Empty;
        }
        var value = element.ValueKind == JsonValueKind.String ? element.GetString() ?? string.Empty : string.Empty;
        if (shape.IsMatch(value))
        {
            return value;
        }
        // The value is never written out: a key in the wrong field must not reach the log.
        Log.Warning($"Ads configuration '{source}': '{name}' is not {expected}; running without advertisements.");
        return string.Empty;
    }

    private static float Seconds(JsonElement parent, string name, float fallback, string source)
    {
        if (!parent.TryGetProperty(name, out var element))
        {
            return fallback;
        }
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var value) && double.IsFinite(value)
            && value >= 0 && value <= 600)
        {
            return (float)value;
        }
        Log.Warning($"Ads configuration '{source}': 'simulated.{name}' is not a number of seconds from 0 to 600; using {fallback}.");
        return fallback;
    }
}
