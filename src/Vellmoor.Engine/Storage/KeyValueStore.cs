using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and strings under string keys. Writes go to memory at once and to
/// disk on <see cref="Flush"/>, atomically (temporary file, fsync, rename, fsync of the folder); the previous file
/// is kept as <c>.bak</c>. A file that cannot be read is moved aside with a timestamp and logged; the store then
/// starts from the backup when that reads, else empty. Main thread only.
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> now;

    /// <summary>A store with no file behind it (tests, tools); <see cref="Flush"/> does nothing.</summary>
    public KeyValueStore()
    {
        now = () => DateTime.UnixEpoch;
    }

    private KeyValueStore(string path, Func<DateTime> now)
    {
        FilePath = path;
        this.now = now;
    }

    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>Opens (or starts) the store file at <paramref name="path"/>, recovering from a broken file.</summary>
    public static KeyValueStore Open(string path, Func<DateTime>? now = null)
    {
        var store = new KeyValueStore(path, now ?? (() => DateTime.UnixEpoch));
        store.Load();
        return store;
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath!, out var fromBackup))
            {
                // The last flush was interrupted between keeping the backup and renaming the new file in.
                Replace(fromBackup);
                IsDirty = true;
                Log.Warning($"Store file {path} was missing; restored {values.Count} values from its backup.");
            }
            return;
        }
        if (TryRead(path, out var read))
        {
            Replace(read);
            return;
        }
        var aside = $"{path}.corrupt-{now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var suffix = 1;
        while (File.Exists(aside))
        {
            aside = $"{path}.corrupt-{now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{suffix++}";
        }
        File.Move(path, aside);
        if (File.Exists(BackupPath) && TryRead(BackupPath!, out var backup))
        {
            Replace(backup);
            IsDirty = true;
            Log.Error($"Store file {path} could not be read; kept it as {aside} and restored {values.Count} values from the backup.");
        }
        else
        {
            Log.Error($"Store file {path} could not be read; kept it as {aside} and started from defaults.");
        }
    }

    private void Replace(Dictionary<string, object> read)
    {
        values.Clear();
        foreach (var pair in read)
        {
            values[pair.Key] = pair.Value;
        }
    }

    private static bool TryRead(string path, out Dictionary<string, object> read)
    {
        read = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries)
                || entries.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object
                    || !entry.Value.TryGetProperty("t", out var type) || !entry.Value.TryGetProperty("v", out var value))
                {
                    return false;
                }
                object? parsed = type.GetString() switch
                {
                    "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
                    "f" when value.ValueKind == JsonValueKind.Number => value.GetSingle(),
                    "s" when value.ValueKind == JsonValueKind.String => value.GetString(),
                    _ => null,
                };
                if (parsed is null)
                {
                    return false;
                }
                read[entry.Name] = parsed;
            }
            return true;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException
                                              or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Store: refused to save a non-finite float under \"{key}\".");
            return;
        }
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    private void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Writes the store to disk if anything changed since the last flush, or if its file does not exist yet (so a
    /// first run leaves a store behind even before any value is set). Returns false (and logs) on failure.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null || (!IsDirty && File.Exists(FilePath)))
        {
            return true;
        }
        try
        {
            WriteAtomically(FilePath, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Exception(exception, $"Store: could not write {FilePath}; the values stay in memory and the next flush retries");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(pair.Key);
                switch (pair.Value)
                {
                    case int i:
                        writer.WriteString("t", "i");
                        writer.WriteNumber("v", i);
                        break;
                    case float f:
                        writer.WriteString("t", "f");
                        writer.WriteNumber("v", f);
                        break;
                    case string s:
                        writer.WriteString("t", "s");
                        writer.WriteString("v", s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteAtomically(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
        {
            // Keep the previous good file; a copy (not a move) so that a crash here still leaves the main file.
            var backupTemporary = BackupPath + ".tmp";
            File.Copy(path, backupTemporary, overwrite: true);
            using (var backup = new FileStream(backupTemporary, FileMode.Open, FileAccess.ReadWrite))
            {
                backup.Flush(flushToDisk: true);
            }
            File.Move(backupTemporary, BackupPath!, overwrite: true);
        }
        File.Move(temporary, path, overwrite: true);
        SyncFolder(folder);
    }

    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var fd = NativeMethods.open(folder, 0);
        if (fd >= 0)
        {
            NativeMethods.fsync(fd);
            NativeMethods.close(fd);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
