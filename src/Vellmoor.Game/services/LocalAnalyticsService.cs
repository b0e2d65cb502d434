using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Services;

namespace Vellmoor.Game.Services;

/// <summary>
/// The desktop's analytics service: every dependency is present at once; events go to the engine's analytics sink,
/// kept in memory and, with a data folder, appended to <c>analytics.jsonl</c> there (rotated, so it never grows
/// without bound). Nothing leaves the machine. Exceptions go to the log.
/// </summary>
public sealed class LocalAnalyticsService(string? dataFolder = null, TimeProvider? clock = null) : IAnalyticsService
{
    public const string FileName = AnalyticsSink.FileName;

    private readonly AnalyticsSink sink = new(dataFolder, clock);

    /// <summary>The latest events of this run, oldest first.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events =>
        sink.Events.Select(e => (e.Name, e.Parameters)).ToList();

    public AnalyticsSink Sink => sink;

    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => sink.Record(name, parameters);

    public void LogException(Exception exception) => Log.Exception(exception, "Reported to the crash reporter");
}
