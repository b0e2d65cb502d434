using System.Diagnostics;
using System.Globalization;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Core.Boot;

/// <summary>
/// Where the time from launch to the main menu goes: each phase of boot and of the game scene's assembly logs how
/// long it took and how far from launch it ended. Only the desktop executable turns it on; tests and tools stay quiet.
/// </summary>
public static class StartupTimings
{
    private static readonly DateTime Launched = ProcessStart();

    /// <summary>Whether phases are logged (off unless the executable turns it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Seconds since the process started.</summary>
    public static double SinceLaunch => (DateTime.Now - Launched).TotalSeconds;

    /// <summary>Times the phase until the returned value is disposed.</summary>
    public static Phase Measure(string name) => new(Enabled ? name : null, Stopwatch.GetTimestamp());

    /// <summary>Logs a moment of start-up (no duration).</summary>
    public static void Mark(string what)
    {
        if (Enabled)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {what} at {SinceLaunch:0.000} s{Jit}"));
        }
    }

    // Methods compiled so far on every thread and the time that took: much of a cold start is the compiler's.
    private static string Jit => string.Create(CultureInfo.InvariantCulture,
        $", {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");

    private static DateTime ProcessStart()
    {
        try
        {
            return Process.GetCurrentProcess().StartTime;
        }
        catch (Exception exception) when (exception is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }

    public readonly struct Phase(string? name, long started) : IDisposable
    {
        public void Dispose()
        {
            if (name is not null)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Start-up: {name} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms (done at {SinceLaunch:0.000} s{Jit})"));
            }
        }
    }
}
