/*
 * Ranks severity: ConsoleLogSink compares the values, and Log indexes its stack-trace table by
 * them.
 */
namespace Vellmoor.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
