namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// A minute of the city's life in the window, looked at from the avenue's sidewalk at eye height, down the street to
/// the junction and its crossings. The traffic stays off, so the people are all that differ from the empty street.
/// </summary>
public class CityLifeTests
{
    private const string Camera = "-42,1.7,-150,0,3";

    /// <summary>The street at each of the given seconds after the start, in one run.</summary>
    private static Screenshot[] Street(TempFolder folder, string name, int[] seconds, params string[] extra)
    {
        var shots = seconds.Select(t => folder.File($"{name}-{t}.png")).ToArray();
        var script = folder.File($"{name}.txt");
        File.WriteAllText(script, string.Concat(seconds.Select((t, i) => $"{t} screenshot {shots[i]}\n")) + $"{seconds[^1] + 0.5} quit\n");
        var run = GameProcess.Run(["--data-dir", folder.File($"{name}-data"), "--seed", "5", "--camera", Camera, "--traffic", "0", "--script", script, .. extra],
            TimeSpan.FromSeconds(seconds[^1] + 120));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.All(shots, shot => Assert.True(File.Exists(shot), run.ToString()));
        return [.. shots.Select(Screenshot.Load)];
    }

    private static int Changed(Screenshot living, Screenshot empty)
    {
        var changed = 0;
        for (var y = 200; y < 600; y++)
        {
            for (var x = 0; x < living.Width; x++)
            {
                var (r, g, b) = living.Pixel(x, y);
                var (r0, g0, b0) = empty.Pixel(x, y);
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60)
                {
                    changed++;
                }
            }
        }
        return changed;
    }

    [Fact]
    public void AMinuteOfCityLife_PutsPeopleOnTheStreetInView()
    {
        using var folder = new TempFolder();
        var empty = Street(folder, "empty", [3], "--population", "0", "--zombies", "0")[0];
        // Looked at three times in the minute's last half: a street can be empty for a moment between walkers.
        var living = Street(folder, "living", [40, 50, 60]);
        var changed = living.Max(shot => Changed(shot, empty));
        // People (and their shadows) are the only difference between the two views.
        Assert.True(changed > 150, $"only {changed} pixels differ from the empty street: nobody in view after a minute");
    }
}
