/*
 * Starts the real game afresh for each case and judges it from outside, by its exit code and by
 * its saved frame or error text. The street, park, quay and sky tests go through View, which
 * returns a frame already known not to be blank, and then count the pixels that pass a colour
 * predicate inside a rectangle given as x, y, width and height. Those rectangles are in pixels of
 * a 1280×720 frame, so a change of default window size or camera means measuring them again. The
 * gallery test scales its rectangles from the window size instead. No state passes between tests.
 */
namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The city at eye height, as a player standing in its five kinds of street sees it, and the gallery at window sizes
/// from 640×480 up: each screenshot checked for what should be in it.
/// </summary>
public class EyeHeightViewsTests
{
    /// <summary>
    /// Blue must lead red by more than 25, which keeps out white and grey: (210, 215, 225) fails,
    /// (120, 160, 210) passes.
    /// </summary>
    private static bool Sky(byte r, byte g, byte b) => b > 150 && b > r + 25;

    /// <summary>
    /// The floor of 45 keeps near-black pixels out, where a difference of one or two would satisfy
    /// the ratios.
    /// </summary>
    private static bool Green(byte r, byte g, byte b) => g > 45 && g > r * 1.15 && g > b * 1.1;

    /// <summary>
    /// Many sky blues pass this too, so the rectangle it is used with has to stay below the
    /// horizon.
    /// </summary>
    private static bool Water(byte r, byte g, byte b) => b > 110 && b > r + 20 && g > r;

    private static bool LitRed(byte r, byte g, byte b) => r > 200 && g < 110 && b < 100;

    private static bool LitGreen(byte r, byte g, byte b) => g > 190 && r < 140 && b < 190;

    private static bool Glare(byte r, byte g, byte b) => r > 245 && g > 242 && b > 225;

    private static bool Amber(byte r, byte g, byte b) => r > 225 && g is > 140 and < 215 && b < 120;

    /// <summary>
    /// The exit code is checked before the picture, so a crash reports the run's output and not
    /// just a null shot. Callers count pixels after the folder is disposed, so the returned shot
    /// must not need its file any more.
    /// </summary>
    private static Screenshot View(string camera, params string[] more)
    {
        using var folder = new TempFolder();
        var (run, shot) = GameProcess.RunWithScreenshot(folder, ["--frames", "20", "--camera", camera, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        Assert.True(shot.DistinctColours() > 2000, $"only {shot.DistinctColours()} colours: a blank or flat frame");
        return shot;
    }

    [Fact]
    public void DowntownAvenue_HasSkyUpTheStreet_AndShopFrontsBesideThePavement()
    {
        var shot = View("-53,1.7,-100,0,2");
        Assert.True(shot.Count(Sky, 640, 0, 300, 200) > 20000, "no sky up the avenue");
        // Awnings over the shop fronts are the only saturated colours low on the facades.
        var awnings = shot.Count((r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 70, 0, 200, 1280, 250);
        // The measure is the gap between the highest and lowest channel: a wall of (120, 125, 130)
        // gives 10 and is ignored, an awning of (200, 90, 60) gives 140 and counts.
        Assert.True(awnings > 1500, $"only {awnings} strongly coloured pixels along the shop fronts");
    }

    [Fact]
    public void ResidentialStreet_HasTreesAndVerges()
    {
        var shot = View("-290,1.7,-220.5,90,2");
        Assert.True(shot.Count(Green, 0, 100, 1280, 620) > 30000, "no trees or grass along the street");
    }

    [Fact]
    public void Park_IsGreenToTheHorizon()
    {
        var shot = View("-10,1.7,60,20,2");
        Assert.True(shot.Count(Green, 0, 360, 1280, 200) > 1280 * 200 / 2, "the park is not green");
    }

    [Fact]
    public void Quay_LooksOutOverWaterThatReflectsTheSky()
    {
        var shot = View("-100,1.7,-318,120,4");
        Assert.True(shot.Count(Water, 700, 340, 580, 120) > 30000, "no water beyond the quay");
        // The water is not one flat colour: waves and the reflection vary it.
        var shades = new HashSet<int>();
        for (var y = 360; y < 450; y++)
        {
            for (var x = 900; x < 1280; x += 3)
            {
                var (r, g, b) = shot.Pixel(x, y);
                // Packs the three channels into one number, so the set counts distinct colours:
                // (1, 2, 3) becomes 66051.
                shades.Add(r << 16 | g << 8 | b);
            }
        }
        Assert.True(shades.Count > 60, $"the water shows only {shades.Count} shades");
    }

    [Fact]
    public void IndustrialEdge_HasTrafficLightsWithOneLampLit()
    {
        var shot = View("231,1.7,-60,0,2");
        // Adding the two counts lets either colour satisfy the test, whichever the signal shows at
        // the captured frame.
        Assert.True(shot.Count(LitRed) + shot.Count(LitGreen) > 4, "no lit signal lamp in view");
    }

    [Fact]
    public void LookingUp_ShowsTheSunDisc_AndCloudsInTheSky()
    {
        var shot = View("0,2,-300,140,-25");
        Assert.True(shot.Count(Glare, 560, 0, 200, 120) > 150, "no sun disc");
        // Clouds: whitish pixels in the sky away from the sun.
        var clouds = shot.Count((r, g, b) => r > 200 && g > 205 && b > 215 && b - r < 40, 0, 0, 500, 400);
        // Sun glare such as (255, 250, 230) would pass as cloud, so the counted area ends at x
        // 500, short of the sun's at 560.
        Assert.True(clouds > 500, $"only {clouds} cloud pixels");
    }

    [Fact]
    public void WithEveryEffectOff_TheCityStillDraws()
    {
        var shot = View("-53,1.7,-100,0,2", "--effects", "none");
        Assert.True(shot.Count(Sky, 640, 0, 300, 200) > 20000, "no sky without effects");
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    public void Gallery_AtEachWindowSize_KeepsItsPanelsInside(int width, int height)
    {
        using var folder = new TempFolder();
        var (run, shot) = GameProcess.RunWithScreenshot(folder, "--dev", "--gallery", "--frames", "20", "--window", $"{width}x{height}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The amber header bar on the left and the amber accents of the right-hand panel are both on screen.
        Assert.True(shot.Count(Amber, 0, 0, width / 8, height / 6) > 10, "the header's accent is off-screen");
        // Integer division keeps the area inside the frame: at 640 wide it starts at 426 and ends
        // at 639.
        Assert.True(shot.Count(Amber, width * 2 / 3, 0, width / 3, height) > 40, "the right-hand panel is off-screen");
    }

    [Theory]
    [InlineData("--effects sparkle", "--effects 'sparkle' must be all, none, compare, or names")]
    [InlineData("--effects aa,-sky", "must be all, none, compare")]
    [InlineData("--effects compare", "--effects compare measures effects and needs --bench")]
    public void BadEffectsOption_ExitsNonZeroWithTheReason(string arguments, string reason)
    {
        var run = GameProcess.Run(arguments.Split(' '), TimeSpan.FromSeconds(30));
        // Code 2 tells a refused option from a normal quit, which gives 0.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.StandardError);
    }
}
