namespace Vellmoor.Engine.Logging;

/// <summary>
/// Counts the logged lines that contain each of a few texts (ordinal, case as given), from whichever thread they
/// are logged; read from any other. Only the texts given at construction are counted.
/// </summary>
public sealed class LogLineCounter : ILogSink
{
    private readonly string[] texts;
    private readonly int[] counts;

    public LogLineCounter(IEnumerable<string> texts)
    {
        this.texts = texts.Distinct().ToArray();
        counts = new int[this.texts.Length];
    }

    /// <summary>Lines so far that contain <paramref name="text"/>; 0 for a text that is not counted.</summary>
    public int Count(string text)
    {
        var i = Array.IndexOf(texts, text);
        return i < 0 ? 0 : Volatile.Read(ref counts[i]);
    }

    public void Write(in LogEntry entry)
    {
        for (var i = 0; i < texts.Length; i++)
        {
            if (entry.Message.Contains(texts[i], StringComparison.Ordinal))
            {
                Interlocked.Increment(ref counts[i]);
            }
        }
    }
}
