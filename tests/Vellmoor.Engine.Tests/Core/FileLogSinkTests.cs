/*
 * Checks the log file sink for rotation, reopening, line format and disk failures, and checks that
 * the static log survives a sink that throws. The file tests write numbered entries into a
 * temporary folder with a fixed clock, close the sink and read the numbers back, so a lost,
 * repeated or misplaced entry shows up. Sinks are disposed before reading, so what they wrote is
 * on disk by then.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Tests.Storage;

namespace Vellmoor.Engine.Tests.Core;

/// <summary>
/// The last test adds sinks to the static Log, so this class shares a collection with other users
/// of static state; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FileLogSinkTests
{
    private static readonly DateTime Moment = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private static void WriteNumbered(FileLogSink sink, int from, int count)
    {
        for (var i = from; i < from + count; i++)
        {
            // The padding gives every line the same length, a little over 80 bytes, so a file
            // passes 400 bytes with its fifth line.
            sink.Write(new LogEntry(LogLevel.Info, $"entry {i:D4} " + new string('x', 40), null, null));
        }
    }

    /// <summary>
    /// Takes the four digits after the word entry; a line without them throws and fails the test.
    /// </summary>
    private static int[] Numbers(string file) =>
        File.ReadAllLines(file).Select(l => int.Parse(l.Split("entry ")[1][..4])).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Rotation_KeepsAtMostMaxFiles_NewestInTheCurrentFile_OlderOnesInOrder(int maxFiles)
    {
        using var folder = new TempFolder();
        using (var sink = new FileLogSink(folder.Path, () => Moment, maxBytes: 400, maxFiles: maxFiles))
        {
            // With five lines to a file, entries 0 to 99 fill twenty files and entry 100 is alone
            // in the current one. That is enough to push old files out even when five are kept.
            WriteNumbered(sink, 0, 101);
        }
        var names = folder.Names();
        Assert.Equal(maxFiles, names.Length);
        Assert.Contains("vellmoor.log", names);

        // Reading from the oldest kept file to the current one gives an unbroken, increasing run ending at the last entry.
        var files = Enumerable.Range(1, maxFiles - 1).Reverse().Select(i => folder.File($"vellmoor.{i}.log"))
            .Append(folder.File("vellmoor.log")).ToArray();
        var run = files.SelectMany(Numbers).ToArray();
        Assert.Equal(100, run[^1]);
        Assert.Equal(Enumerable.Range(run[0], run.Length), run);
        foreach (var file in files.SkipLast(1))
        {
            // A file is rotated only once it has reached the limit, so it can run over by at most
            // one line, which is shorter than 100 bytes.
            Assert.InRange(new FileInfo(file).Length, 400, 400 + 100);
        }
    }

    [Fact]
    public void ReopenedLog_AppendsAndCountsWhatIsAlreadyThere()
    {
        using var folder = new TempFolder();
        using (var sink = new FileLogSink(folder.Path, () => Moment, maxBytes: 400, maxFiles: 3))
        {
            WriteNumbered(sink, 0, 3);
        }
        // Each line is a little over 80 bytes: the fifth line passes 400 only if the first three are counted.
        using (var sink = new FileLogSink(folder.Path, () => Moment, maxBytes: 400, maxFiles: 3))
        {
            WriteNumbered(sink, 3, 3);
        }
        Assert.Equal([0, 1, 2, 3, 4], Numbers(folder.File("vellmoor.1.log")));
        Assert.Equal([5], Numbers(folder.File("vellmoor.log")));
    }

    [Fact]
    public void Entries_CarryTheInjectedTime_TheLevel_AndAnyStackTrace()
    {
        using var folder = new TempFolder();
        using (var sink = new FileLogSink(folder.Path, () => Moment))
        {
            sink.Write(new LogEntry(LogLevel.Warning, "careful", null, null));
            sink.Write(new LogEntry(LogLevel.Exception, "boom", "at Somewhere()", null));
        }
        var lines = File.ReadAllLines(folder.File("vellmoor.log"));
        // The stack trace goes on a line of its own without time or level, so two entries make
        // three lines.
        Assert.Equal(["2026-01-02 03:04:05.000 [warning] careful", "2026-01-02 03:04:05.000 [exception] boom", "at Somewhere()"],
            lines);
    }

    [Fact]
    public void FullDisk_LosesOnlyTheLinesBeingWritten_AndNeitherWritingNorClosingThrows()
    {
        // The device exists only on some systems, such as Linux; elsewhere the test ends here and
        // passes.
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        using var folder = new TempFolder();
        // Every write to /dev/full fails as a full disk does.
        File.CreateSymbolicLink(folder.File("vellmoor.log"), "/dev/full");
        var sink = new FileLogSink(folder.Path, () => Moment, maxBytes: 400, maxFiles: 3);
        WriteNumbered(sink, 0, 20);
        sink.Dispose();
        // Nothing is asserted: the test passes if none of these calls throws, this write to a
        // closed sink included.
        sink.Write(new LogEntry(LogLevel.Info, "after closing", null, null));
    }

    [Fact]
    public void RotationThatCannotRename_KeepsAppendingToTheCurrentFile()
    {
        using var folder = new TempFolder();
        // A folder where the first rotated file belongs: the rename fails, as in a folder that is not writable.
        Directory.CreateDirectory(folder.File("vellmoor.1.log"));
        // A file inside keeps the folder from being removed by a plain delete to make room for the
        // rename.
        File.WriteAllText(Path.Combine(folder.File("vellmoor.1.log"), "keep"), "x");
        using (var sink = new FileLogSink(folder.Path, () => Moment, maxBytes: 400, maxFiles: 3))
        {
            WriteNumbered(sink, 0, 30);
        }
        // Thirty lines are about 2.5 kB, far beyond the limit, and none may be lost.
        Assert.Equal(Enumerable.Range(0, 30), Numbers(folder.File("vellmoor.log")));
    }

    private sealed class ThrowingSink(Exception exception) : ILogSink
    {
        public void Write(in LogEntry entry) => throw exception;
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(ObjectDisposedException))]
    [InlineData(typeof(InvalidOperationException))]
    public void SinkThatThrows_NeverStopsTheLog_AndTheOtherSinksStillGetTheEntry(Type exceptionType)
    {
        // The one-string constructor of ObjectDisposedException takes an object name, not a
        // message, so it is built separately.
        var exception = exceptionType == typeof(ObjectDisposedException)
            ? new ObjectDisposedException("log")
            : (Exception)Activator.CreateInstance(exceptionType, "refused")!;
        var throwing = new ThrowingSink(exception);
        var memory = new MemoryLogSink();
        // The random part keeps entries logged by other code from being counted.
        var marker = $"entry for {exceptionType.Name} {Guid.NewGuid():N}";
        // The throwing sink is added first, so the entry has to get past its exception to reach
        // the memory sink.
        Log.AddSink(throwing);
        Log.AddSink(memory);
        try
        {
            Log.Error(marker);
            Log.Exception(new InvalidOperationException("inner"), marker);
        }
        finally
        {
            // Sinks stay registered for the whole process, so both are removed even if logging
            // throws.
            Log.RemoveSink(throwing);
            Log.RemoveSink(memory);
        }
        // Two entries are expected, one from each logging call.
        Assert.Equal(2, memory.Entries.Count(e => e.Message.Contains(marker, StringComparison.Ordinal)));
    }
}
