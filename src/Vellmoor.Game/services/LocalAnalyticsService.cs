using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Services;

/// <summary>
/// The desktop's analytics service: every dependency is present at once; events are kept in memory and, with a data
/// folder, appended to <c>analytics.jsonl</c> there one JSON object a line. Exceptions go to the log. A file that
/// cannot be written is logged once and the events stay in memory.
/// </summary>
public sealed class LocalAnalyticsService(string? dataFolder = null) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> events = [];
    private bool fileFailed;

    /// <summary>The events recorded in this run, oldest first.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events => events;

    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        events.Add((name, parameters));
        if (dataFolder is null || fileFailed)
        {
            return;
        }
        try
        {
            var line = JsonSerializer.Serialize(new { name, parameters });
            File.AppendAllText(Path.Combine(dataFolder, FileName), line + "\n");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fileFailed = true;
            Log.Warning($"Analytics: cannot append to {FileName} in {dataFolder} ({exception.Message}); events stay in memory.");
        }
    }

    public void LogException(Exception exception) => Log.Exception(exception, "Reported to the crash reporter");
}
