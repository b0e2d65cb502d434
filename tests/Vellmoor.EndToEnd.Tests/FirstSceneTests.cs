namespace Vellmoor.EndToEnd.Tests;

public class FirstSceneTests
{
    private static bool Dominant(byte main, byte a, byte b) => main > 110 && main > a * 1.7 && main > b * 1.7;

    [Fact]
    public void Run_For120Frames_DrawsTheLitBoxesAndTheGreetingAndLeavesTheStoreBehind()
    {
        using var folder = new TempFolder();

        var (run, shot) = GameProcess.RunWithScreenshot(folder, "--frames", "120", "--scene", "first");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: a blank or flat frame");

        // Each box shows a good patch of its own hue (lit faces keep the hue, only brightness changes).
        Assert.True(shot.Count((r, g, b) => Dominant(r, g, b)) > 2000, "no red box");
        Assert.True(shot.Count((r, g, b) => Dominant(b, r, g)) > 1000, "no blue box");
        Assert.True(shot.Count((r, g, b) => r > 150 && g > 110 && b < r / 3) > 2000, "no yellow box");
        Assert.True(shot.Count((r, g, b) => Dominant(g, r, b)) > 2000, "no green box");

        // The greeting is drawn in light text at the top centre; the same band further left is only sky.
        static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
        var inText = shot.Count(Light, 460, 24, 360, 56);
        var beside = shot.Count(Light, 40, 24, 360, 56);
        Assert.True(inText > 300, $"only {inText} light pixels where the greeting should be");
        Assert.True(beside < 20, $"{beside} light pixels in the empty sky beside it");

        Assert.True(File.Exists(Path.Combine(folder.File("data"), "store.json")), "the store was not flushed on quit");
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "vellmoor.log")), "no log file");
    }

    [Fact]
    public void Effects_TakeTheColourOutAndDarkenTheCorners_LeavingTheGreetingAlone()
    {
        using var plainFolder = new TempFolder();
        using var effectsFolder = new TempFolder();

        var (plainRun, plain) = GameProcess.RunWithScreenshot(plainFolder, "--frames", "60", "--scene", "first");
        var (effectsRun, effects) = GameProcess.RunWithScreenshot(effectsFolder, "--frames", "60", "--scene", "effects");

        Assert.True(plainRun.ExitCode == 0, plainRun.ToString());
        Assert.True(effectsRun.ExitCode == 0, effectsRun.ToString());
        Assert.NotNull(plain);
        Assert.NotNull(effects);
        static bool Coloured(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60;
        Assert.True(plain.Count(Coloured) > 20000, "the plain scene should be colourful");
        // Only the interface (drawn after the effects) and the sparks (grey after the grade) may keep colour.
        Assert.True(effects.Count(Coloured) < 500, $"{effects.Count(Coloured)} coloured pixels under full black and white");
        static long Brightness(Screenshot s, int x, int y) => s.Count((r, g, b) => r + g + b > 300, x, y, 120, 120);
        Assert.True(Brightness(effects, 0, 600) < Brightness(plain, 0, 600) / 2, "the vignette did not darken the corner");
        static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
        Assert.True(effects.Count(Light, 460, 24, 360, 56) > 300, "the greeting went under the effects");
    }

    [Fact]
    public void Headless_WithFrames_RunsWithoutDrawingAndFlushesTheStore()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", folder.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(folder.File("store.json")));
    }

    [Fact]
    public void Script_TakesAScreenshotMidRunAndQuitsThroughTheGame_SavingTheLastFrame()
    {
        using var folder = new TempFolder();
        var script = folder.File("play.txt");
        var mid = folder.File("mid.png");
        File.WriteAllText(script, $"# look, then leave\n0.2 tap W\n0.3 screenshot {mid}\n0.4 bogus line\n0.6 quit\n");

        var last = folder.File("last.png");

        var run = GameProcess.Run(["--data-dir", folder.File("data"), "--script", script, "--screenshot", last]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Screenshot.Load(mid).DistinctColours() > 500);
        Assert.True(Screenshot.Load(last).DistinctColours() > 500);
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "store.json")));
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));
        Assert.Contains("unknown action 'bogus'", log);
    }

    [Theory]
    [InlineData(15)] // SIGTERM: a polite kill, a desktop session ending
    [InlineData(1)] // SIGHUP: the terminal the game was started from closed
    [InlineData(2)] // SIGINT: Ctrl+C
    public void Signal_QuitsThroughTheGameAndFlushesTheStore(int signal)
    {
        using var folder = new TempFolder();
        using var game = GameProcess.Start(["--headless", "--data-dir", folder.Path]);
        var log = folder.File("vellmoor.log");
        // The signal goes once the loop runs its frames (the handlers are in place long before): a busy machine
        // may take many seconds to build the city, so this waits on the game's own line, with a generous cap.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline && !game.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("Main menu interactive")))
        {
            Thread.Sleep(50);
        }
        Assert.False(game.HasExited, $"the game ended before the signal:\n{(File.Exists(log) ? File.ReadAllText(log) : "no log")}");

        GameProcess.Signal(game, signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"the game did not stop on signal {signal}");
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(folder.File("store.json")));
    }

    [Fact]
    public void Bench_PrintsExactlyOneStatisticsLine()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(["--bench", "1", "--window", "640x360", "--scene", "first", "--data-dir", folder.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Standard output holds the one line and nothing else (native library chatter goes to the log).
        var line = Assert.Single(run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^bench: frames=[1-9]\d* median_ms=\d+\.\d\d p95_ms=\d+\.\d\d max_ms=\d+\.\d\d sim_median_ms=\d+\.\d\d render_median_ms=\d+\.\d\d draws=[1-9]\d* triangles=\d+ shadow_draws=\d+ cpu_ms=\d+\.\d\d main_cpu_ms=\d+\.\d\d( load_start=\d+\.\d\d load_end=\d+\.\d\d)?$", line);
    }
}
