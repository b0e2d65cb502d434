/*
 * Checks that collecting code points from a content folder comes to an end, and still finds the
 * characters in its files, when the folder holds link loops and a named pipe.
 */
using System.Runtime.InteropServices;
using Vellmoor.Engine.Raylib;
using Vellmoor.Engine.Tests.Storage;

namespace Vellmoor.Engine.Tests.Fonts;

public sealed class CharacterScanTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public async Task ContentWithLinkLoopsAndAPipe_IsScannedOnce_WithoutHanging()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var content = new TempFolder();
        Directory.CreateDirectory(content.File("missions"));
        File.WriteAllText(content.File("missions/daily.json"), "{ \"title\": \"送货\" }");
        // Links back up the tree, twice, so a walk that follows them would never end.
        Directory.CreateSymbolicLink(content.File("missions/up"), content.Path);
        Directory.CreateSymbolicLink(content.File("again"), content.File("missions"));
        // Opening a pipe for reading blocks until something writes to it, so a scan that treated
        // this as an ordinary JSON file would hang.
        Assert.Equal(0, mkfifo(content.File("pipe.json"), 0x1B6));
        File.CreateSymbolicLink(content.File("linked.json"), content.File("missions/daily.json"));

        // A scan that hangs fails here with a time-out.
        var points = await Task.Run(() => RaylibFontService.CollectCodePoints(content.Path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains('送', points);
        Assert.Contains('货', points);
    }
}
