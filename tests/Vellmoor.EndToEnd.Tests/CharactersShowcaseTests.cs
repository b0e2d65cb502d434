namespace Vellmoor.EndToEnd.Tests;

public class CharactersShowcaseTests
{
    /// <summary>Warm skin tones from pale to dark: red above green above blue, clearly apart.</summary>
    private static bool Skin(byte r, byte g, byte b) => r > 70 && r < 252 && r > g * 1.12 && g > b * 1.08 && r - b > 35;

    private static bool Saturated(byte r, byte g, byte b)
    {
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        return max > 90 && max - min > max * 0.45;
    }

    private static bool Red(byte r, byte g, byte b) => r > 120 && r > g * 2 && r > b * 2;

    private static bool Yellow(byte r, byte g, byte b) => r > 150 && g > 120 && b < g * 0.55;

    /// <summary>
    /// The still is taken after a number of frames. A frame advances the clock by at most a third of a second, so 20
    /// frames of the showcase end on its first stop (the walkers; the camera moves on after 9 s) however slow the
    /// machine is, and 60 frames of the tumble run past the crate's first strike (a third of a second of physics in)
    /// at any frame rate a software renderer reaches with these ragdolls. Both stay short on purpose: the showcase
    /// draws some 430 animated people, and a loaded machine draws them at a frame or two a second, so a long run
    /// outlasts the time-out and shows whichever row the camera happened to reach.
    /// </summary>
    [Theory]
    [InlineData(20, "--characters")]
    [InlineData(60, "--characters", "--tumble")]
    public void Scene_DrawsPeopleInSkinAndClothesColours(int frames, params string[] scene)
    {
        using var folder = new TempFolder();

        var (run, shot) = GameProcess.RunWithScreenshot(folder, ["--dev", .. scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        Assert.True(shot.DistinctColours() > 2000, $"only {shot.DistinctColours()} colours: a blank or flat frame");
        // The lower part of the frame is floor and people; the sky above is blue and never counts as skin.
        var lowerTop = shot.Height / 4;
        var skin = shot.Count(Skin, 0, lowerTop, shot.Width, shot.Height - lowerTop);
        var clothes = shot.Count(Saturated, 0, lowerTop, shot.Width, shot.Height - lowerTop);
        Assert.True(skin > 1500, $"only {skin} skin-coloured pixels");
        Assert.True(clothes > 4000, $"only {clothes} strongly coloured pixels");
        Assert.True(shot.Count(Red, 0, lowerTop) > 100, "no red clothes");
        Assert.True(shot.Count(Yellow, 0, lowerTop) > 100, "no yellow clothes");
        Assert.DoesNotContain("[error]", run.StandardError);
    }
}
