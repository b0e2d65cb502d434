using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

/// <summary>
/// An application whose frames are an exact binary fraction of a second long (a quarter by default), so tests can
/// name the frame in which a timed thing happens without float rounding deciding it.
/// </summary>
public static class SteppedApp
{
    public static Application Create(double frameSeconds = 0.25, Action<Scene>? build = null) =>
        Create(out _, frameSeconds, build);

    public static Application Create(out ManualClock clock, double frameSeconds = 0.25, Action<Scene>? build = null)
    {
        clock = new ManualClock(frameSeconds);
        var app = new Application(new ApplicationOptions { Clock = clock });
        app.LoadScene(new TestScenes.LambdaScene("Test", build ?? (_ => { })));
        return app;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (whole frames).</summary>
    public static void RunSeconds(this Application app, ManualClock clock, double seconds)
    {
        var frames = (int)Math.Round(seconds / clock.FrameSeconds);
        app.RunFrames(frames);
    }
}
