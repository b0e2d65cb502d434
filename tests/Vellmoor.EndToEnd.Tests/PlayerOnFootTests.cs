namespace Vellmoor.EndToEnd.Tests;

/// <summary>The player on foot in the real window (<c>--dev --play</c>): walking, fighting with every weapon, and a pad.</summary>
public sealed class PlayerOnFootTests
{
    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    private static void AssertLooksLikeTheCity(Screenshot shot, string what) =>
        Assert.True(shot.DistinctColours() > 1500, $"{what}: only {shot.DistinctColours()} colours");

    /// <summary>
    /// A minute on foot round the park and the plaza: running and walking between the steps, turning with the mouse.
    /// Each fighting step waits for the game's line for the one before (the weapon in hand, the blow, the throw), so
    /// a machine too busy to keep the script's pace still plays every step in order.
    /// </summary>
    [Fact]
    public void AScriptedPlay_WalksRunsJumpsPunches_AndUsesTheBatTheGunAndAGrenade()
    {
        using var folder = new TempFolder();
        var shots = new[] { "stand", "run", "walk", "jump", "punch", "bat", "gun", "grenade" };
        string Shot(string name) => folder.File(name + ".png");
        // The mouse only turns the view by its movement, so a quarter turn to the right is a drag of 240 pixels.
        static IEnumerable<string> TurnRight(double at, int from) =>
            Enumerable.Range(1, 4).Select(i => FormattableString.Invariant($"{at + 0.1 * i:0.0} mouse {from + 60 * i} 360"));
        var script = folder.File("play.txt");
        File.WriteAllLines(script, [
            GameProcess.WaitForTheMenu,
            "0.5 mouse 640 360",
            $"2.0 screenshot {Shot("stand")}",
            "2.2 down W",
            .. TurnRight(4.0, 640),
            $"7.0 screenshot {Shot("run")}",
            "9.0 down LeftShift",
            $"14.0 screenshot {Shot("walk")}",
            "14.1 up LeftShift",
            .. TurnRight(17.0, 880),
            "22.5 tap Space",
            $"22.75 screenshot {Shot("jump")}",
            .. TurnRight(25.0, 1120),
            "30.0 up W",
            "30.5 tap N",
            "30.5 wait Development: a pedestrian stands before the player",
            // Punches follow one another while the button is held, until one lands, however slowly the machine draws.
            "31.2 press left",
            "31.2 wait damage (Punch).",
            "31.3 release left",
            $"31.45 screenshot {Shot("punch")}",
            "32.5 tap Alpha1",
            "32.5 wait The player takes the BaseballBat in hand.",
            "33.5 click left",
            $"33.8 screenshot {Shot("bat")}",
            "35.0 down W",
            .. TurnRight(38.0, 1360),
            "42.0 down LeftShift",
            "48.0 up LeftShift",
            "54.0 up W",
            "54.5 tap Alpha2",
            "54.5 wait The player takes the MP40 in hand.",
            "55.5 press left",
            $"56.5 screenshot {Shot("gun")}",
            "56.9 release left",
            "57.5 tap Alpha3",
            "57.5 wait The player takes the Grenade in hand.",
            // Thrown on the run: a standing player turns slowly after the view, and a throw goes between where he
            // faces and where the view looks, so from a standstill it may land outside the picture.
            "57.6 down W",
            "58.8 click left",
            "58.8 wait The player throws a grenade",
            "58.8 wait A grenade goes off",
            $"58.9 screenshot {Shot("grenade")}",
            "59.0 up W",
            "60.5 quit",
        ]);

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0"],
            TimeSpan.FromSeconds(300));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        // Every wait was met: a wait that runs out is logged and the script goes on without it.
        Assert.DoesNotContain("of waiting; the script goes on", log);
        foreach (var prop in new[] { "BaseballBat", "MP40", "Grenade" })
        {
            Assert.Contains($"The player takes the {prop} in hand.", log);
        }
        // The punch lands on the pedestrian set down before the player (N), who stands still and logs its blows.
        Assert.Matches(@"Development: the standing pedestrian takes [0-9.]+ damage \(Punch\)", log);
        Assert.Contains("The player throws a grenade", log);
        Assert.Contains("A grenade goes off", log);
        var loaded = shots.ToDictionary(s => s, s => Screenshot.Load(Shot(s)));
        foreach (var (name, shot) in loaded)
        {
            AssertLooksLikeTheCity(shot, name);
        }
        // Running and turning move the view; the explosion and its smoke change the picture.
        Assert.True(Screenshot.Changed(loaded["stand"], loaded["run"]) > 0.2, "the view did not move while running");
        Assert.True(Screenshot.Changed(loaded["walk"], loaded["jump"]) > 0.2, "the view did not move between the walk and the jump");
        Assert.True(Screenshot.Changed(loaded["gun"], loaded["grenade"]) > 0.05, "nothing changed after the grenade");
    }

    /// <summary>
    /// On a touch screen (<c>--mobile</c>): a finger on the stick runs the player ahead, and the jump and punch buttons act.
    /// In the 1280 × 720 window (the interface's 1920 × 1080 at two thirds) the stick's centre is at (440, 520), the
    /// jump button at (1167, 420) and the punch button at (1127, 567); the buttons are pressed as the desktop's touch
    /// stand-in presses them, with the pointer, while the finger stays on the stick.
    /// </summary>
    [Fact]
    public void OnATouchScreen_TheStickRunsThePlayer_AndTheJumpAndPunchButtonsAct()
    {
        using var folder = new TempFolder();
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("touch.txt");
        File.WriteAllLines(script, [
            GameProcess.WaitForTheMenu,
            $"1.0 screenshot {Shot("stand")}",
            "1.5 touch 1 440 520",
            "1.7 touch 1 440 470",
            "1.9 touch 1 440 420",
            $"4.0 screenshot {Shot("stick")}",
            "4.1 mouse 1167 420",
            "4.2 click left",
            $"4.45 screenshot {Shot("jump")}",
            "5.0 lift 1",
            // Set down once the player has come to a stop; a few presses, so a busy machine still shows one land.
            "6.5 tap N",
            "6.5 wait Development: a pedestrian stands before the player",
            "7.0 mouse 1127 567",
            "7.1 click left",
            "7.7 click left",
            "8.3 click left",
            "8.3 wait damage (Punch).",
            $"8.45 screenshot {Shot("punch")}",
            "9.0 quit",
        ]);

        var run = GameProcess.Run(["--dev", "--play", "--mobile", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0"],
            GameProcess.DefaultTimeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[exception]", log);
        Assert.DoesNotContain("of waiting; the script goes on", log);
        Assert.Matches(@"Development: the standing pedestrian takes [0-9.]+ damage \(Punch\)", log);
        var stand = Screenshot.Load(Shot("stand"));
        var stick = Screenshot.Load(Shot("stick"));
        AssertLooksLikeTheCity(stick, "stick");
        AssertLooksLikeTheCity(Screenshot.Load(Shot("jump")), "jump");
        AssertLooksLikeTheCity(Screenshot.Load(Shot("punch")), "punch");
        Assert.True(Screenshot.Changed(stand, stick) > 0.1, "the stick did not move the player");
    }

    [Fact]
    public void AGamepad_TakesOverFromTheMouse_AndMovesAndLooks()
    {
        using var folder = new TempFolder();
        var script = folder.File("pad.txt");
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            $"1.8 screenshot {folder.File("before.png")}",
            "1.9 pad connect Xbox Wireless Controller",
            "3.2 pad axis lefty -1",
            "3.4 pad axis rightx 0.8",
            "4.4 pad axis rightx 0",
            "4.6 pad tap y",
            $"5.4 screenshot {folder.File("after.png")}",
            "5.6 pad axis lefty 0",
            "5.8 mouse 900 360",
            "6.0 mouse 960 380",
            "6.5 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--population", "0", "--zombies", "0"],
            GameProcess.DefaultTimeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.Contains("New controller found: Xbox Wireless Controller", log);
        var padAt = log.IndexOf("Input: the gamepad is in use.", StringComparison.Ordinal);
        Assert.True(padAt >= 0, log);
        Assert.True(log.IndexOf("Input: the keyboard and mouse are in use.", padAt, StringComparison.Ordinal) > padAt,
            "moving the mouse did not hand control back");
        var before = Screenshot.Load(folder.File("before.png"));
        var after = Screenshot.Load(folder.File("after.png"));
        Assert.True(Screenshot.Changed(before, after) > 0.2, "the stick neither moved nor turned the view");
    }
}
