using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and strings under string keys. Writes go to memory at once and to
/// disk on <see cref="Flush"/>, atomically (temporary file, fsync, rename, fsync of the folder); the previous file
/// is kept as <c>.bak</c>. Nothing the player saved is lost to a bad file: an entry that cannot be read is dropped
/// alone and the file is copied aside first; a file that is no store at all is moved aside and the store starts
/// from the backup, else empty; a file that cannot be read (no permission, a pipe or device) is left where it is
/// and never replaced in this run. Every such case is logged with the file's name. Main thread only.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The largest store file read, in bytes; the game's own are a few kilobytes.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>How much of a dropped entry's text the log shows.</summary>
    private const int LoggedEntryChars = 200;

    private const int FormatVersion = 1;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> now;

    /// <summary>Files that must be kept aside before the store may replace them (a first try failed).</summary>
    private readonly List<(string From, bool ByCopy)> toKeepAside = [];

    /// <summary>Why the file at <see cref="FilePath"/> could not be read; while set, it is never replaced.</summary>
    private string? unreadableReason;

    private bool refusalLogged;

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

    /// <summary>
    /// True while the store file could not be read at start: it is left untouched, and flushes fail (logged) so
    /// that this run's changes stay in memory rather than replace what the player had.
    /// </summary>
    public bool IsFileProtected => unreadableReason is not null;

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
        var main = Read(path);
        switch (main.Outcome)
        {
            case ReadOutcome.Missing:
                var backup = Read(BackupPath!);
                if (backup.Outcome == ReadOutcome.Read)
                {
                    // The last flush was interrupted between keeping the backup and renaming the new file in.
                    TakeBackup(backup);
                    Log.Warning($"Store file {path} was missing; restored {values.Count} values from its backup.");
                }
                else if (backup.Outcome != ReadOutcome.Missing)
                {
                    Log.Warning($"Store file {path} is missing and its backup could not be used ({backup.Reason}); starting from defaults; {KeepBackupAside()}.");
                }
                return;
            case ReadOutcome.Read:
                Replace(main.Values);
                if (main.Dropped.Count > 0)
                {
                    // Copy, not move: the good entries are in the file too, and a crash before the next flush must
                    // still find them there.
                    var kept = KeepAside(path, byCopy: true);
                    foreach (var dropped in main.Dropped)
                    {
                        Log.Error($"Store file {path}: dropped {dropped}; {kept}.");
                    }
                    Log.Warning($"Store file {path}: kept {values.Count} values, dropped {main.Dropped.Count}.");
                    IsDirty = true;
                }
                return;
            case ReadOutcome.Broken:
                var aside = KeepAside(path, byCopy: false);
                StartFromBackup($"Store file {path} could not be read ({main.Reason}); {aside}");
                return;
            default:
                unreadableReason = main.Reason;
                StartFromBackup($"Store file {path} could not be read ({main.Reason}); it is left as it is and this run's changes stay in memory");
                return;
        }
    }

    private void StartFromBackup(string why)
    {
        var backup = Read(BackupPath!);
        if (backup.Outcome == ReadOutcome.Read)
        {
            TakeBackup(backup);
            Log.Error($"{why}; restored {values.Count} values from the backup.");
        }
        else
        {
            Log.Error(backup.Outcome == ReadOutcome.Missing
                ? $"{why}; started from defaults."
                : $"{why}; the backup could not be used either ({backup.Reason}); started from defaults; {KeepBackupAside()}.");
        }
    }

    /// <summary>A backup that could not be used is moved aside too: the second flush from now would replace it.</summary>
    private string KeepBackupAside() => RegularFile.KindOf(BackupPath!) == FileKind.Folder
        ? "the backup is a folder and is left alone"
        : "backup: " + KeepAside(BackupPath!, byCopy: false);

    private void TakeBackup(StoreRead backup)
    {
        Replace(backup.Values);
        IsDirty = true;
        if (backup.Dropped.Count > 0)
        {
            // The backup is replaced by the next flush but one: keep what it held first.
            var kept = KeepAside(BackupPath!, byCopy: true);
            foreach (var dropped in backup.Dropped)
            {
                Log.Error($"Store backup {BackupPath}: dropped {dropped}; {kept}.");
            }
        }
    }

    /// <summary>Moves or copies a file the store cannot use to a timestamped name beside it, and says where.</summary>
    private string KeepAside(string from, bool byCopy)
    {
        if (TryKeepAside(from, byCopy, out var aside, out var error))
        {
            return $"kept the file as {aside}";
        }
        // Until it is kept, the store must not replace it; every flush tries again first.
        toKeepAside.Add((from, byCopy));
        return $"it could not be kept aside ({error}), so it stays in place and is not replaced until it can be";
    }

    private bool TryKeepAside(string from, bool byCopy, out string aside, out string error)
    {
        var stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        aside = $"{from}.corrupt-{stamp}";
        var suffix = 1;
        while (File.Exists(aside) || Directory.Exists(aside))
        {
            aside = $"{from}.corrupt-{stamp}-{suffix++}";
        }
        try
        {
            if (byCopy)
            {
                File.Copy(from, aside);
            }
            else
            {
                File.Move(from, aside);
            }
            error = string.Empty;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = exception.Message;
            return false;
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

    private enum ReadOutcome
    {
        Missing,
        Read,

        /// <summary>The file was read but holds no store: moved aside.</summary>
        Broken,

        /// <summary>The file could not be read at all: left alone.</summary>
        Unreadable,
    }

    private sealed record StoreRead(ReadOutcome Outcome, Dictionary<string, object> Values, List<string> Dropped, string Reason);

    private static StoreRead Read(string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        StoreRead Fail(ReadOutcome outcome, string reason) => new(outcome, values, dropped, reason);
        byte[] bytes;
        try
        {
            var kind = RegularFile.KindOf(path);
            if (kind == FileKind.Missing)
            {
                return Fail(ReadOutcome.Missing, "missing");
            }
            if (kind == FileKind.Regular && new FileInfo(path).Length > MaxFileBytes)
            {
                return Fail(ReadOutcome.Broken, $"larger than {MaxFileBytes} bytes");
            }
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return Fail(ReadOutcome.Unreadable, exception.Message);
        }
        try
        {
            // Editors on some systems start a UTF-8 file with a byte-order mark; the text after it is what counts.
            using var document = JsonDocument.Parse(RegularFile.WithoutByteOrderMark(bytes).ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Fail(ReadOutcome.Broken, "not a JSON object");
            }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return Fail(ReadOutcome.Broken, "no \"entries\" object");
            }
            foreach (var entry in entries.EnumerateObject())
            {
                if (TryReadEntry(entry, out var key, out var value, out var why))
                {
                    values[key] = value;
                }
                else
                {
                    var text = entry.Value.GetRawText();
                    if (text.Length > LoggedEntryChars)
                    {
                        text = text[..LoggedEntryChars] + "…";
                    }
                    dropped.Add($"the entry \"{key}\" {text} ({why})");
                }
            }
            return new StoreRead(ReadOutcome.Read, values, dropped, string.Empty);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            values.Clear();
            dropped.Clear();
            return Fail(ReadOutcome.Broken, exception.Message);
        }
    }

    private static bool TryReadEntry(JsonProperty entry, out string key, out object value, out string why)
    {
        value = 0;
        try
        {
            key = entry.Name;
        }
        catch (InvalidOperationException)
        {
            key = "(a key that is not valid text)";
            why = "its key is not valid text";
            return false;
        }
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("t", out var type)
            || type.ValueKind != JsonValueKind.String || !body.TryGetProperty("v", out var v))
        {
            why = "not an object with a type \"t\" and a value \"v\"";
            return false;
        }
        switch (type.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = i;
                break;
            case "i":
                why = "not a whole number within 32 bits";
                return false;
            // A float beyond float range parses as infinity: refused, since it could never be saved back.
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                break;
            case "f":
                why = "not a finite number within float range";
                return false;
            case "s" when v.ValueKind == JsonValueKind.String:
                try
                {
                    value = v.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    why = "not valid text";
                    return false;
                }
                break;
            case "s":
                why = "not a string";
                return false;
            default:
                why = "an unknown type";
                return false;
        }
        why = string.Empty;
        return true;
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

    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        if (!IsWellFormed(value))
        {
            // Half of a surrogate pair cannot be written as JSON; the rest of the text is worth keeping.
            Log.Warning($"Store: the text saved under \"{key}\" held a broken character; it is stored as a replacement character.");
            value = Repaired(value);
        }
        Set(key, value);
    }

    private void Set(string key, object value)
    {
        if (!IsWellFormed(key))
        {
            Log.Warning("Store: refused a key that is not valid text.");
            return;
        }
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

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static string Repaired(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            builder.Append(rune.ToString());
        }
        return builder.ToString();
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last flush, or if its file does not exist yet (so a
    /// first run leaves a store behind even before any value is set). Returns false (and logs) on failure, and
    /// while the file on disk could not be read at start or not yet kept aside; never throws.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null)
        {
            return true;
        }
        if (unreadableReason is not null)
        {
            if (RegularFile.KindOf(FilePath) != FileKind.Missing)
            {
                RefuseOnce($"Store: {FilePath} could not be read at start ({unreadableReason}); it is not replaced, so this run's changes stay in memory.");
                return false;
            }
            // The player moved the file away: nothing is lost by writing a new one.
            unreadableReason = null;
        }
        for (var i = toKeepAside.Count - 1; i >= 0; i--)
        {
            var (from, byCopy) = toKeepAside[i];
            if (RegularFile.KindOf(from) == FileKind.Missing)
            {
                toKeepAside.RemoveAt(i);
            }
            else if (TryKeepAside(from, byCopy, out var aside, out var error))
            {
                Log.Info($"Store: kept {from} as {aside}.");
                toKeepAside.RemoveAt(i);
            }
            else
            {
                RefuseOnce($"Store: {from} still cannot be kept aside ({error}); it is not replaced, so this run's changes stay in memory.");
                return false;
            }
        }
        if (!IsDirty && File.Exists(FilePath))
        {
            return true;
        }
        try
        {
            WriteAtomically(FilePath, Serialize());
            IsDirty = false;
            refusalLogged = false;
            return true;
        }
        catch (Exception exception)
        {
            // Flushes run from quit and focus paths and the autosave: whatever went wrong, the game goes on with
            // the values in memory, and the next flush tries again.
            Log.Exception(exception, $"Store: could not write {FilePath}; the values stay in memory and the next flush retries");
            return false;
        }
    }

    /// <summary>Logs a refused flush once, not at every autosave.</summary>
    private void RefuseOnce(string message)
    {
        if (!refusalLogged)
        {
            refusalLogged = true;
            Log.Error(message);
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
            // Setters refuse non-finite floats; the filter keeps the file readable whatever got in.
            foreach (var pair in values.Where(p => p.Value is not float f || float.IsFinite(f)).OrderBy(p => p.Key, StringComparer.Ordinal))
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
        try
        {
            using var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            // A full disk: leave no half-written temporary file behind.
            TryDelete(temporary);
            throw;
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next flush overwrites it.
        }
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
