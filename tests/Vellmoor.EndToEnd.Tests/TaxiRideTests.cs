namespace Vellmoor.EndToEnd.Tests;

/// <summary>A taxi ride in the real window (<c>--dev --play</c>): a traffic car taken, a pedestrian hailed, a fare paid.</summary>
public sealed class TaxiRideTests
{
    [Fact]
    public void AHailedPedestrianGetsIn_AndStoppingAtTheDestinationPaysTheFare()
    {
        using var folder = new TempFolder();
        string Shot(string name) => folder.File(name + ".png");
        var script = folder.File("taxi.txt");
        // V stops the nearest traffic car with the player at its driver's door and E takes it (development keys); H, the
        // horn, hails the nearest pedestrian by the road, again every two seconds until someone comes (a hail while a
        // passenger rides does nothing); O carries the car to the passenger's destination. Each step waits for the log
        // line of the one before, counted from the moment play takes input; V comes at once, so the car taken is the one
        // nearest the bench as the traffic starts (the same car at the same kerb for this seed, however long the city
        // took to build or however fast the machine runs it); the run quits at the first fare, before anyone else gets in.
        var lines = new List<string>
        {
            GameProcess.WaitForTheMenu,
            "0.0 tap V",
            "0.0 wait Development: the traffic car",
            "3.0 tap E",
            "3.0 wait Entered InCarState",
        };
        // A hailed pedestrian crossing to the car can be knocked over by the traffic and stop waiting; the hails go on for
        // half a minute, then the script waits for whoever got in (a passenger usually sits in the car a quarter of a
        // minute after the first hail), so a busy machine's slow run still ends well inside the time allowed.
        for (var t = 5; t <= 35; t += 2)
        {
            lines.Add($"{t}.0 tap H");
        }
        lines.Add("36.0 wait Taxi: a passenger gets in");
        lines.Add($"37.0 screenshot {Shot("riding")}");
        lines.Add("38.0 tap O");
        lines.Add("38.0 wait Taxi: the passenger is set down and pays ");
        lines.Add($"39.0 screenshot {Shot("paid")}");
        lines.Add("40.0 quit");
        File.WriteAllText(script, string.Join('\n', lines) + "\n");

        var run = GameProcess.Run(["--dev", "--play", "--data-dir", folder.File("data"), "--script", script, "--zombies", "0",
            "--seed", "3", "--window", "800x450"], TimeSpan.FromSeconds(300));

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));
        Assert.DoesNotContain("[exception]", log);
        var inCar = log.IndexOf("Entered InCarState", StringComparison.Ordinal);
        var boarded = log.IndexOf("Taxi: a passenger gets in", StringComparison.Ordinal);
        var paid = log.IndexOf("Taxi: the passenger is set down and pays ", StringComparison.Ordinal);
        Assert.True(inCar >= 0 && boarded > inCar && paid > boarded, log);
        using var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.File("data"), "store.json")));
        Assert.InRange(store.RootElement.GetProperty("entries").GetProperty("money").GetProperty("v").GetInt32(), 20, 59);
        foreach (var name in new[] { "riding", "paid" })
        {
            var shot = Screenshot.Load(Shot(name));
            Assert.True(shot.DistinctColours() > 1500, $"{name}: only {shot.DistinctColours()} colours");
        }
    }
}
