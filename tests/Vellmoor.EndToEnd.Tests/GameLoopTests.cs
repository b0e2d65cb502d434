namespace Vellmoor.EndToEnd.Tests;

/// <summary>The game as a player meets it: boot, the main menu over the city, start, play, the quit screen, quit.</summary>
public sealed class GameLoopTests
{
    private static bool Amber(byte r, byte g, byte b) => r > 220 && g is > 150 and < 205 && b < 110;

    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    [Fact]
    public void AFreshStart_OpensOnTheMenu_AndStartEntersTheTutorial()
    {
        using var folder = new TempFolder();
        var script = folder.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            $"2.0 screenshot {folder.File("menu.png")}",
            "2.5 tap Enter",
            "2.5 wait Entered FtueState",
            "3.0 quit",
            ""));

        var run = GameProcess.Run(["--data-dir", folder.File("data"), "--script", script, "--population", "0", "--zombies", "0"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.Contains("Main menu interactive", log);
        Assert.True(log.IndexOf("Entered MainMenuUiState", StringComparison.Ordinal)
            < log.IndexOf("Entered FtueState", StringComparison.Ordinal), log);
        Assert.DoesNotContain("[error]", log);
        var menu = Screenshot.Load(folder.File("menu.png"));
        // The pulsing play button is filled with the accent over the live city.
        Assert.True(menu.Count(Amber, 80, 230, 300, 100) > 8000, "no amber play button on the menu");
        Assert.True(menu.DistinctColours() > 2000, $"only {menu.DistinctColours()} colours: no city behind the menu");
    }

    [Fact]
    public void WithTheTutorialDone_StartPlays_EscapeOpensTheQuitScreen_AndEnterQuitsWithTheStoreSaved()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), "store.json"),
            """{"version":1,"entries":{"FtueCompleted":{"t":"i","v":1},"money":{"t":"i","v":3000}}}""");
        var script = folder.File("play.txt");
        // Each step waits for the state the one before it leads to, so a slow machine only makes the run longer.
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "0.5 tap Enter",
            "0.5 wait Entered OnFootState",
            "1.1 down W",
            "2.1 up W",
            $"2.5 screenshot {folder.File("play.png")}",
            // The first Escape frees the captured mouse, the second opens the quit screen.
            "3.0 tap Escape",
            "3.4 tap Escape",
            "3.4 wait Entered QuitUiState",
            $"4.0 screenshot {folder.File("quit.png")}",
            // Cancel goes back to play with the mouse free, so one Escape opens the quit screen again.
            "4.5 tap Escape",
            "4.5 wait Entered OnFootState",
            "5.0 tap Escape",
            "5.0 wait Entered QuitUiState",
            "5.6 tap Enter",
            // Enter quits at once: the game is gone before this frame.
            $"8.0 screenshot {folder.File("too-late.png")}",
            "30 quit",
            ""));

        var run = GameProcess.Run(["--data-dir", folder.File("data"), "--script", script, "--population", "0", "--zombies", "0"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        var order = new[] { "Entered MainMenuState", "Entered OnFootUiState", "Entered OnFootState", "Entered QuitUiState" };
        var at = order.Select(s => log.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), log);
        // Cancel went back to play, and the second visit's Enter quit before the script's own quit line.
        Assert.Equal(2, log.Split("Entered QuitUiState").Length - 1);
        Assert.Equal(2, log.Split("Entered OnFootState").Length - 1);
        Assert.False(File.Exists(folder.File("too-late.png")), "Enter on the quit screen did not quit");
        Assert.DoesNotContain("Input script line", log);
        var store = File.ReadAllText(Path.Combine(folder.File("data"), "store.json"));
        Assert.Contains("\"FtueCompleted\"", store);
        Assert.Contains("3000", store);
        // On foot the player stands in the park with the money counter up in the corner.
        var play = Screenshot.Load(folder.File("play.png"));
        Assert.True(play.DistinctColours() > 2000, $"only {play.DistinctColours()} colours in play");
        var quit = Screenshot.Load(folder.File("quit.png"));
        Assert.True(quit.Count(Amber, 440, 380, 400, 140) > 4000, "no accent cancel button on the quit screen");
    }

    private static bool DeathRed(byte r, byte g, byte b) => r > 200 && g < 90 && b < 80;

    private static bool Black(byte r, byte g, byte b) => r < 12 && g < 12 && b < 12;

    [Fact]
    public void TheWholeLoop_InTheWindow_MenuPlayCarDeathRestartAndTheQuitScreen()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), "store.json"),
            """{"version":1,"entries":{"FtueCompleted":{"t":"i","v":1},"money":{"t":"i","v":3000}}}""");
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("loop.txt");
        // V (a development key) stops the nearest traffic car with the player at its driver's door; J drops the
        // invincible development player into the kill volume under the city, the one way it can die.
        File.WriteAllText(script, string.Join('\n',
            $"5.0 screenshot {Shot("menu")}",
            "5.5 tap Enter",
            $"9.0 screenshot {Shot("foot")}",
            "9.5 tap V",
            "12.5 tap E",
            $"13.5 screenshot {Shot("car")}",
            "14.0 down W",
            "16.0 up W",
            "16.1 down S",
            "17.5 up S",
            $"17.6 screenshot {Shot("drive")}",
            "18.0 tap E",
            $"20.0 screenshot {Shot("out")}",
            "20.5 tap J",
            $"21.8 screenshot {Shot("dead")}",
            $"27.0 screenshot {Shot("restarted")}",
            "28.5 tap Escape",
            "29.5 tap Escape",
            $"31.0 screenshot {Shot("quit")}",
            "31.5 tap Enter",
            "45.0 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--data-dir", folder.File("data"), "--script", script, "--population", "0", "--zombies", "0",
            "--seed", "3", "--window", "800x450"], TimeSpan.FromSeconds(170));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        var order = new[]
        {
            "Entered MainMenuState", "Entered OnFootState", "Entered InCarState", "Entered OnFootState",
            "Development: the player drops below the city.", "The player died: ", "Restart: the player is on foot",
            "Entered QuitUiState",
        };
        var at = -1;
        foreach (var step in order)
        {
            var next = log.IndexOf(step, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{step}' missing or out of order\n{log}");
            at = next;
        }
        // A fifth of the money went with the death (a note picked up on the way would change the sum, so read it).
        var died = log[log.IndexOf("The player died: ", StringComparison.Ordinal)..];
        var lost = int.Parse(died["The player died: ".Length..died.IndexOf(' ', "The player died: ".Length)]);
        Assert.InRange(lost, 600, 1000);
        var store = File.ReadAllText(Path.Combine(folder.File("data"), "store.json")).Replace(" ", "").Replace("\n", "");
        Assert.DoesNotContain("\"money\":{\"t\":\"i\",\"v\":3000}", store);
        foreach (var name in new[] { "menu", "foot", "car", "drive", "out", "quit", "restarted" })
        {
            var shot = Screenshot.Load(Shot(name));
            Assert.True(shot.DistinctColours() > 1500, $"{name}: only {shot.DistinctColours()} colours");
        }
        // The game-over overlay darkens the screen and says so in red across the middle; after the restart it is gone.
        var dead = Screenshot.Load(Shot("dead"));
        Assert.True(dead.Count(Black) > 800 * 450 * 6 / 10, "the screen did not go dark");
        Assert.True(dead.Count(DeathRed, 250, 150, 300, 90) > 400, "no game-over text");
        Assert.True(Screenshot.Load(Shot("restarted")).Count(Black) < 800 * 450 / 4, "the game-over overlay stayed");
    }
}
