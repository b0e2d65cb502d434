using System.Text.Json;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The economy as a player meets it, in the real window: money from a cargo drop, three ramps placed in build mode, the
/// bat and the MP40 bought at the shop's shelves. A copy of the game sends a quick plane with one money crate of 700;
/// the development keys send the plane (F5), go to the landed crate (F6) and to the next shop shelf (F7).
/// </summary>
public sealed class EconomyTests
{
    private const string QuickCargo = """
        { "secondsBetweenSpawn": [1000, 1001], "planeFlightDistance": 200, "flightSpeed": 80, "flightAltitude": 30,
          "lifetime": 600, "moneyRange": [700, 700], "items": [ { "item": "Money", "chance": 1 } ] }
        """;

    [Fact]
    public void MoneyFromACargoDrop_PlacesThreeRamps_AndBuysTheBatAndTheMP40()
    {
        using var game = new BuildCopy();
        File.WriteAllText(Path.Combine(game.Content, "cargo.json"), QuickCargo);
        var data = game.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), JsonSerializer.Serialize(new
        {
            version = 1,
            entries = new Dictionary<string, object> { ["FtueCompleted"] = new { t = "i", v = 1 }, ["money"] = new { t = "i", v = 0 } },
        }));
        string Shot(string name) => game.File(name + ".png");
        // Real seconds in a 960×540 window (interface scale 0.6). The crate lands about 8 s after the plane is sent;
        // F6 is pressed twice in case it had not yet. Build mode: the ramp is the strip's first entry; a click in the
        // world locks the cursor, and a small mouse move down tips the view onto the ground ahead,
        // and a small turn between builds puts the three ramps side by side.
        var script = game.File("economy.txt");
        File.WriteAllText(script, string.Join('\n',
            "3.0 tap F5", "20.0 tap F6", "22.0 tap F6", $"23.5 screenshot {Shot("crate")}", "24.0 tap E", $"25.5 screenshot {Shot("collected")}",
            "26.0 tap B", "28.5 mouse 78 475", "28.6 click left", "29.5 mouse 480 270", "29.6 click left", "30.2 mouse 480 280",
            $"31.5 screenshot {Shot("preview")}", "32.0 tap E", "32.5 mouse 465 280", "33.0 tap E", "33.5 mouse 450 280", "34.0 tap E",
            "34.3 mouse 465 280", $"35.0 screenshot {Shot("built")}",
            "35.5 tap B", "37.0 tap F7", $"39.0 screenshot {Shot("bat")}", "39.5 tap E", "41.0 tap F7", "43.0 tap E",
            $"44.5 screenshot {Shot("mp40")}", "45.0 quit", ""));

        var run = GameProcess.Run(["--window", "960x540", "--data-dir", data, "--dev", "--play", "--seed", "7",
            "--population", "0", "--zombies", "0", "--traffic", "0", "--script", script], TimeSpan.FromSeconds(180), executable: game.Executable);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "vellmoor.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("Entered BuildModeUiState", log);
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))))
        {
            var entries = store.RootElement.GetProperty("entries");
            // 700 from the crate, 3 × 60 for the ramps, 100 for the bat, 400 for the MP40 (which brings 30 rounds).
            Assert.Equal(20, entries.GetProperty("money").GetProperty("v").GetInt32());
            Assert.Equal("BaseballBat;MP40", entries.GetProperty("owned_prop_types").GetProperty("v").GetString());
            Assert.Equal(30, entries.GetProperty("player_ammo").GetProperty("v").GetInt32());
        }
        foreach (var name in new[] { "crate", "collected", "preview", "built", "bat", "mp40" })
        {
            Assert.True(Screenshot.Load(Shot(name)).DistinctColours() > 300, $"the {name} screenshot is blank");
        }
        // The build strip along the bottom holds the cone's orange thumbnail.
        var built = Screenshot.Load(Shot("built"));
        Assert.True(built.Count((r, g, b) => r > 220 && g is > 70 and < 150 && b < 60, 0, 420, 960, 110) > 100, "no thumbnails in the strip");
    }
}
