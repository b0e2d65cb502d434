namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The HUD, the settings screen and the developer tools in a real window: screenshots of play on foot at two window
/// sizes, the settings screen over the menu and over play, the model pictures and a development screenshot.
/// </summary>
public sealed class HudScreensTests
{
    /// <summary>The mission giver's marker colour (75, 220, 16): the arrow pointing at him.</summary>
    private static bool MarkerGreen(byte r, byte g, byte b) => g > 190 && r < 120 && b < 50;

    /// <summary>The accent, also in its brighter shade on the selected control.</summary>
    private static bool Amber(byte r, byte g, byte b) => r > 220 && g is > 150 and < 215 && b < 140;

    /// <summary>The interface's dark panels.</summary>
    private static bool PanelDark(byte r, byte g, byte b) => r < 45 && g < 50 && b < 65 && b >= r;

    private static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    private static GameRun Play(TempFolder folder, string[] script, params string[] more) =>
        GameProcess.Run([
            "--data-dir", folder.File("data"), "--script", WriteScript(folder, script),
            "--population", "0", "--zombies", "0", "--traffic", "0", .. more,
        ]);

    private static string WriteScript(TempFolder folder, string[] lines)
    {
        var path = folder.File("script.txt");
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void OnFoot_TheHudFollowsTheWindow_AndAnArrowAtTheEdgePointsToTheMissionGiver(int width, int height)
    {
        using var folder = new TempFolder();
        var run = Play(folder, [GameProcess.WaitForTheMenu, $"3.0 screenshot {folder.File("hud.png")}", "3.5 quit"], "--dev", "--play",
            "--window", $"{width}x{height}");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", Log(folder));
        var shot = Screenshot.Load(folder.File("hud.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // He stands off to the right of the start: his arrow sits inside the right edge, not beyond it.
        var rightBand = width / 6;
        Assert.True(shot.Count(MarkerGreen, width - rightBand, height / 4, rightBand, height / 2) > 120,
            "no marker arrow at the right edge");
        Assert.True(shot.Count(MarkerGreen, width - 8, 0, 8, height) < 20, "the arrow is cut by the window's edge");
        // The health bar fills its white track at the bottom left; the developer overlay's panel is at the top left.
        Assert.True(shot.Count(White, 0, height * 3 / 4, width / 3, height / 4) > 800, "no health bar");
        Assert.True(shot.Count(PanelDark, 0, 40, width / 4, height / 4) > 4000, "no developer overlay");
    }

    [Fact]
    public void ResizingTheWindowInPlay_KeepsTheArrowOnTheNewEdge_AndTheHudInside()
    {
        using var folder = new TempFolder();
        var sizes = new[] { (800, 600), (1920, 1080), (2560, 1440), (1280, 720) };
        // Times count from the moment play takes input, so a busy machine's slow build does not eat into them.
        var script = new List<string> { GameProcess.WaitForTheMenu };
        for (var i = 0; i < sizes.Length; i++)
        {
            var at = 2.0 + i * 2.5;
            script.Add(FormattableString.Invariant($"{at:0.0} resize {sizes[i].Item1} {sizes[i].Item2}"));
            script.Add(FormattableString.Invariant($"{at + 1.8:0.0} screenshot {folder.File($"size{i}.png")}"));
        }
        script.Add("13.0 quit");

        var run = Play(folder, [.. script], "--dev", "--play", "--window", "1280x720");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", Log(folder));
        for (var i = 0; i < sizes.Length; i++)
        {
            var (width, height) = sizes[i];
            var shot = Screenshot.Load(folder.File($"size{i}.png"));
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var rightBand = width / 6;
            Assert.True(shot.Count(MarkerGreen, width - rightBand, height / 4, rightBand, height / 2) > 120,
                $"{width}x{height}: no marker arrow at the right edge");
            Assert.True(shot.Count(MarkerGreen, width - 8, 0, 8, height) < 20, $"{width}x{height}: the arrow is cut by the edge");
            Assert.True(shot.Count(White, 0, height * 3 / 4, width / 3, height / 4) > 800, $"{width}x{height}: no health bar");
        }
    }

    [Fact]
    public void TheSettingsScreen_SlidesInOverTheMenu_AndOverPlay()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), "store.json"),
            """{"version":1,"entries":{"FtueCompleted":{"t":"i","v":1}}}""");
        var run = Play(folder, [
            GameProcess.WaitForTheMenu,
            "0.5 tap G",
            "0.5 wait Entered SettingsUiState",
            $"2.0 screenshot {folder.File("menu-settings.png")}",
            "2.5 tap Escape",
            "3.5 tap Enter",
            "3.5 wait Entered OnFootState",
            "4.5 tap G",
            "4.5 wait Entered SettingsUiState",
            $"6.0 screenshot {folder.File("play-settings.png")}",
            "6.5 tap Escape",
            "7.5 quit",
        ], "--window", "1280x720");

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.Equal(2, log.Split("Entered SettingsUiState").Length - 1);
        foreach (var name in new[] { "menu-settings.png", "play-settings.png" })
        {
            var shot = Screenshot.Load(folder.File(name));
            // The panel covers the left edge from top to bottom, its title bar and the back button in the accent.
            Assert.True(shot.Count(PanelDark, 0, 0, 440, 720) > 200_000, $"{name}: no settings panel at the left");
            Assert.True(shot.Count(Amber, 0, 600, 300, 120) > 3000, $"{name}: no back button");
        }
    }

    [Fact]
    public void RenderModels_WritesAPictureOfEachBody_InTheDataFolder()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(["--dev", "--render-models", "--data-dir", folder.File("data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var pictures = Enumerable.Range(0, 3).Select(i => Path.Combine(folder.File("data"), $"screenshot{i}.png")).ToArray();
        Assert.All(pictures, p => Assert.True(File.Exists(p), p));
        Assert.False(File.Exists(Path.Combine(folder.Path, "screenshot0.png")), "nothing lands beside the data folder");
        var shots = pictures.Select(Screenshot.Load).ToArray();
        Assert.All(shots, s => Assert.Equal((1024, 768), (s.Width, s.Height)));
        // Each body stands on the plain background with colours of its own.
        Assert.All(shots, s => Assert.True(s.DistinctColours() > 300, $"{s.DistinctColours()} colours: an empty picture"));
        Assert.NotEqual(File.ReadAllBytes(pictures[0]), File.ReadAllBytes(pictures[1]));
    }

    [Fact]
    public void ADevelopmentScreenshot_IsSavedAtTwiceTheWindowsSize()
    {
        using var folder = new TempFolder();
        var run = Play(folder, [GameProcess.WaitForTheMenu, "2.0 tap Q", "3.5 quit"], "--dev", "--play", "--window", "640x360");

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Directory.GetFiles(folder.File("data"), "Screenshot_*.png").Single();
        var image = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 1000, "the enlarged frame shows the city");
    }
}
