/*
 * Guards one list with its own lock, so entries can be written, read and cleared from different
 * threads.
 */
namespace Vellmoor.Engine.Logging;

/// <summary>Keeps entries in memory; tests read what the game logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                // Copied so the caller can enumerate it after the lock is released, while writers
                // add more.
                return entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    /// <summary>
    /// Searches a snapshot, so the matching runs outside the lock.
    /// </summary>
    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }
}
