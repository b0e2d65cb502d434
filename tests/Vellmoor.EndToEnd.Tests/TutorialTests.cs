/*
 * Runs the game twice as its own process over one data folder, steers it with timed script lines,
 * and judges it by exit code, log, saved store and screenshots. The second run relies on what the
 * first one saved, so the two cannot be swapped or given separate folders. The picture checks
 * count pixels of a colour range inside fixed window rectangles, so they hold only for the window
 * size and layout those numbers were measured on.
 */
namespace Vellmoor.EndToEnd.Tests;

/// <summary>A first start from a fresh data folder: the whole introduction, the first hints, and no introduction the next time.</summary>
public sealed class TutorialTests
{
    private static bool Amber(byte r, byte g, byte b) => r > 220 && g is > 150 and < 205 && b < 110;

    private static bool DarkPanel(byte r, byte g, byte b) => r < 60 && g < 65 && b < 80;

    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    [Fact]
    public void AFreshStart_PlaysTheIntroductionToTheEnd_ThenTheHints_AndTheNextStartGoesStraightToPlay()
    {
        using var folder = new TempFolder();
        var lines = new List<string>
        {
            GameProcess.WaitForTheMenu,
            "1.0 tap Enter",
            "1.0 wait Entered FtueState",
            // Clicked inside the line's first second: ignored.
            "1.6 click left",
            $"3.6 screenshot {folder.File("line1.png")}",
        };
        // Eight lines, each gone on from after its second second.
        for (var i = 0; i < 8; i++)
        {
            // The taps run from 4.0 s to 4.0 + 7 × 2.4 = 20.8 s, which leaves about five seconds
            // before the walk picture at 26.0 s.
            var time = 4.0 + i * 2.4;
            lines.Add($"{time:0.0} tap E");
            if (i == 2)
            {
                // The third tap, at 8.8 s, brings up the fourth line; its picture at 10.8 s comes
                // before the next tap at 11.2 s, so the script's times keep rising.
                lines.Add($"{time + 2.0:0.0} screenshot {folder.File("line4.png")}");
            }
        }
        lines.AddRange(
        [
            $"26.0 screenshot {folder.File("walk.png")}",
            "26.5 down W",
            "27.3 up W",
            $"28.5 screenshot {folder.File("jump.png")}",
            "29.0 quit",
            "",
        ]);
        var script = folder.File("first.txt");
        File.WriteAllText(script, string.Join('\n', lines));

        var run = GameProcess.Run(["--data-dir", folder.File("data"), "--script", script, "--population", "0", "--zombies", "0",
            "--traffic", "0"], TimeSpan.FromSeconds(150));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("Tutorial content", log);
        Assert.DoesNotContain("skipped at line", log);
        Assert.DoesNotContain("Input script line", log);
        var order = new[] { "Entered FtueState", "Entered MainMenuState", "Entered OnFootUiState", "Entered OnFootState" };
        // Searching from here ignores the same state names logged before the introduction began.
        var first = log.IndexOf("Entered FtueState", StringComparison.Ordinal);
        var at = order.Select(s => log.IndexOf(s, first, StringComparison.Ordinal)).ToArray();
        // A missing state gives -1, which could still sort correctly in first place, so presence
        // is tested as well as order.
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), log);
        var store = File.ReadAllText(Path.Combine(folder.File("data"), "store.json"));
        // Whitespace is stripped first so that the match does not depend on how the JSON is
        // indented.
        Assert.Contains("\"FtueCompleted\":{\"t\":\"i\",\"v\":1}", string.Concat(store.Where(c => !char.IsWhiteSpace(c))));

        // The narrator's box along the bottom with its amber edge, over the city.
        foreach (var name in new[] { "line1.png", "line4.png" })
        {
            var shot = Screenshot.Load(folder.File(name));
            Assert.True(shot.Count(Amber, 166, 545, 8, 100) > 300, $"no amber edge on the narrator's box in {name}");
            // The rectangle holds 600 × 40 = 24000 pixels, so a bit over two fifths must be dark,
            // which leaves room for the text.
            Assert.True(shot.Count(DarkPanel, 400, 600, 600, 40) > 10000, $"no narrator's box in {name}");
            Assert.True(shot.DistinctColours() > 1500, $"only {shot.DistinctColours()} colours in {name}: no city behind the introduction");
        }
        // In play the hint strip sits at the top with its amber tag: first walking, then (after W) jumping.
        foreach (var name in new[] { "walk.png", "jump.png" })
        {
            var shot = Screenshot.Load(folder.File(name));
            Assert.True(shot.Count(Amber, 395, 193, 57, 31) > 800, $"no hint in {name}");
        }
        Assert.Contains("Entered OnFootState", log);

        // The next start goes straight to play.
        var again = folder.File("again.txt");
        File.WriteAllText(again, $"{GameProcess.WaitForTheMenu}\n1.0 tap Enter\n1.0 wait Entered OnFootState\n2.0 quit\n");
        // The old log names FtueState, so it has to go before the second run is checked for that
        // name; the store stays, as it carries the finished introduction over.
        File.Delete(Path.Combine(folder.File("data"), "vellmoor.log"));
        var second = GameProcess.Run(["--data-dir", folder.File("data"), "--script", again, "--population", "0", "--zombies", "0",
            "--traffic", "0"]);
        Assert.True(second.ExitCode == 0, second.ToString());
        var secondLog = Log(folder);
        Assert.DoesNotContain("Entered FtueState", secondLog);
        Assert.Contains("Entered OnFootState", secondLog);
    }
}
