namespace Vellmoor.EndToEnd.Tests;

/// <summary>The cars in the real window (<c>--dev --play</c>): a hijack at a traffic car's door, a drive, a pedestrian run over.</summary>
public sealed class DrivingTests
{
    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    [Fact]
    public void AScriptedDrive_HijacksATrafficCar_DrivesTheStreet_AndRunningAPedestrianOverSlowsTheGame()
    {
        using var folder = new TempFolder();
        var shots = new[] { "hijack", "drive", "knock", "fallen", "out" };
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("drive.txt");
        // V stops the nearest traffic car with the player at its driver's door (a development key); the car comes
        // into vehicle physics after a moment near the camera, and E takes it. N sends a pedestrian into the road.
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "3.0 tap V",
            "3.0 wait Development: the traffic car",
            "6.0 tap E",
            "6.0 wait Entered InCarState",
            $"6.6 screenshot {Shot("hijack")}",
            "7.0 down W",
            "8.0 down D",
            "8.3 up D",
            "8.6 down A",
            "8.9 up A",
            $"11.0 screenshot {Shot("drive")}",
            "12.0 tap N",
            // The throttle stays held until the car has reached the pedestrian: on a slow machine the game's clock
            // falls behind the script's, and the car behind where a fast one would be.
            "12.1 wait Slow motion: a Pedestrian was knocked over.",
            $"12.7 screenshot {Shot("knock")}",
            $"13.6 screenshot {Shot("fallen")}",
            // Held on past the pedestrian, so a slow machine's car still reaches it.
            "17.0 up W",
            "17.1 down S",
            "18.5 up S",
            "19.0 tap E",
            $"20.5 screenshot {Shot("out")}",
            "21.0 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0",
            "--seed", "3", "--window", "800x450"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        var stopped = log.IndexOf("Development: the traffic car", StringComparison.Ordinal);
        var hijack = log.IndexOf("The player hijacks", StringComparison.Ordinal);
        var inCar = log.IndexOf("Entered InCarState", StringComparison.Ordinal);
        var pedestrian = log.IndexOf("Development: a pedestrian steps onto the road ahead of the player's car.", StringComparison.Ordinal);
        Assert.True(stopped >= 0 && hijack > stopped && inCar > hijack, log);
        Assert.True(pedestrian > inCar, log);
        Assert.True(log.IndexOf("Slow motion: a Pedestrian was knocked over.", pedestrian, StringComparison.Ordinal) > pedestrian,
            "running the pedestrian over did not slow the game\n" + log);
        Assert.True(log.IndexOf("Entered OnFootState", inCar, StringComparison.Ordinal) > inCar, "the player did not get out");

        var loaded = shots.ToDictionary(s => s, s => Screenshot.Load(Shot(s)));
        foreach (var (name, shot) in loaded)
        {
            Assert.True(shot.DistinctColours() > 1500, $"{name}: only {shot.DistinctColours()} colours");
        }
        // Driving moves the view along the street.
        Assert.True(Screenshot.Changed(loaded["hijack"], loaded["drive"]) > 0.15, "the view did not move while driving");
    }

    [Fact]
    public void OnATouchScreen_TheOnScreenPedalsDriveTheCar()
    {
        using var folder = new TempFolder();
        var script = folder.File("touch.txt");
        // 800 × 450 is the interface's 1920 × 1080 at five twelfths: the throttle sits at (729, 250), steering right at
        // (342, 325) in window pixels.
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "3.0 tap V",
            "3.0 wait Development: the traffic car",
            "6.0 tap E",
            "6.0 wait Entered InCarState",
            $"6.6 screenshot {folder.File("in.png")}",
            "7.0 touch 1 729 250",
            "8.0 touch 2 342 325",
            "8.4 lift 2",
            $"10.5 screenshot {folder.File("driven.png")}",
            "11.0 lift 1",
            "11.5 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--play", "--mobile", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0",
            "--population", "0", "--seed", "3", "--window", "800x450"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[exception]", log);
        Assert.Contains("Entered InCarState", log);
        var before = Screenshot.Load(folder.File("in.png"));
        var after = Screenshot.Load(folder.File("driven.png"));
        Assert.True(Screenshot.Changed(before, after) > 0.15, "the pedals did not move the car");
    }
}
