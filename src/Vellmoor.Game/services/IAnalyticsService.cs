namespace Vellmoor.Game.Services;

/// <summary>The analytics and crash-reporting service as the game uses it.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks, possibly on another thread, whether everything the service needs is there.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Records one event with its parameters.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    /// <summary>Makes uncaught exceptions count as fatal in the crash reports.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Sends a caught exception to the crash reporter.</summary>
    void LogException(Exception exception);
}
