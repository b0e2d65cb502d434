namespace Vellmoor.EndToEnd.Tests;

/// <summary>How one run of the executable ended.</summary>
public sealed record GameRun(int ExitCode, string StandardOutput, string StandardError, bool TimedOut)
{
    public override string ToString() =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
}
