using System.Text.Json;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The economy as a player meets it: money from a cargo drop, three props placed in build mode, the bat and the MP40
/// bought at the shop's shelves — played on simulated time, then looked at in the real window. A copy of the game sends a quick plane with one money crate of 700;
/// the development keys send the plane (F5), go to the landed crate (F6) and to the next shop shelf (F7).
/// </summary>
public sealed class EconomyTests
{
    private const string QuickCargo = """
        { "secondsBetweenSpawn": [1000, 1001], "planeFlightDistance": 200, "flightSpeed": 80, "flightAltitude": 30,
          "lifetime": 600, "moneyRange": [700, 700], "items": [ { "item": "Money", "chance": 1 } ] }
        """;

    /// <summary>A copy of the build whose plane drops 700 money, for a player past the tutorial with none.</summary>
    private static BuildCopy QuickCargoGame(out string data)
    {
        var game = new BuildCopy();
        File.WriteAllText(Path.Combine(game.Content, "cargo.json"), QuickCargo);
        data = game.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), JsonSerializer.Serialize(new
        {
            version = 1,
            entries = new Dictionary<string, object> { ["FtueCompleted"] = new { t = "i", v = 1 }, ["money"] = new { t = "i", v = 0 } },
        }));
        return game;
    }

    [Fact]
    public void MoneyFromACargoDrop_PlacesThreeCones_AndBuysTheBatAndTheMP40()
    {
        using var game = QuickCargoGame(out var data);
        // Simulated seconds (a headless run steps 1/60 s a frame, so a busy machine changes nothing), interface scale 0.6
        // for the 960×540 window. The crate lands about 8 s after the plane is sent. Build mode: the cone is the strip's
        // third entry; a click in the world locks the cursor and a small turn between builds puts the three cones apart.
        // The view here meets the ground within a couple of metres of the player, where a 4 m ramp would stand on him
        // and is refused, so the small cone is built.
        var script = game.File("economy.txt");
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "3.0 tap F5", "20.0 tap F6", "22.0 tap F6", "24.0 tap E",
            "26.0 tap B", "28.5 mouse 248 475", "28.6 click left", "29.5 mouse 480 270", "29.6 click left", "30.2 mouse 480 280",
            "32.0 tap E", "32.5 mouse 465 280", "33.0 tap E", "33.5 mouse 450 280", "34.0 tap E", "34.3 mouse 465 280",
            "35.5 tap B", "37.0 tap F7", "39.5 tap E", "41.0 tap F7", "43.0 tap E", "45.0 quit", ""));

        var run = GameProcess.Run(["--headless", "--frames", "3000", "--window", "960x540", "--data-dir", data, "--dev", "--play",
            "--seed", "7", "--population", "0", "--zombies", "0", "--traffic", "0", "--script", script], TimeSpan.FromSeconds(180),
            executable: game.Executable);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("Entered BuildModeUiState", log);
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))))
        {
            var entries = store.RootElement.GetProperty("entries");
            // 700 from the crate, 3 × 10 for the cones, 100 for the bat, 400 for the MP40 (which brings 30 rounds).
            Assert.Equal(170, entries.GetProperty("money").GetProperty("v").GetInt32());
            Assert.Equal("BaseballBat;MP40", entries.GetProperty("owned_prop_types").GetProperty("v").GetString());
            Assert.Equal(30, entries.GetProperty("player_ammo").GetProperty("v").GetInt32());
        }

        // In the window, the next start: at the bat's shelf the buy panel says the bat is owned; build mode shows its strip.
        var shots = game.File("look.txt");
        File.WriteAllText(shots, string.Join('\n', GameProcess.WaitForTheMenu, "4.0 tap F7", $"7.0 screenshot {game.File("bat.png")}", "7.5 tap B",
            $"11.0 screenshot {game.File("strip.png")}", "11.5 quit", ""));
        var look = GameProcess.Run(["--window", "960x540", "--data-dir", data, "--dev", "--play", "--population", "0", "--zombies", "0",
            "--traffic", "0", "--script", shots], TimeSpan.FromSeconds(180), executable: game.Executable);

        Assert.True(look.ExitCode == 0, look.ToString());
        Assert.True(Screenshot.Load(game.File("bat.png")).DistinctColours() > 300, "the shelf screenshot is blank");
        // The build strip along the bottom holds the cone's orange thumbnail (if the strip had time to fill).
        var strip = Screenshot.Load(game.File("strip.png"));
        Assert.True(strip.Count((r, g, b) => r > 220 && g is > 90 and < 200 && b < 130 && r - b > 110, 0, 420, 960, 110) > 100, "no thumbnails in the strip");
    }

    [Fact]
    public void InTheWindow_APickupIsSeen_ACrateIsCollected_AndThreeRampsStandWhereTheyWereBuilt()
    {
        using var game = QuickCargoGame(out var data);
        string Shot(string name) => game.File(name + ".png");
        // The real window on the real clock: each step waits for the game to say it happened, however slowly the machine
        // draws. Build mode: the ramp is the strip's first entry, a click in the world locks the cursor, and a turn between
        // builds puts the three ramps side by side on the ground ahead.
        var script = game.File("window.txt");
        File.WriteAllText(script, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "2.0 tap F8", "2.0 wait Economy keys: the player stands before a", $"3.5 screenshot {Shot("pickup")}",
            "3.6 tap F5", "3.6 wait Cargo: a crate of Money lands",
            "4.0 tap F6", $"6.0 screenshot {Shot("crate")}",
            "6.5 tap E", "6.5 wait Cargo: the player collects the crate", $"7.0 screenshot {Shot("collected")}",
            "8.0 tap B", "8.0 wait Entered BuildModeUiState",
            "10.5 mouse 78 475", "10.6 click left", "11.5 mouse 480 270", "11.6 click left",
            "14.0 tap E", "14.0 wait Build mode: built", "14.5 mouse 440 270",
            "15.0 tap E", "15.0 wait Build mode: built", "15.5 mouse 400 270",
            "16.0 tap E", "16.0 wait Build mode: built", "16.3 mouse 440 270",
            $"17.5 screenshot {Shot("built")}", "18.0 quit", ""));

        var run = GameProcess.Run(["--window", "960x540", "--data-dir", data, "--dev", "--play", "--seed", "7", "--population", "0",
            "--zombies", "0", "--traffic", "0", "--script", script], TimeSpan.FromSeconds(300), executable: game.Executable);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("after 60 s of waiting", log);
        Assert.Contains("Cargo: the player collects the crate: 700 Money.", log);
        Assert.Equal(3, log.Split("Build mode: built 坡道 for 60").Length - 1);
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))))
        {
            Assert.Equal(700 - 3 * 60, store.RootElement.GetProperty("entries").GetProperty("money").GetProperty("v").GetInt32());
        }
        foreach (var name in new[] { "pickup", "crate", "collected", "built" })
        {
            Assert.True(Screenshot.Load(Shot(name)).DistinctColours() > 300, $"{name}: the screenshot is blank");
        }
    }
}
