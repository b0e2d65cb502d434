using System.Text.Json;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>A desktop run that behaves as a phone shows simulated rewarded advertisements that pay only when watched.</summary>
public class MobileAdsTests
{
    private static bool IsAdCard((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 70 and < 120 && p.B < 80;

    [Fact]
    public void OnAPhone_AnAdWatchedToTheEndPays250_AndOneClosedEarlyPaysNothing()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), """{ "version": 1, "entries": { "FtueCompleted": { "t": "i", "v": 1 } } }""");
        var watching = folder.File("watching.png");
        var earned = folder.File("earned.png");
        var skipping = folder.File("skipping.png");
        var script = folder.File("script.txt");
        // Late enough for a slow, busy machine to have opened the menu; the first advertisement gets nine seconds for
        // its five, so a slow frame rate cannot make the first Escape a skip.
        File.WriteAllText(script, $"""
            5 tap Enter
            8 tap Alpha1
            10 screenshot {watching}
            16.5 screenshot {earned}
            17 tap Escape
            20 tap Alpha1
            21.5 screenshot {skipping}
            22 tap Escape
            25 quit
            """);

        // A small window: the software renderer of a busy test machine draws a quarter of the pixels.
        var run = GameProcess.Run(["--mobile", "--window", "640x360", "--data-dir", data, "--script", script,
            "--population", "0", "--zombies", "0"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(Lines(run, "OnRewardedAdReceivedRewardEvent"));
        Assert.Equal(2, Lines(run, "OnRewardedAdHiddenEvent").Count);
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json")));
        Assert.Equal(250, store.RootElement.GetProperty("entries").GetProperty("money").GetProperty("v").GetInt32());
        foreach (var shot in new[] { watching, earned, skipping })
        {
            var image = Screenshot.Load(shot);
            Assert.True(image.Count((r, g, b) => IsAdCard((r, g, b)), 150, 80, 340, 170) > 25_000, $"{shot} shows no advertisement");
        }
    }

    private static List<string> Lines(GameRun run, string text) =>
        run.StandardError.Split('\n').Where(line => line.Contains(text, StringComparison.Ordinal)).ToList();
}
