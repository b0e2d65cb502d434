namespace Vellmoor.Engine.Logging;

/// <summary>Writes entries to standard error, so standard output stays free for tools (the bench line).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }
        Console.Error.WriteLine($"[{Log.Prefix(entry.Level)}] {entry.Message}");
        if (entry.StackTrace is not null)
        {
            Console.Error.WriteLine(entry.StackTrace);
        }
    }
}
