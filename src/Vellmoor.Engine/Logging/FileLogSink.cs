using System.Text;

namespace Vellmoor.Engine.Logging;

/// <summary>
/// Appends entries to <c>vellmoor.log</c> in a folder. When the file passes <see cref="MaxBytes"/> it is renamed
/// to <c>vellmoor.1.log</c> (older ones shift up) and a new file is started; at most <see cref="MaxFiles"/> are kept
/// (with one, the full file is started afresh). A write, a rotation or closing that fails (a full disk, a folder
/// that is not writable) loses only what it was writing: the sink never throws out of <see cref="Write"/> or
/// <see cref="Dispose"/>, and rotation that cannot rename keeps appending to the current file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string folder;
    private readonly Func<DateTime> now;
    private StreamWriter? writer;
    private long written;

    /// <summary>Size at which the next rotation is tried; pushed on by a file's worth when a rotation fails.</summary>
    private long rotateAt;
    private bool disposed;

    public FileLogSink(string folder, Func<DateTime> now, long maxBytes = 1 << 20, int maxFiles = 3)
    {
        this.folder = folder;
        this.now = now;
        MaxBytes = maxBytes;
        MaxFiles = Math.Max(1, maxFiles);
        rotateAt = MaxBytes;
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
        if (disposed)
        {
            return;
        }
        if (writer is null)
        {
            // The file could not be opened again after a failure; the folder may be back by now.
            Reopen();
            if (writer is null)
            {
                return;
            }
        }
        var line = $"{now():yyyy-MM-dd HH:mm:ss.fff} [{Log.Prefix(entry.Level)}] {entry.Message}";
        if (entry.StackTrace is not null)
        {
            line += Environment.NewLine + entry.StackTrace;
        }
        written += Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A full disk: the line is lost, the game goes on. The writer's buffer is dropped so the next line
            // does not carry this one's leftovers.
            Reopen();
            return;
        }
        if (written >= rotateAt)
        {
            Rotate();
        }
    }

    private void Rotate()
    {
        Close();
        rotateAt = MaxBytes;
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
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A folder that is not writable, or a file held open elsewhere: keep appending to the current file,
            // and try again only after another full file's worth.
            rotateAt = written + MaxBytes;
        }
        finally
        {
            Reopen();
        }
    }

    /// <summary>Opens the current file again; when that fails the sink falls silent rather than throw.</summary>
    private void Reopen()
    {
        Close();
        try
        {
            Open();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    /// <summary>Closes the file, dropping what a full disk kept from being written.</summary>
    private void Close()
    {
        var closing = writer;
        writer = null;
        if (closing is null)
        {
            return;
        }
        try
        {
            closing.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Disposing flushed first and that failed; the stream underneath is closed all the same.
        }
    }

    public void Dispose()
    {
        disposed = true;
        Close();
    }
}
