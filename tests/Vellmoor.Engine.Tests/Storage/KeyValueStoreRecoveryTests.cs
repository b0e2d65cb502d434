/*
 * Puts damaged files, damaged backups and things that are not files where a store expects its
 * data, then checks what can still be read, what is logged and what is left on disk. Most tests go
 * through OpenLogged, which opens the store under a time limit and a fixed clock and collects the
 * log. The backup sits beside the store with .bak added, and copies of damaged files get the Aside
 * suffix. The log is shared by the whole process, which is why the class belongs to the static
 * state collection.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Tests.Storage;

/// <summary>Store files a player's machine can hold that the store must survive without losing what is good.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KeyValueStoreRecoveryTests
{
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// Moment written as year, month and day, then hour, minute and second. The two must change
    /// together, or the tests look for copies under the wrong name.
    /// </summary>
    private const string Aside = ".corrupt-20260304-050607";

    /// <summary>Opens the store and returns what was logged about its folder (tests run in parallel, sharing the log).</summary>
    private static (KeyValueStore Store, List<LogEntry> Log) OpenLogged(string path)
    {
        // The sink must be in place before the store opens, since the entries of interest are
        // written during opening. The finally block takes it out again even when an assertion
        // fails.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Opening must never hang (a pipe blocks on open until a writer comes): fail the test instead.
            var open = Task.Run(() => KeyValueStore.Open(path, () => Moment));
            // Must come before open.Result, which would wait without limit for a task that hangs.
            Assert.True(open.Wait(TimeSpan.FromSeconds(10)), $"opening {path} hung");
            var folder = Path.GetDirectoryName(path)!;
            return (open.Result, sink.Entries.Where(e => e.Message.Contains(folder, StringComparison.Ordinal)).ToList());
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Builds a store of four entries with the doubtful one second, so a reader that stops at it
    /// would lose volume and name. When the argument is a valid entry the store counts four.
    /// </summary>
    private static string StoreText(string brokenEntry) =>
        "{\"version\":1,\"entries\":{" +
        "\"money\":{\"t\":\"i\",\"v\":120}," +
        $"\"broken\":{brokenEntry}," +
        "\"volume\":{\"t\":\"f\",\"v\":0.5}," +
        "\"name\":{\"t\":\"s\",\"v\":\"维尔莫尔\"}}}";

    [Theory]
    [InlineData("{\"t\":\"i\",\"v\":1.5}", "whole number")]
    [InlineData("{\"t\":\"i\",\"v\":4294967296}", "whole number")]
    [InlineData("{\"t\":\"i\",\"v\":\"lots\"}", "whole number")]
    [InlineData("{\"t\":\"f\",\"v\":1e39}", "finite")]
    [InlineData("{\"t\":\"f\",\"v\":-1e39}", "finite")]
    [InlineData("{\"t\":\"f\",\"v\":\"fast\"}", "finite")]
    [InlineData("{\"t\":\"s\",\"v\":5}", "not a string")]
    [InlineData("{\"t\":\"s\",\"v\":\"\\ud800\"}", "not valid text")]
    [InlineData("{\"t\":\"q\",\"v\":1}", "unknown type")]
    [InlineData("{\"t\":null,\"v\":1}", "\"t\"")]
    [InlineData("{\"v\":1}", "\"t\"")]
    [InlineData("{\"t\":\"i\"}", "\"v\"")]
    [InlineData("7", "\"t\"")]
    [InlineData("null", "\"t\"")]
    [InlineData("[1,2]", "\"t\"")]
    public void BrokenEntry_IsDroppedAlone_LoggedWithItsKeyAndText_AndTheFileIsKeptAside(string brokenEntry, string why)
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var original = Encoding.UTF8.GetBytes(StoreText(brokenEntry));
        // Written and compared as bytes, so a change in encoding or spacing would be noticed too.
        File.WriteAllBytes(path, original);

        var (store, log) = OpenLogged(path);

        Assert.Equal(120, store.GetInt("money"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("维尔莫尔", store.GetString("name"));
        Assert.False(store.HasKey("broken"));
        Assert.Equal(3, store.Count);
        var dropped = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.Contains("\"broken\"", dropped.Message, StringComparison.Ordinal);
        Assert.Contains(brokenEntry, dropped.Message, StringComparison.Ordinal);
        Assert.Contains(why, dropped.Message, StringComparison.Ordinal);
        Assert.Contains(path + Aside, dropped.Message, StringComparison.Ordinal);
        // The original stays where it was (a crash now still finds every good value) and a copy is kept aside.
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(original, File.ReadAllBytes(path + Aside));

        // The next flush writes the good entries back, and the next start reads them without complaint.
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        var (reopened, again) = OpenLogged(path);
        Assert.Equal(3, reopened.Count);
        Assert.Equal(120, reopened.GetInt("money"));
        // A second start without warnings shows that the flush wrote the file without the broken
        // entry.
        Assert.DoesNotContain(again, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void BrokenEntriesInTheBackup_AreDroppedAlone_WhenTheStoreStartsFromIt()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        // The main file cannot be parsed at all, so the store starts from the backup, where only
        // the entry with 2.5 as a whole number is lost.
        File.WriteAllText(path, "{ cut off");
        File.WriteAllText(path + ".bak", StoreText("{\"t\":\"i\",\"v\":2.5}"));

        var (store, _) = OpenLogged(path);

        Assert.Equal(120, store.GetInt("money"));
        Assert.Equal(3, store.Count);
        Assert.Equal("{ cut off", File.ReadAllText(path + Aside));
        // Both damaged files are kept, each under its own name plus the suffix.
        Assert.Equal(StoreText("{\"t\":\"i\",\"v\":2.5}"), File.ReadAllText(path + ".bak" + Aside));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BrokenBackup_IsMovedAside_SoNoLaterFlushReplacesIt(bool mainIsBroken)
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        // In the other case there is no main file at all, and the broken backup must be kept just
        // the same.
        if (mainIsBroken)
        {
            File.WriteAllText(path, "{ cut off");
        }
        File.WriteAllText(path + ".bak", "{ the backup, cut off");

        var (store, _) = OpenLogged(path);
        store.SetInt("money", 1);
        Assert.True(store.Flush());
        // Two flushes are needed: the first writes 1 to the main file, and the second turns that
        // file into the backup while writing 2. The broken text must outlast both.
        store.SetInt("money", 2);
        Assert.True(store.Flush());

        Assert.Equal("{ the backup, cut off", File.ReadAllText(path + ".bak" + Aside));
        Assert.Equal(1, KeyValueStore.Open(path + ".bak").GetInt("money"));
    }

    [Fact]
    public void StoreWithAByteOrderMark_IsRead()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        // The three leading bytes are the UTF-8 byte order mark. The fourth entry is valid this
        // time, so all four are counted.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(StoreText("{\"t\":\"i\",\"v\":1}"))]);

        var (store, log) = OpenLogged(path);

        Assert.Equal(4, store.Count);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TextWithHalfASurrogatePair_IsSavedRepaired_AndTheFlushSucceeds()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var store = KeyValueStore.Open(path, () => Moment);
        store.SetInt("money", 7);
        // The lone half in the value comes back as the replacement character U+FFFD, with the
        // letters around it intact.
        store.SetString("name", "a\ud800b");
        store.SetInt("\udc00", 1);

        Assert.True(store.Flush());
        var reopened = KeyValueStore.Open(path, () => Moment);
        Assert.Equal("a\ufffdb", reopened.GetString("name"));
        Assert.Equal(7, reopened.GetInt("money"));
        // Money and name remain; the entry whose key was only half a pair is not in the reopened
        // store.
        Assert.Equal(2, reopened.Count);
    }

    /// <summary>
    /// Things at the store's path that cannot be read as a file: a pipe blocks until a writer
    /// comes, /dev/zero never ends, and a folder has no content to open.
    /// </summary>
    public enum NotAFile
    {
        Pipe,
        LinkToDevZero,
        Folder,
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private static void Make(string path, NotAFile kind)
    {
        switch (kind)
        {
            case NotAFile.Pipe:
                // 0x1B6 is octal 666, read and write for everyone before the process mask applies;
                // C# has no octal literals. mkfifo returns 0 on success.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case NotAFile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case NotAFile.Folder:
                Directory.CreateDirectory(path);
                break;
        }
    }

    [Theory]
    [InlineData(NotAFile.Pipe)]
    [InlineData(NotAFile.LinkToDevZero)]
    [InlineData(NotAFile.Folder)]
    public void StoreThatIsNoRegularFile_IsLeftAlone_TheStoreRunsFromTheBackupInMemory_AndNeverReplacesIt(NotAFile kind)
    {
        // Pipes through libc and /dev/zero are used only on Linux; on other systems the test
        // returns before creating anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        var bak = folder.File("store.json.bak");
        File.WriteAllText(bak, StoreText("{\"t\":\"i\",\"v\":1}"));
        Make(path, kind);

        var (store, log) = OpenLogged(path);

        // 120 comes from the backup, as nothing is read from the main path.
        Assert.Equal(120, store.GetInt("money"));
        Assert.True(store.IsFileProtected);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal)
                                          && e.Message.Contains("left as it is", StringComparison.Ordinal));
        store.SetInt("money", 500);
        // The flush reports failure and leaves the path and the backup alone, yet the new value of
        // 500 stays readable in memory.
        Assert.False(store.Flush());
        // The link counts as Special like the pipe, so its kind is taken from the device it points
        // to.
        Assert.Equal(kind == NotAFile.Folder ? FileKind.Folder : FileKind.Special, RegularFile.KindOf(path));
        Assert.Equal(StoreText("{\"t\":\"i\",\"v\":1}"), File.ReadAllText(bak));
        Assert.Equal(500, store.GetInt("money"));
    }

    [Fact]
    public void ProtectedStore_IsWrittenAgain_OnceThePlayerMovedTheFileAway()
    {
        using var folder = new TempFolder();
        var path = folder.File("store.json");
        // A folder in the store's place, with no backup, gives an empty store that refuses to
        // write.
        Directory.CreateDirectory(path);
        var (store, _) = OpenLogged(path);
        store.SetInt("money", 9);
        Assert.False(store.Flush());

        Directory.Delete(path);

        // The same store object succeeds now, so the path is examined again at each flush and not
        // judged once at opening. The 9 set before the failed flush was still waiting to be
        // written.
        Assert.True(store.Flush());
        Assert.Equal(9, KeyValueStore.Open(path).GetInt("money"));
    }
}
