using System.Diagnostics;

namespace Vellmoor.Engine.Logging;

/// <summary>
/// The process-wide log: information, warning, error and exception entries, handed to every sink. Safe to call
/// from any thread, and never throws, whatever a sink does. Stack traces are added per level when switched on.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];
    private static readonly bool[] StackTraceByLevel = [false, false, true, true];

    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            sinks = newSinks;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    public static void SetStackTraces(LogLevel level, bool enabled)
    {
        lock (Gate)
        {
            StackTraceByLevel[(int)level] = enabled;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? exception.Message : $"{context}: {exception.Message}", exception);

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        ILogSink[] current;
        bool withStack;
        lock (Gate)
        {
            current = sinks;
            withStack = StackTraceByLevel[(int)level];
        }
        string? stack = null;
        if (withStack)
        {
            stack = exception?.ToString() ?? new StackTrace(2, false).ToString();
        }
        var entry = new LogEntry(level, message, stack, exception);
        lock (Gate)
        {
            foreach (var sink in current)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception)
                {
                    // Logging never stops the game: a full disk, a folder that turned read-only or a closed console
                    // costs this entry in that sink, and the other sinks still get it.
                }
            }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}
