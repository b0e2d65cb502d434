using System.Text;

namespace Vellmoor.Engine.Logging;

/// <summary>
/// Appends entries to <c>vellmoor.log</c> in a folder. When the file passes <see cref="MaxBytes"/> it is renamed
/// to <c>vellmoor.1.log</c> (older ones shift up) and a new file is started; at most <see cref="MaxFiles"/> are kept.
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
        MaxFiles = maxFiles;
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
        var oldest = RotatedPath(MaxFiles - 1);
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }
        for (var i = MaxFiles - 2; i >= 1; i--)
        {
            if (File.Exists(RotatedPath(i)))
            {
                File.Move(RotatedPath(i), RotatedPath(i + 1));
            }
        }
        File.Move(CurrentPath, RotatedPath(1));
        Open();
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
