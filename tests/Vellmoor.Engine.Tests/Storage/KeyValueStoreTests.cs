/*
 * Exercises KeyValueStore through real files in a temporary folder: a test sets values, flushes,
 * then opens a second store on the same path to see what reached the disk. Open pins the clock, so
 * the name given to a broken file can be written out in the assertions. WriteGeneration produces
 * one flushed file, and calling it twice with different amounts leaves the newer values in the
 * main file and the older ones in the .bak file. Break then damages the main file, which makes a
 * recovered amount show which file it came from.
 */
using System.Text;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Tests.Storage;

[Collection(StaticStateCollection.Name)]
public sealed class KeyValueStoreTests
{
    /// <summary>
    /// The .corrupt- suffixes expected in the assertions spell out this moment, so the two must be
    /// changed together.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private static KeyValueStore Open(string path) => KeyValueStore.Open(path, () => Moment);

    /// <summary>
    /// Callers that want a backup must pass a different amount the second time. Setting the amount
    /// already stored leaves the store clean, so Flush writes nothing and no .bak file appears.
    /// </summary>
    private static void WriteGeneration(string path, int money)
    {
        var store = Open(path);
        store.SetInt("money", money);
        Assert.True(store.Flush());
    }

    [Fact]
    public void Values_SurviveAFlushAndReopen_WithTheirTypes()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var store = Open(path);
        store.SetInt("money", 1250);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.35f);
        // Quotes, a line break and non-ASCII letters all have to survive JSON escaping and
        // encoding, so this one value covers the three together.
        store.SetString("name", "维尔莫尔 \"quoted\" \n line");
        store.SetString("empty", "");
        // Set and deleted before the first flush, so the key must not reach the file at all.
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        var reopened = Open(path);
        Assert.Equal(1250, reopened.GetInt("money"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal("维尔莫尔 \"quoted\" \n line", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        // Five keys remain: money, negative, volume, name and empty. The deleted key must not
        // leave an entry behind that still counts.
        Assert.Equal(5, reopened.Count);
        // A value read as the wrong type gives the default rather than a cast failure.
        Assert.Equal(-1, reopened.GetInt("volume", -1));
        Assert.Equal("none", reopened.GetString("money", "none"));
    }

    [Fact]
    public void Flush_WritesAtomically_KeepingThePreviousFileAsBackup_AndLeavingNoTemporaryFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        WriteGeneration(path, 1);
        // The first flush has no earlier file to preserve, so a backup appears only from the
        // second flush on.
        Assert.Equal(["store.json"], folder.Names());
        WriteGeneration(path, 2);
        Assert.Equal(["store.json", "store.json.bak"], folder.Names());
        Assert.Equal(2, Open(path).GetInt("money"));
        // The backup is a complete store file in its own right, which is why it can be opened
        // directly like the main one.
        Assert.Equal(1, Open(path + ".bak").GetInt("money"));
    }

    [Fact]
    public void UnchangedStore_DoesNotRewriteItsFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        WriteGeneration(path, 1);
        var store = Open(path);
        // Writing the value already held does not mark the store dirty. Flush still returns true,
        // and the missing backup proves that nothing was written, since a rewrite would have kept
        // the old file as .bak.
        store.SetInt("money", 1);
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(File.Exists(path + ".bak"));
    }

    public enum Damage
    {
        CutInHalf,
        Garbage,
        WrongShape,
        Empty,
        NoEntries,
        Huge,
    }

    /// <summary>
    /// Damages the main file in place and leaves any backup alone. CutInHalf needs an existing file
    /// with content to cut, so a generation must have been written first.
    /// </summary>
    private static void Break(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.CutInHalf:
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.Garbage:
                File.WriteAllBytes(path, [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28]);
                break;
            case Damage.WrongShape:
                // This parses as JSON, but its root is an array instead of an object, so a check
                // for valid syntax alone would let it through.
                File.WriteAllText(path, "[1, 2, 3]");
                break;
            case Damage.Empty:
                File.WriteAllText(path, "");
                break;
            case Damage.NoEntries:
                // Also valid JSON, and even an object, but the amount sits directly at the root.
                // Accepting it as an empty store would give 0 for money, where the test expects
                // the backup's 100.
                File.WriteAllText(path, "{\"version\":1,\"money\":{\"t\":\"i\",\"v\":5}}");
                break;
            case Damage.Huge:
                using (var stream = new FileStream(path, FileMode.Create))
                {
                    // Sparse, so the test writes nothing: only the length counts.
                    stream.SetLength(KeyValueStore.MaxFileBytes + 1);
                }
                break;
        }
    }

    /// <summary>
    /// The backup holds 100 and the main file held 200, so reading 100 afterwards can only mean
    /// that the backup was used.
    /// </summary>
    [Theory]
    [InlineData(Damage.CutInHalf)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.WrongShape)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.NoEntries)]
    [InlineData(Damage.Huge)]
    public void BrokenFile_IsMovedAsideAndLogged_AndTheStoreStartsFromTheBackup(Damage damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        WriteGeneration(path, 100);
        WriteGeneration(path, 200);
        Break(path, damage);
        var brokenLength = new FileInfo(path).Length;
        // The oversized file is compared by length alone, which avoids reading all of it into
        // memory.
        var brokenBytes = damage == Damage.Huge ? [] : File.ReadAllBytes(path);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        KeyValueStore store;
        try
        {
            store = Open(path);
        }
        finally
        {
            // The log is static and outlives the test, so the sink has to come off even when Open
            // throws.
            Log.RemoveSink(sink);
        }

        Assert.Equal(100, store.GetInt("money"));
        var aside = path + ".corrupt-20260304-050607";
        Assert.Equal(brokenLength, new FileInfo(aside).Length);
        if (damage != Damage.Huge)
        {
            Assert.Equal(brokenBytes, File.ReadAllBytes(aside));
        }
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(aside, StringComparison.Ordinal));

        // The restored values are written back on the next flush, so the main file is whole again.
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.Equal(100, Open(path).GetInt("money"));
    }

    /// <summary>
    /// With no backup to fall back on, the store opens empty and getters return the caller's
    /// default. The folder listing also shows that Open creates no new main file; that waits for a
    /// flush.
    /// </summary>
    [Fact]
    public void BrokenFileWithoutABackup_IsMovedAside_AndTheStoreStartsFromDefaults()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        WriteGeneration(path, 100);
        Break(path, Damage.CutInHalf);
        var store = Open(path);
        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("money", 7));
        Assert.Equal(["store.json.corrupt-20260304-050607"], folder.Names());
    }

    /// <summary>
    /// Neither text is a valid store, so both calls to Open move the file aside. The fixed clock
    /// gives them the same stamp, and the second copy gets "-1" appended instead of replacing the
    /// first.
    /// </summary>
    [Fact]
    public void BrokenFileTwiceInOneSecond_KeepsBothCopies()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        File.WriteAllText(path, "first");
        Open(path);
        File.WriteAllText(path, "second");
        Open(path);
        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20260304-050607"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20260304-050607-1"));
    }

    /// <summary>
    /// A missing main file is not taken for a first run while a backup exists, so the older amount,
    /// 100, comes back.
    /// </summary>
    [Fact]
    public void MissingFileWithABackup_IsRestoredFromTheBackup()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        WriteGeneration(path, 100);
        WriteGeneration(path, 200);
        File.Delete(path);
        Assert.Equal(100, Open(path).GetInt("money"));
    }

    [Fact]
    public void FlushThatCannotWrite_ReportsFailure_AndKeepsTheValuesForTheNextTry()
    {
        using var folder = new TempFolder();
        // An ordinary file stands where the path needs a folder, so the write fails without any
        // permission set-up. Open must still return a usable store for such a path.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = Open(Path.Combine(blocker, "store.json"));
        store.SetInt("money", 42);
        Assert.False(store.Flush());
        // Staying dirty is what lets a later Flush try again; clearing the flag here would lose
        // the value silently.
        Assert.True(store.IsDirty);
        Assert.Equal(42, store.GetInt("money"));
    }

    /// <summary>
    /// JSON has no literal for NaN or infinity. The second SetFloat is therefore ignored, and the
    /// earlier 3 stays both in memory and in the reopened file.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteFloat_IsRefused_SoTheFileStaysReadable(float value)
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var store = Open(path);
        store.SetFloat("speed", 3f);
        store.SetFloat("speed", value);
        Assert.Equal(3f, store.GetFloat("speed"));
        store.Flush();
        Assert.Equal(3f, Open(path).GetFloat("speed"));
    }

    /// <summary>
    /// A store built without a path has nothing to write, and Flush reports success, so callers
    /// need no special case for it.
    /// </summary>
    [Fact]
    public void StoreWithoutAFile_KeepsValuesInMemory_AndFlushSucceeds()
    {
        var store = new KeyValueStore();
        store.SetString("k", "v");
        Assert.True(store.Flush());
        Assert.Equal("v", store.GetString("k"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void StoreFile_IsPlainUtf8Json()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var store = Open(path);
        store.SetString("名字", "值");
        store.Flush();
        // Decoding the raw bytes keeps a byte order mark as a character, which TrimStart does not
        // remove, so a file starting with one would fail the next check.
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(path));
        Assert.StartsWith("{", text.TrimStart(), StringComparison.Ordinal);
        Assert.Equal("值", Open(path).GetString("名字"));
    }
}
