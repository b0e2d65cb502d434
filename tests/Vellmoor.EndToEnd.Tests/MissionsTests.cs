using System.Text.Json;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>Missions as a player meets them: one done in play, claimed on the mission screen, kept across a restart.</summary>
public sealed class MissionsTests
{
    private const string Expiry = "2099-01-01T12:00:00+00:00";

    private static string Mission(int subType, int total, int reward = 250, string expiry = Expiry) =>
        $"{{\"CurrentProgress\":0,\"TotalProgress\":{total},\"MissionSubType\":{subType},\"IsCompleted\":false,\"IsClaimed\":false,"
        + $"\"RewardType\":0,\"RewardAmount\":{reward},\"ExpirationDate\":\"{expiry}\"}}";

    /// <summary>A batch whose first mission asks for one 100 m run; a pool mission on the campaign tab.</summary>
    private static readonly string Record =
        $"{{\"TutorialMissionsCurrentStep\":4,\"ActiveDailyMissions\":[{Mission(13, 1)},{Mission(14, 5)},{Mission(12, 4)}],"
        + $"\"ActiveCampaignMissions\":[{Mission(16, 3, 300, "0001-01-01T00:00:00")}],"
        + $"\"DailyMissionGroupData\":{{\"RewardType\":0,\"RewardAmount\":500,\"ExpirationDate\":\"{Expiry}\",\"IsClaimed\":false}}}}";

    private static (int Money, JsonElement Missions) Stored(TempFolder folder)
    {
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.File("data"), "store.json")));
        var entries = store.RootElement.GetProperty("entries");
        var money = entries.GetProperty("money").GetProperty("v").GetInt32();
        using var missions = JsonDocument.Parse(entries.GetProperty("user-mission-data").GetProperty("v").GetString()!);
        return (money, missions.RootElement.Clone());
    }

    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    [Fact]
    public void ADailyMissionDoneInPlay_IsClaimedOnTheScreen_AndStaysClaimedAfterARestart()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), "store.json"), JsonSerializer.Serialize(new
        {
            version = 1,
            entries = new Dictionary<string, object>
            {
                ["FtueCompleted"] = new { t = "i", v = 1 },
                ["money"] = new { t = "i", v = 1000 },
                ["user-mission-data"] = new { t = "s", v = Record },
            },
        }));
        // Simulated time: run 100 m across the park, open the screen (the daily tab, a reward waits there), claim the
        // first entry, leave. The loading screen waits for workers on the real clock, so however many simulated seconds
        // it lasts, the script starts at the menu; the frame count is only a cap, the script quits well before it.
        var play = folder.File("play.txt");
        File.WriteAllText(play, string.Join('\n', GameProcess.WaitForTheMenu, "0.5 tap Enter", "0.5 wait Entered OnFootState",
            "3.0 down W", "33 up W", "34 tap M", "34 wait Entered MissionsUiState",
            "35 mouse 1011 289", "35.2 click left", "36.5 quit", ""));

        var run = GameProcess.Run(["--headless", "--frames", "20000", "--data-dir", folder.File("data"), "--script", play,
            "--population", "0", "--zombies", "0"], TimeSpan.FromSeconds(240));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Input script line", Log(folder));
        Assert.Contains("Entered MissionsUiState", Log(folder));
        Assert.DoesNotContain("[error]", Log(folder));
        var (money, missions) = Stored(folder);
        Assert.Equal(1250, money);
        var run100 = missions.GetProperty("ActiveDailyMissions")[0];
        Assert.Equal(13, run100.GetProperty("MissionSubType").GetInt32());
        Assert.True(run100.GetProperty("IsClaimed").GetBoolean());
        Assert.Equal(1, run100.GetProperty("CurrentProgress").GetInt32());

        // The next start: the screen opens on the campaign tab, E shows the daily one with the claimed entry last.
        var look = folder.File("look.txt");
        File.WriteAllText(look, string.Join('\n', GameProcess.WaitForTheMenu, "0.5 tap Enter", "0.5 wait Entered OnFootState",
            "1.5 tap M", "1.5 wait Entered MissionsUiState", "2.5 tap E",
            $"3.5 screenshot {folder.File("daily.png")}", "4.0 quit", ""));
        var again = GameProcess.Run(["--data-dir", folder.File("data"), "--script", look, "--population", "0", "--zombies", "0"]);

        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(1250, Stored(folder).Money);
        Assert.True(Stored(folder).Missions.GetProperty("ActiveDailyMissions")[0].GetProperty("IsClaimed").GetBoolean());
        var shot = Screenshot.Load(folder.File("daily.png"));
        // The claimed stamp's green rim on the last row, and the amber focus bar under the daily tab.
        Assert.True(shot.Count((r, g, b) => g > 200 && r < 170 && b < 170, 960, 460, 110, 70) > 60, "no claimed stamp on the last entry");
        Assert.True(shot.Count((r, g, b) => r > 220 && g is > 150 and < 205 && b < 110, 430, 214, 210, 10) > 300, "the daily tab is not the one shown");
        Assert.True(shot.DistinctColours() > 500, "the screen is blank");
    }
}
