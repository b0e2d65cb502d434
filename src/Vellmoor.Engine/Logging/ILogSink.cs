namespace Vellmoor.Engine.Logging;

public interface ILogSink
{
    /// <summary>Writes one entry. Called under the log's lock, so a sink need not be thread-safe itself.</summary>
    void Write(in LogEntry entry);
}
