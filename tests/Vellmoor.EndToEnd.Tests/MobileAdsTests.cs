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
        // Each step waits for what the one before it leads to: the first advertisement is closed only once it has
        // paid, the second two seconds into its five, however slow the machine is.
        File.WriteAllText(script, $"""
            {GameProcess.WaitForTheMenu}
            0.5 tap Enter
            0.5 wait Entered OnFootState
            0.5 wait OnRewardedAdLoadedEvent
            1.5 tap Alpha1
            1.5 wait OnRewardedAdDisplayedEvent
            3.5 screenshot {watching}
            3.5 wait OnRewardedAdReceivedRewardEvent
            4.0 screenshot {earned}
            4.5 tap Escape
            4.5 wait OnRewardedAdHiddenEvent
            4.5 wait OnRewardedAdLoadedEvent
            5.5 tap Alpha1
            5.5 wait OnRewardedAdDisplayedEvent
            7.0 screenshot {skipping}
            7.5 tap Escape
            7.5 wait OnRewardedAdHiddenEvent
            8.5 quit
            """);

        // A small window: the software renderer of a busy test machine draws a quarter of the pixels.
        var run = GameProcess.Run(["--mobile", "--window", "640x360", "--data-dir", data, "--script", script,
            "--population", "0", "--zombies", "0"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Lines(run, "Input script line"));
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
