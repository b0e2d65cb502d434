namespace Vellmoor.EndToEnd.Tests;

/// <summary>A subway ride in the real window (<c>--dev --play</c>): the buy panel at an entrance, the ride bought with E, the arrival.</summary>
public sealed class SubwayRideTests
{
    private static string Log(TempFolder folder) => File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));

    [Fact]
    public void AtAStationEntrance_ThePanelSellsTheRide_ETakesTheFare_AndThePlayerArrivesAtTheOtherStation()
    {
        using var folder = new TempFolder();
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("subway.txt");
        // Y (a development key) puts the player in the nearest station entrance with 60 money; E presses the panel's button.
        File.WriteAllText(script, string.Join('\n',
            "3.0 tap Y",
            $"5.0 screenshot {Shot("panel")}",
            "5.5 tap E",
            $"10.0 screenshot {Shot("arrived")}",
            "11.0 quit",
            ""));

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0",
            "--population", "0", "--seed", "3", "--window", "800x450"], TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = Log(folder);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[exception]", log);
        var at = log.IndexOf("Development: the player stands in the entrance of SubwayStation ", StringComparison.Ordinal);
        var ride = log.IndexOf("Subway: the player rides from ", StringComparison.Ordinal);
        Assert.True(at >= 0 && ride > at, log);
        Assert.DoesNotContain("The subway fade did not", log);
        // 60 money less the 50 the ticket costs, kept in the store written at the quit.
        using var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.File("data"), "store.json")));
        Assert.Equal(10, store.RootElement.GetProperty("entries").GetProperty("money").GetProperty("v").GetInt32());

        var panel = Screenshot.Load(Shot("panel"));
        var arrived = Screenshot.Load(Shot("arrived"));
        Assert.True(panel.DistinctColours() > 1500 && arrived.DistinctColours() > 1500);
        // The panel's orange 乘坐 button below the middle of the window.
        var orange = panel.Count((r, g, b) => r > 220 && g is > 150 and < 200 && b < 110, 400, 280, 160, 110);
        Assert.True(orange > 800, $"{orange} orange pixels where the ride button stands");
        Assert.True(Screenshot.Changed(panel, arrived) > 0.3, "the view did not change with the ride");
    }
}
