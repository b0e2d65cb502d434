/*
 * Starts the game with arguments it must refuse and checks the exit code, the reason and the usage
 * text on standard error. Each row pairs a command line with a fragment of the message it must
 * produce. Parsing comes before a run mode is created, so a refused row never opens a game
 * session.
 */
namespace Vellmoor.EndToEnd.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames 0", "--frames '0' must be a whole number of at least 1")]
    [InlineData("--window 100x100", "--window '100x100' must be WIDTHxHEIGHT")]
    [InlineData("--seed eleven", "--seed 'eleven' is not a whole number")]
    [InlineData("--bench -3", "--bench '-3' must be a number of seconds")]
    [InlineData("--script /nonexistent/play.txt", "does not exist")]
    [InlineData("--headless --screenshot /tmp/x.png", "cannot be combined with --headless")]
    [InlineData("--teleport", "unknown option --teleport")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--characters", "--characters is a development screen and needs --dev")]
    [InlineData("--tumble", "--tumble is a development screen and needs --dev")]
    [InlineData("--dev --tumble", "--tumble goes with --characters")]
    [InlineData("--script /tmp", "--script '/tmp' is a folder, not a file")]
    [InlineData("--scene moon", "--scene 'moon' must be city or first")]
    [InlineData("--gallery", "--gallery is a development screen and needs --dev")]
    [InlineData("--traffic compare", "--traffic compare measures the city with and without its traffic and needs --bench")]
    [InlineData("--compare-fly", "--compare-fly measures the played game against the bare flight and needs --bench")]
    [InlineData("--bench 5 --fly --compare-fly", "it goes without --fly")]
    [InlineData("--traffic lots", "--traffic 'lots' must be a whole number of cars from 0 to 400 or compare")]
    public void BadArgument_ExitsNonZeroWithTheReasonOnStandardError(string arguments, string reason)
    {
        // Splitting at spaces means a row cannot carry a value that contains one. The time-out is
        // there for a row that gets accepted by mistake, since without a frame count the game
        // would go on playing.
        var run = GameProcess.Run(arguments.Split(' '), TimeSpan.FromSeconds(30));

        // The program returns 2 when parsing yields no options and 1 for an exception it catches,
        // so a crash does not pass for a refusal.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.StandardError);
        Assert.Contains("usage: vellmoor", run.StandardError);
    }
}
