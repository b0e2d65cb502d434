using System.Text;

namespace Vellmoor.Engine.Logging;

/// <summary>
/// Appends entries to <c>vellmoor.log</c> in a folder. When the file passes <see cref="MaxBytes"/> it is renamed
/// to <c>vellmoor.1.log</c> (older ones shift up) and a new file is started; at most <see cref="MaxFiles"/> are kept
/// (with one, the full file is started afresh).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string folder;
    private readonly Func<DateTime> now;
    private StreamWriter? writer;
    private long written;

    public FileLogSink(string folder, Func<DateTime> now, long maxBytes = 1 << 20, int maxFiles = 3)
    {
        this.folder = folder;
        this.now = now;
        MaxBytes = maxBytes;
        MaxFiles = Math.Max(1, maxFiles);
        Directory.CreateDirectory(folder);
        Open();
    }

    public long MaxBytes { get; }

    public int MaxFiles { get; }

    public string CurrentPath => Path.Combine(folder, "vellmoor.log");

    private string RotatedPath(int index) => Path.Combine(folder, $"vellmoor.{index}.log");

    private void Open()
    {
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        written = stream.Length;
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        if (writer is null)
        {
            return;
        }
        var line = $"{now():yyyy-MM-dd HH:mm:ss.fff} [{Log.Prefix(entry.Level)}] {entry.Message}";
        if (entry.StackTrace is not null)
        {
            line += Environment.NewLine + entry.StackTrace;
        }
        writer.WriteLine(line);
        written += Encoding.UTF8.GetByteCount(line) + 1;
        if (written >= MaxBytes)
        {
            Rotate();
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            if (MaxFiles == 1)
            {
                File.Delete(CurrentPath);
                return;
            }
            for (var i = MaxFiles - 1; i >= 1; i--)
            {
                var from = i == 1 ? CurrentPath : RotatedPath(i - 1);
                if (File.Exists(from))
                {
                    File.Move(from, RotatedPath(i), overwrite: true);
                }
            }
        }
        finally
        {
            // Even when a rename fails (a file held open elsewhere), keep logging into the current file.
            Open();
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
