namespace Vellmoor.EndToEnd.Tests;

/// <summary>The player on foot in the real window (<c>--dev --play</c>): walking, fighting with every weapon, and a pad.</summary>
public sealed class PlayerOnFootTests
{
    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    private static void AssertLooksLikeTheCity(Screenshot shot, string what) =>
        Assert.True(shot.DistinctColours() > 1500, $"{what}: only {shot.DistinctColours()} colours");

    [Fact]
    public void AScriptedPlay_WalksRunsJumpsPunches_AndUsesTheBatTheGunAndAGrenade()
    {
        using var folder = new TempFolder();
        var shots = new[] { "stand", "run", "walk", "jump", "punch", "bat", "gun", "grenade" };
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            $"2.0 screenshot {Shot("stand")}",
            "2.2 down W",
            $"4.5 screenshot {Shot("run")}",
            "4.6 down LeftShift",
            $"6.0 screenshot {Shot("walk")}",
            "6.1 up LeftShift",
            "6.5 tap Space",
            $"6.75 screenshot {Shot("jump")}",
            "7.5 up W",
            "8.0 tap N",
            "8.0 wait Development: a pedestrian stands before the player",
            // Punches follow one another while the button is held, until one lands, however slowly the machine draws.
            "8.8 press left",
            "8.8 wait damage (Punch).",
            "8.9 release left",
            $"9.05 screenshot {Shot("punch")}",
            "10.0 tap Alpha1",
            "11.2 click left",
            $"11.5 screenshot {Shot("bat")}",
            "12.5 tap Alpha2",
            "13.6 press left",
            $"14.6 screenshot {Shot("gun")}",
            "15.0 release left",
            "15.5 tap Alpha3",
            "16.8 click left",
            $"20.0 screenshot {Shot("grenade")}",
            "22.5 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0"],
            GameProcess.DefaultTimeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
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
        // Running moves the view; the explosion and its smoke change the picture.
        Assert.True(Screenshot.Changed(loaded["stand"], loaded["run"]) > 0.2, "the view did not move while running");
        Assert.True(Screenshot.Changed(loaded["gun"], loaded["grenade"]) > 0.05, "nothing changed after the grenade");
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
