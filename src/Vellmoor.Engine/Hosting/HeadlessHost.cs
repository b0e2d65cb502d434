using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Hosting;

/// <summary>
/// Runs any scene without a window: a null renderer, no sound device, scripted input on a
/// <see cref="HeadlessPlatform"/> and a manual clock that advances exactly one frame length per frame. Tests drive it
/// in simulated time: <see cref="RunFrames"/>, <see cref="RunFor"/>, <see cref="RunUntil"/>, <see cref="Press"/>,
/// <see cref="Hold"/>. Main thread only; disposing disposes the application.
/// </summary>
public class HeadlessHost : IDisposable
{
    /// <summary>Opens <paramref name="scene"/> (none when null) on a new application.</summary>
    public HeadlessHost(ISceneBuilder? scene = null, HeadlessHostOptions? options = null)
        : this(scene, options, prepare: null)
    {
    }

    /// <summary>
    /// Opens <paramref name="scene"/> after <paramref name="prepare"/> ran on the new application (a game installs
    /// its services there, before anything of the scene is built).
    /// </summary>
    protected HeadlessHost(ISceneBuilder? scene, HeadlessHostOptions? options, Action<Application>? prepare)
    {
        options ??= new HeadlessHostOptions();
        Clock = new ManualClock(options.FrameSeconds);
        Platform = new HeadlessPlatform(options.ScreenWidth, options.ScreenHeight);
        App = new Application(new ApplicationOptions
        {
            Clock = Clock,
            Platform = Platform,
            Seed = options.Seed,
            Store = options.Store ?? new KeyValueStore(),
            DataFolder = options.DataFolder,
            IsDevBuild = options.IsDevBuild,
            ForceMobile = options.ForceMobile,
            IsHeadless = true,
        });
        prepare?.Invoke(App);
        if (scene is not null)
        {
            App.LoadScene(scene);
        }
    }

    public Application App { get; }

    public ManualClock Clock { get; }

    public HeadlessPlatform Platform { get; }

    public Scene Scene => App.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Length of one frame in seconds.</summary>
    public float FrameSeconds => (float)Clock.FrameSeconds;

    /// <summary>Runs <paramref name="frames"/> frames, fewer when the application quits on the way.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && App.IsRunning; i++)
        {
            App.RunFrame();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real (simulated) time passed.</summary>
    public void RunFor(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of simulated time.
    /// Throws with the observed state (from <paramref name="describe"/>) when it never holds.
    /// </summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, Func<string>? describe = null)
    {
        var frames = FramesFor(maxSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }
            if (!App.IsRunning)
            {
                break;
            }
            App.RunFrame();
        }
        if (condition())
        {
            return;
        }
        var state = describe?.Invoke() ?? "no description";
        throw new TimeoutException($"Condition not met within {maxSeconds:0.###} s of game frames (at real time {App.Time.RealTime:0.###} s): {state}");
    }

    /// <summary>Presses a key for one frame: runs the frame it is down in and the frame it is released in.</summary>
    public void Press(Key key)
    {
        Platform.Tap(key);
        App.RunFrame();
        App.RunFrame();
    }

    /// <summary>Holds a key down for <paramref name="seconds"/>, running the frames, then releases it.</summary>
    public void Hold(Key key, float seconds)
    {
        Platform.KeyDown(key);
        RunFor(seconds);
        Platform.KeyUp(key);
        App.RunFrame();
    }

    private int FramesFor(float seconds) => Math.Max(1, (int)Math.Ceiling(seconds / Clock.FrameSeconds - 1e-6));

    public void Dispose()
    {
        App.Dispose();
        GC.SuppressFinalize(this);
    }
}
