/*
 * Links one output file to /dev/full before the game starts, so writes to that file fail while the
 * store in the data folder can still be saved. A lost screenshot must turn the exit code to 1, a
 * lost log must leave it at 0.
 */
namespace Vellmoor.EndToEnd.Tests;

/// <summary>A full disk under the game's files: /dev/full fails every write with "no space left", as a full disk does.</summary>
[Collection(BadInputCollection.Name)]
public class FullDiskTests
{
    [Fact]
    public void ScreenshotOnAFullDisk_ExitsOne_AndLeavesNoEmptyPicture()
    {
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");
        File.CreateSymbolicLink(shot, "/dev/full");

        var run = GameProcess.Run(["--data-dir", folder.File("data"), "--frames", "20", "--scene", "first", "--screenshot", shot]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the screenshot {shot} could not be written", run.StandardError);
        // File.Exists follows the link to /dev/full, which exists, so this passes only once the
        // link itself is gone.
        Assert.False(File.Exists(shot), "a screenshot that was not written whole was left behind");
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "store.json")), "the store was not flushed");
    }

    [Fact]
    public void LogOnAFullDisk_CostsOnlyTheLog_TheRunEndsWell_AndTheStoreIsFlushed()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // The link needs its folder now, before the game has run.
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "vellmoor.log"), "/dev/full");

        var run = GameProcess.Run(["--data-dir", data, "--frames", "20", "--scene", "first"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(data, "store.json")), "the store was not flushed");
    }
}
