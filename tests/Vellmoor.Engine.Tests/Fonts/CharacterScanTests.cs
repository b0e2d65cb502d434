using System.Runtime.InteropServices;
using Vellmoor.Engine.Raylib;
using Vellmoor.Engine.Tests.Storage;

namespace Vellmoor.Engine.Tests.Fonts;

public sealed class CharacterScanTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void ContentWithLinkLoopsAndAPipe_IsScannedOnce_WithoutHanging()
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
        Assert.Equal(0, mkfifo(content.File("pipe.json"), 0x1B6));
        File.CreateSymbolicLink(content.File("linked.json"), content.File("missions/daily.json"));

        var scan = Task.Run(() => RaylibFontService.CollectCodePoints(content.Path));

        Assert.True(scan.Wait(TimeSpan.FromSeconds(10)), "the character scan hung");
        Assert.Contains('送', scan.Result);
        Assert.Contains('货', scan.Result);
    }
}
