namespace Vellmoor.EndToEnd.Tests;

/// <summary>The same street in play at the lowest and the highest graphics preset.</summary>
public class QualityPresetTests
{
    private static Screenshot Play(string preset)
    {
        using var folder = new TempFolder();
        // The last frame, three seconds after play took input: the same moment of the view at any frame rate, where a
        // frame count would be a second and a half into play on an idle machine and half a minute on a loaded one.
        var script = folder.File("look.txt");
        File.WriteAllText(script, $"{GameProcess.WaitForTheMenu}\n3.0 quit\n");
        var (run, shot) = GameProcess.RunWithScreenshot(folder, ["--dev", "--play", "--quality", preset, "--script", script, "--window", "640x360"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: a blank or flat frame");
        return shot;
    }

    private static bool Fogged(byte r, byte g, byte b) => b > 170 && g > 160 && r > 130;

    [Fact]
    public void TheLowestPreset_EndsTheViewInFogAndHidesTheFurniture_TheHighestShowsTheCity()
    {
        var lowest = Play("VeryLow");
        var highest = Play("Ultra");
        // Across the middle band, where the far blocks stand: fog and sky at 75 m, buildings and trees at 300 m.
        var foggedLow = lowest.Count(Fogged, 0, 100, 640, 90);
        var foggedHigh = highest.Count(Fogged, 0, 100, 640, 90);
        Assert.True(foggedLow > foggedHigh * 1.5, $"the lowest preset shows {foggedLow} fogged pixels, the highest {foggedHigh}");
        Assert.True(highest.DistinctColours() > lowest.DistinctColours(),
            $"the highest preset shows {highest.DistinctColours()} colours, the lowest {lowest.DistinctColours()}");
    }
}
