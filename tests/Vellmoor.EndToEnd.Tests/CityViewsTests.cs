/*
 * Renders the city from fixed cameras and judges each picture by counting pixels of a colour class
 * inside chosen regions. The view tests go through View, which runs the game for 20 frames and
 * rejects a failed run, a wrong size or a nearly flat picture before any region is counted. The
 * regions and thresholds belong to their camera positions, so moving a camera means measuring them
 * again. The last test starts the game with bad city options and expects a refusal instead of a
 * picture.
 */
namespace Vellmoor.EndToEnd.Tests;

public class CityViewsTests
{
    /// <summary>
    /// Blue may stray further than red, so slightly bluish asphalt such as (100, 110, 125) still
    /// counts, with gaps of 10 and 15.
    /// </summary>
    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - g) < 14 && Math.Abs(g - b) < 18 && r is > 50 and < 160;

    /// <summary>
    /// Brightness alone is not enough: a pale wall of (180, 180, 180) fails because blue must lead
    /// red by more than 25.
    /// </summary>
    private static bool Sky(byte r, byte g, byte b) => b > 150 && b > r + 25;

    private static bool Green(byte r, byte g, byte b) => g > 80 && g > r * 1.15 && g > b * 1.15;

    private static bool Light(byte r, byte g, byte b) => r > 128 && g > 138 && b > 148;

    private static Screenshot View(string camera)
    {
        using var folder = new TempFolder();
        var (run, shot) = GameProcess.RunWithScreenshot(folder, "--frames", "20", "--camera", camera);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotNull(shot);
        // The tests address regions by absolute pixel, so another window size would make them look
        // in the wrong places.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1500, $"only {shot.DistinctColours()} colours: a blank or flat frame");
        return shot;
    }

    [Fact]
    public void StreetLevelDowntown_ShowsSkyBetweenTheTowers_AndTheRoadBelow()
    {
        var shot = View("-41,1.7,-120,0,2");
        // A region is left, top, width and height: this one spans x 540 to 740, 30,000 pixels, of
        // which over a third must be sky.
        Assert.True(shot.Count(Sky, 540, 0, 200, 150) > 10000, "no sky up the street");
        Assert.True(shot.Count(Grey, 300, 480, 680, 240) > 80000, "no road in front");
        // Towers on both sides: the top corners are walls, not sky.
        Assert.True(shot.Count(Sky, 0, 0, 200, 200) < 4000 && shot.Count(Sky, 1080, 0, 200, 200) < 4000, "no towers beside the street");
    }

    [Fact]
    public void JunctionFromAbove_ShowsAsphaltAndPaintedCrossings()
    {
        var shot = View("-45,70,-45.1,0,89");
        Assert.True(shot.Count(Grey, 500, 250, 280, 220) > 20000, "no asphalt at the junction");
        // Paint is far lighter than asphalt even in a tower's shadow: the north and west crossings.
        var stripes = shot.Count(Light, 580, 272, 120, 32) + shot.Count(Light, 540, 310, 36, 115);
        Assert.True(stripes > 1500, $"only {stripes} painted pixels where the crossings are");
    }

    [Fact]
    public void Park_IsMostlyGrassAndTrees()
    {
        var shot = View("20,12,50,-30,18");
        // The bar is a third of the region: more than 179,200 of its 537,600 pixels.
        Assert.True(shot.Count(Green, 0, 300, 1280, 420) > 1280 * 420 / 3, "the park is not green");
    }

    [Fact]
    public void HighView_ShowsTheWholeCityUnderTheSky()
    {
        var shot = View("0,300,-480,0,38");
        Assert.True(shot.Count(Sky, 0, 0, 1280, 80) > 1280 * 80 / 2, "no sky above the city");
        // The lower half is the city: many colours, roofs, streets and greens, not one haze.
        var lower = new HashSet<int>();
        for (var y = 360; y < 700; y += 2)
        {
            for (var x = 0; x < 1280; x += 2)
            {
                var (r, g, b) = shot.Pixel(x, y);
                // Dropping each channel to 32 steps makes near-equal shades count once: (200, 100,
                // 50) becomes 25, 12 and 6, packed five bits apiece into 25990.
                lower.Add(r / 8 << 10 | g / 8 << 5 | b / 8);
            }
        }
        Assert.True(lower.Count > 150, $"only {lower.Count} colour cells in the city below");
        Assert.True(shot.Count(Green, 0, 360, 1280, 340) > 2000, "no parks or gardens seen from above");
    }

    [Theory]
    [InlineData("--camera 1,2,3", "--camera '1,2,3' must be x,y,z,yaw,pitch")]
    [InlineData("--camera 1,2,3,four,5", "must be x,y,z,yaw,pitch")]
    [InlineData("--scene moon", "--scene 'moon' must be city or first")]
    public void BadCityOption_ExitsNonZeroWithTheReason(string arguments, string reason)
    {
        var run = GameProcess.Run(arguments.Split(' '), TimeSpan.FromSeconds(30));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.StandardError);
    }
}
