using System.Diagnostics;
using Vellmoor.Engine.Core;

namespace Vellmoor;

/// <summary>
/// Runs the first scene on the real clock for <c>--bench</c> seconds, uncapped, and prints one line of frame-time
/// statistics (whole frame, simulation = frame minus drawing, drawing) to standard output. The first frames,
/// which upload meshes and warm the JIT, are left out.
/// </summary>
public sealed class BenchMode : IRunMode
{
    private const int WarmupFrames = 10;

    public int Run(CommandLineOptions options)
    {
        var seconds = options.BenchSeconds ?? 10;
        TimedPlatform? timed = null;
        using var session = GameSession.Open(options, new StopwatchClock(),
            () => timed = new TimedPlatform(Platforms.Create(options, uncapped: true)));
        var app = session.App;
        app.LoadScene(Platforms.FirstScene(options));
        var stats = new BenchStatistics();
        var total = Stopwatch.StartNew();
        var frame = 0;
        while (app.IsRunning)
        {
            if (total.Elapsed.TotalSeconds >= seconds)
            {
                app.Quit();
            }
            var start = Stopwatch.GetTimestamp();
            app.RunFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (++frame > WarmupFrames && app.IsRunning)
            {
                stats.Add(ms, timed?.LastRenderMilliseconds ?? 0);
            }
        }
        Console.Out.WriteLine(stats.Summary());
        Console.Out.Flush();
        return 0;
    }
}
