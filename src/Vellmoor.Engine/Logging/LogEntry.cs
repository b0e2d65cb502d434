namespace Vellmoor.Engine.Logging;

/// <summary>One log line as handed to the sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace, Exception? Exception);
