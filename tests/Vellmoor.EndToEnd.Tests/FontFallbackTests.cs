/*
 * Damages one or both fonts under the game's content folder, runs the game for 30 frames and
 * checks what it leaves behind. The damage has to be done before the run, because the game meets
 * the fonts only once it starts. Exit code, log, store and picture are then checked from outside
 * the process.
 */
namespace Vellmoor.EndToEnd.Tests;

/// <summary>Broken font files: the game checks them before the native loader sees them, falls back and says so.</summary>
[Collection(BadInputCollection.Name)]
public class FontFallbackTests
{
    public enum Break
    {
        CutShort,
        NotAFont,
        Empty,
    }

    private static void Damage(string path, Break how)
    {
        switch (how)
        {
            case Break.CutShort:
                using (var stream = new FileStream(path, FileMode.Open))
                {
                    // Keeps the first 380,000 bytes, so the file still begins as a real font and
                    // only its end is missing. This cuts only a longer file: SetLength would
                    // extend a shorter one.
                    stream.SetLength(380_000);
                }
                break;
            case Break.NotAFont:
                File.WriteAllText(path, "{ \"this\": \"is no font\" }");
                break;
            case Break.Empty:
                File.WriteAllBytes(path, []);
                break;
        }
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", Break.CutShort)]
    [InlineData("DroidSansFallbackFull.ttf", Break.CutShort)]
    [InlineData("DroidSansFallbackFull.ttf", Break.NotAFont)]
    [InlineData("DejaVuSans.ttf", Break.Empty)]
    [InlineData("both", Break.CutShort)]
    public void BrokenFont_IsLoggedAndReplaced_TheRunEndsWell_AndTheStoreIsFlushed(string font, Break how)
    {
        using var game = new BuildCopy();
        var fonts = Path.Combine(game.Content, "fonts");
        // "both" is no file name but stands for the two fonts together, so that neither is left
        // intact to replace the other.
        var broken = font == "both" ? new[] { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" } : [font];
        foreach (var name in broken)
        {
            Damage(Path.Combine(fonts, name), how);
        }
        var data = game.File("data");
        var shot = game.File("shot.png");

        var run = game.Run("--data-dir", data, "--frames", "30", "--scene", "first", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        foreach (var name in broken)
        {
            Assert.Contains(Path.Combine(fonts, name), log);
        }
        Assert.True(File.Exists(Path.Combine(data, "store.json")), "the store was not flushed");
        Assert.True(Screenshot.Load(shot).DistinctColours() > 100, "a blank frame");
    }
}
