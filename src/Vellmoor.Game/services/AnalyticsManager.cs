namespace Vellmoor.Game.Services;

/// <summary>
/// The game's entry to the analytics service. <see cref="Init"/> is called by the boot scene once the service
/// reported its dependencies available; until then events go nowhere.
/// </summary>
public static class AnalyticsManager
{
    /// <summary>The standard event logged once when the application opens.</summary>
    public const string AppOpenEvent = "app_open";

    /// <summary>The service in use, or none before <see cref="Init"/>.</summary>
    public static IAnalyticsService? Service { get; private set; }

    public static void Init(IAnalyticsService service) => Service = service;

    public static void Reset() => Service = null;

    public static void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Service?.LogEvent(name, parameters);
}
