/*
 * Each test lays out a data folder by hand, runs the real game on it for a few frames, then checks
 * the exit code, what the game reported and what became of the files. The tests about denied
 * access depend on Unix permissions, which do not bind root, so their helpers switch to another
 * user when the test process is root. Where a test closes the data folder itself, it must first
 * write its files, and afterwards reopen the folder before the TempFolder is disposed.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>Store files and data folders a player's machine can hold: the game starts, keeps what it cannot read, and says so.</summary>
[SupportedOSPlatform("linux")]
[Collection(BadInputCollection.Name)]
public class StoreRecoveryTests
{
    /// <summary>
    /// It holds a single entry, which is why a restore from it is expected to report "restored 1
    /// values". The amount 4321 differs from the one in the unreadable store, so the two cannot be
    /// confused.
    /// </summary>
    private const string GoodBackup = "{\"version\":1,\"entries\":{\"money\":{\"t\":\"i\",\"v\":4321}}}";

    [DllImport("libc", SetLastError = true)]
    private static extern int geteuid();

    /// <summary>
    /// Returns 0 on success and -1 on failure, so callers assert on 0; a silent failure would leave
    /// the game facing other permissions than the test means.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);

    private const int Nobody = 65534;

    /// <summary>
    /// Runs the game as a user without rights to what root made: permissions mean nothing to root, so under root
    /// the game is started as "nobody", and the folder it should own is given to that user.
    /// </summary>
    private static GameRun RunUnprivileged(string ownFolder, params string[] arguments)
    {
        // An ordinary user is already bound by the mode bits, so the game can run directly from
        // the build.
        if (geteuid() != 0)
        {
            return GameProcess.Run(arguments);
        }
        Assert.Equal(0, chown(ownFolder, Nobody, Nobody));
        // Only files directly in the folder change owner; the enumeration does not go into
        // subfolders.
        foreach (var file in Directory.EnumerateFiles(ownFolder))
        {
            Assert.Equal(0, chown(file, Nobody, Nobody));
        }
        // The build may sit in a folder only root can enter (a checkout in a private temporary folder), so the
        // unprivileged game runs from a copy in the shared temporary folder.
        using var game = new BuildCopy();
        // Clearing the supplementary groups keeps root's group memberships from granting access.
        // What follows "--" is the command setpriv starts, here the copied game with its own
        // arguments. The copy is disposed only after Run has returned.
        return GameProcess.Run([$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--", game.Executable, .. arguments],
            executable: "/usr/bin/setpriv");
    }

    /// <summary>
    /// The main store is not valid JSON, so the values must come from the backup, while the closed
    /// folder prevents replacing the broken file.
    /// </summary>
    [Fact]
    public void CorruptStore_InAFolderTheGameCannotWrite_StartsFromTheBackup_AndLeavesEveryFileAsItWas()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), "{ cut off");
        File.WriteAllText(Path.Combine(data, "store.json.bak"), GoodBackup);
        // Read and enter for everyone, write for no one: existing files can be opened, but none
        // can be created, renamed or deleted in the folder. It must come after the files are
        // written.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                                   | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var run = RunUnprivileged(data, "--headless", "--frames", "20", "--scene", "first", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.ToString());
            // Checked on standard error because no log existed beforehand and the closed folder
            // cannot take a new one.
            Assert.Contains("restored 1 values from the backup", run.StandardError);
            Assert.Contains("not replaced", run.StandardError);
            Assert.Equal("{ cut off", File.ReadAllText(Path.Combine(data, "store.json")));
            Assert.Equal(GoodBackup, File.ReadAllText(Path.Combine(data, "store.json.bak")));
        }
        finally
        {
            // Deleting the files inside needs write permission on the folder. This runs before the
            // TempFolder is disposed, whose Dispose catches only IOException and not a refusal of
            // access.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void LogDueToRotate_InAFolderTheGameCannotWrite_KeepsAppending_AndTheRunEndsWell()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // With 1,048,566 letters and a newline, the file is nine bytes short of 1 MiB.
        var log = Path.Combine(data, "vellmoor.log");
        // A log a few bytes short of its rotation size: the first lines of the run rotate it, which needs renames.
        File.WriteAllText(log, new string('x', (1 << 20) - 10) + "\n");
        File.WriteAllText(Path.Combine(data, "store.json"), GoodBackup);
        // Appending needs write permission on the file, which its owner keeps here, while renaming
        // needs it on the folder, which the next line takes away. That difference is what the test
        // exercises.
        File.SetUnixFileMode(log, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                                   | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var run = RunUnprivileged(data, "--headless", "--frames", "20", "--scene", "first", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.ToString());
            // The start line in the old file shows that the game went on appending to it, and the
            // missing vellmoor.1.log that no rotated file appeared.
            Assert.Contains("Vellmoor starting", File.ReadAllText(log));
            Assert.False(File.Exists(Path.Combine(data, "vellmoor.1.log")));
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Unlike the tests with a closed folder, the data folder stays writable here, so only the
    /// store's own mode stands in the way and the log can be read from the folder afterwards.
    /// </summary>
    [Fact]
    public void UnreadableStore_IsLeftAsItIs_AndTheGameStartsFromTheBackup()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "store.json");
        var players = "{\"version\":1,\"entries\":{\"money\":{\"t\":\"i\",\"v\":99999}}}";
        File.WriteAllText(store, players);
        File.WriteAllText(Path.Combine(data, "store.json.bak"), GoodBackup);

        var run = RunUnprivilegedWithUnreadable(data, store);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        Assert.Contains($"Store file {store} could not be read", log);
        Assert.Contains("left as it is", log);
        Assert.Equal(players, File.ReadAllText(store));
        // A mode still at none shows that the game neither opened up the file nor put a new one in
        // its place; the next check shows that it set no copy aside as corrupt.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(store));
        Assert.Empty(Directory.GetFiles(data, "store.json.corrupt-*"));
    }

    /// <summary>
    /// Closes the store and runs the game on it. RunUnprivileged would not do under root, because
    /// it hands over every file in the folder, and the owner of a file may change its mode back.
    /// </summary>
    private static GameRun RunUnprivilegedWithUnreadable(string data, string store)
    {
        if (geteuid() == 0)
        {
            // Owned by root and closed to everyone: the unprivileged game cannot read it.
            Assert.Equal(0, chown(data, Nobody, Nobody));
            File.SetUnixFileMode(store, UnixFileMode.None);
            using var game = new BuildCopy();
            return GameProcess.Run([$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--", game.Executable,
                "--headless", "--frames", "20", "--scene", "first", "--data-dir", data], executable: "/usr/bin/setpriv");
        }
        // Without root, a mode of none denies reading even to the file's owner, so no change of
        // user is needed.
        File.SetUnixFileMode(store, UnixFileMode.None);
        return GameProcess.Run(["--headless", "--frames", "20", "--scene", "first", "--data-dir", data]);
    }

    [Fact]
    public void FloatBeyondFloatRange_IsDroppedAlone_AndEveryLaterStartIsClean()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "store.json");
        // The largest float is about 3.4e38, so 1e39 is valid JSON that does not fit the type,
        // next to a money entry that must survive.
        File.WriteAllText(store, "{\"version\":1,\"entries\":{\"money\":{\"t\":\"i\",\"v\":4321},\"volume\":{\"t\":\"f\",\"v\":1e39}}}");

        // The first start meets the bad value and the second reads what the first left behind.
        // Exactly one corrupt copy after both shows that the second start set nothing aside.
        for (var start = 0; start < 2; start++)
        {
            var run = GameProcess.Run(["--headless", "--frames", "20", "--scene", "first", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        var text = File.ReadAllText(store);
        Assert.Contains("4321", text);
        Assert.DoesNotContain("volume", text);
        // The copy set aside must still hold the value as it was written, so nothing is lost by
        // dropping it from the store.
        Assert.Contains("1e39", File.ReadAllText(Assert.Single(Directory.GetFiles(data, "store.json.corrupt-*"))));
        Assert.Contains("\"volume\"", File.ReadAllText(Path.Combine(data, "vellmoor.log")));
    }

    /// <summary>
    /// With a file where the folder should be, no log can be written beneath it, so the reason is
    /// looked for on standard error. The exit code must be exactly 1, which tells a deliberate end
    /// from a crash with another code.
    /// </summary>
    [Fact]
    public void DataFolderThatIsAFile_EndsTheRunWithAClearReason()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("data");
        File.WriteAllText(notAFolder, "a file");

        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", notAFolder]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the data folder {notAFolder} is a file", run.StandardError);
        Assert.Equal("a file", File.ReadAllText(notAFolder));
    }
}
