using Vellmoor.Engine.Core;
using Vellmoor.Engine.Raylib;
using Vellmoor.Engine.Rendering;

namespace Vellmoor;

/// <summary>
/// Plays until the window closes, the script quits, or <c>--frames</c> frames ran; saves <c>--screenshot</c> of
/// the last frame. With <c>--headless --frames</c> time is simulated, one 1/60 s frame per frame.
/// </summary>
public sealed class PlayMode : IRunMode
{
    public int Run(CommandLineOptions options)
    {
        IClock clock = options.Headless && options.Frames is not null ? new ManualClock() : new StopwatchClock();
        var uncapped = options.Frames is not null || options.ScriptPath is not null;
        // Without a frame count (or with a script that may quit sooner) the last frame is unknown in advance, so
        // every frame is kept for the screenshot.
        var keepLast = options.ScreenshotPath is not null && (options.Frames is null || options.ScriptPath is not null);
        Game.Core.Boot.StartupTimings.Enabled = true;
        Game.Core.Boot.StartupTimings.Mark("run begins");
        // Made before the window opens: the game's scene starts preparing the city on a worker meanwhile.
        var firstScene = Platforms.FirstScene(options);
        using var session = GameSession.Open(options, clock, () => Platforms.Create(options, uncapped, keepLast));
        Game.Core.Boot.StartupTimings.Mark("window, store and interface font ready");
        var app = session.App;
        bool? shotWritten = null;
        app.GetSystem<RenderWorld>().Capture.Captured += (path, ok) =>
        {
            if (path == options.ScreenshotPath)
            {
                shotWritten = ok;
            }
        };
        // The game scene's first frame enters the main menu; from the frame after it, the menu takes input.
        var framesSinceGameScene = -1;
        app.SceneLoaded += scene =>
        {
            if (scene.Name == Game.World.GameScene.SceneName)
            {
                framesSinceGameScene = 0;
            }
        };
        app.LoadScene(firstScene);
        var frame = 0;
        // Headless on the real clock has no display to wait for; hold it to 60 frames a second instead of spinning.
        var throttle = options.Headless && options.Frames is null ? System.Diagnostics.Stopwatch.StartNew() : null;
        while (app.IsRunning)
        {
            if (throttle is not null)
            {
                var wait = frame / 60.0 - throttle.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
            frame++;
            if (options.Frames is { } last && frame >= last)
            {
                if (options.ScreenshotPath is not null && !keepLast)
                {
                    app.GetSystem<RenderWorld>().Capture.Request(options.ScreenshotPath);
                }
                // Quitting in the last frame runs the quit callbacks and flushes the store at its end.
                app.Quit();
            }
            var frameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            app.RunFrame();
            if (framesSinceGameScene is >= 0 and < 2 || frame <= 3)
            {
                var uploads = app.Platform is RaylibPlatform window ? window.Renderer.Uploads : default;
                Game.Core.Boot.StartupTimings.Mark(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frame {frame} took {System.Diagnostics.Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds:0} ms ({app.LastFrame}; {uploads.Count} GPU uploads {uploads.Milliseconds:0} ms), ended"));
            }
            // The load happens at the end of a frame: the first frame after it opens the menu, the next takes input.
            if (framesSinceGameScene >= 0 && ++framesSinceGameScene == 2)
            {
                var launched = System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Engine.Logging.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Main menu interactive {(DateTime.Now - launched).TotalSeconds:0.00} s after launch ({frame} frames)"));
            }
        }
        if (keepLast && app.Platform is RaylibPlatform desktop)
        {
            shotWritten = desktop.SaveLastFrame(options.ScreenshotPath!);
        }
        if (options.ScreenshotPath is not null && shotWritten != true)
        {
            Console.Error.WriteLine($"vellmoor: the screenshot {options.ScreenshotPath} could not be written");
            return 1;
        }
        return 0;
    }
}
