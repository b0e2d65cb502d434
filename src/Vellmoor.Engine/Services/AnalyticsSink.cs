using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Services;

/// <summary>
/// The analytics service's local end: events are kept in memory (the latest <see cref="MaxEventsInMemory"/>) and,
/// with a folder, appended to <c>analytics.jsonl</c> there, one JSON object a line:
/// <c>{"time":"…","name":"…","parameters":{…}}</c>. Nothing leaves the machine. When the file passes
/// <see cref="MaxFileBytes"/> it becomes <c>analytics.1.jsonl</c> (older ones shift up, at most
/// <see cref="MaxFiles"/> are kept), so a long run never fills the disk. A write that fails is logged once and the
/// events stay in memory; the sink never throws. Main thread only.
/// </summary>
public sealed class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly string? folder;
    private readonly TimeProvider? clock;
    private readonly Queue<AnalyticsEvent> events = new();
    private long written = -1;
    private bool failureLogged;

    /// <param name="folder">Where the file goes; null keeps events in memory only.</param>
    /// <param name="clock">Stamps each event; null leaves the time out.</param>
    public AnalyticsSink(string? folder, TimeProvider? clock = null, long maxFileBytes = 512 * 1024, int maxFiles = 2,
        int maxEventsInMemory = 1000)
    {
        this.folder = folder;
        this.clock = clock;
        MaxFileBytes = Math.Max(1, maxFileBytes);
        MaxFiles = Math.Max(1, maxFiles);
        MaxEventsInMemory = Math.Max(1, maxEventsInMemory);
    }

    public long MaxFileBytes { get; }

    public int MaxFiles { get; }

    public int MaxEventsInMemory { get; }

    /// <summary>The file events are appended to, or null without a folder.</summary>
    public string? CurrentPath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyCollection<AnalyticsEvent> Events => events;

    public void Record(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var entry = new AnalyticsEvent(name, parameters, clock?.GetUtcNow());
        events.Enqueue(entry);
        while (events.Count > MaxEventsInMemory)
        {
            events.Dequeue();
        }
        if (CurrentPath is { } path)
        {
            Append(path, ToJsonLine(entry));
        }
    }

    /// <summary>One event as its line of the file (without the line break).</summary>
    public static string ToJsonLine(AnalyticsEvent entry)
    {
        using var buffer = new MemoryStream();
        // The file is read by people and tools, never embedded in a page: times and Chinese text stay as they are.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            if (entry.Time is { } time)
            {
                json.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            }
            json.WriteString("name", entry.Name);
            if (entry.Parameters is { Count: > 0 } parameters)
            {
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case int i:
                            json.WriteNumber(key, i);
                            break;
                        case long l:
                            json.WriteNumber(key, l);
                            break;
                        case double d when double.IsFinite(d):
                            json.WriteNumber(key, d);
                            break;
                        case bool b:
                            json.WriteBoolean(key, b);
                            break;
                        default:
                            json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                            break;
                    }
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string path, string line)
    {
        try
        {
            if (written < 0)
            {
                Directory.CreateDirectory(folder!);
                written = File.Exists(path) ? new FileInfo(path).Length : 0;
            }
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (written > 0 && written + bytes.Length > MaxFileBytes)
            {
                Rotate(path);
            }
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                stream.Write(bytes);
            }
            written += bytes.Length;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            written = -1;
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Warning($"Analytics: cannot append to {path} ({exception.Message}); events stay in memory.");
            }
        }
    }

    private void Rotate(string path)
    {
        if (MaxFiles == 1)
        {
            File.Delete(path);
        }
        else
        {
            for (var i = MaxFiles - 1; i >= 1; i--)
            {
                var from = i == 1 ? path : RotatedPath(i - 1);
                if (File.Exists(from))
                {
                    File.Move(from, RotatedPath(i), overwrite: true);
                }
            }
        }
        written = 0;
    }

    private string RotatedPath(int index) => Path.Combine(folder!, $"analytics.{index}.jsonl");
}
