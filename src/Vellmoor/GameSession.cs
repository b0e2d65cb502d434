using System.Runtime.InteropServices;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor;

/// <summary>
/// One run of the game: the data folder, the log file in it, the store, the application on its clock and machine,
/// and an input script when one was given. Disposing closes the window and the log.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? logSink;
    private readonly List<PosixSignalRegistration> signals = [];
    private IAudioDevice? audioDevice;
    private InputScriptPlayer? scriptPlayer;

    private GameSession(Application app, string dataFolder, FileLogSink? logSink)
    {
        App = app;
        DataFolder = dataFolder;
        this.logSink = logSink;
    }

    public Application App { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Opens the data folder, log and store and makes the application. <paramref name="makePlatform"/> runs last,
    /// so a window that fails to open leaves a log entry behind.
    /// </summary>
    public static GameSession Open(CommandLineOptions options, IClock clock, Func<IPlatform?> makePlatform)
    {
        var folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        if (File.Exists(folder))
        {
            throw new IOException($"the data folder {folder} is a file; give --data-dir a folder");
        }
        Directory.CreateDirectory(folder);
        FileLogSink? sink = null;
        try
        {
            sink = new FileLogSink(folder, () => DateTime.Now);
            Log.SetSinks(new ConsoleLogSink(), sink);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {folder}: {exception.Message}");
        }
        Log.Info($"Vellmoor starting; data folder {folder}");
        var store = KeyValueStore.Open(Path.Combine(folder, "store.json"), () => DateTime.Now);
        IPlatform? platform;
        try
        {
            platform = makePlatform();
        }
        catch
        {
            // The store has nothing new yet, but it was opened (and maybe repaired): keep that on disk.
            store.Flush();
            sink?.Dispose();
            throw;
        }
        Game.Core.Boot.StartupTimings.Mark("window open");
        Game.Core.Utilities.Layers.Init();
        var app = new Application(new ApplicationOptions
        {
            Clock = clock,
            Platform = platform,
            Seed = options.Seed ?? Environment.TickCount,
            Store = store,
            DataFolder = folder,
            IsDevBuild = options.Dev,
            ForceMobile = options.Mobile,
            IsHeadless = options.Headless,
        });
        Game.Core.Platform.InputBindings.Install(app);
        if (options.Effects is { } effects)
        {
            app.GetSystem<Engine.Rendering.RenderWorld>().Settings.EffectsOverride = effects;
        }
        // The benchmark's timing wrapper still draws the interface, so a played run measures it too.
        if (((platform as TimedPlatform)?.Inner ?? platform) is Engine.Raylib.RaylibPlatform desktop)
        {
            Engine.Raylib.Ui.UiOverlayDrawer.Install(app, desktop);
            Game.Core.Boot.StartupTimings.Mark("interface font ready");
        }
        InputScriptPlayer? scriptPlayer = null;
        if (options.ScriptPath is not null)
        {
            var script = InputScript.Load(options.ScriptPath);
            Log.Info($"Input script {options.ScriptPath}: {script.Events.Count} entries, {script.Errors.Count} skipped lines.");
            scriptPlayer = new InputScriptPlayer(script);
            app.AddSystem(scriptPlayer);
        }
        var session = new GameSession(app, folder, sink) { scriptPlayer = scriptPlayer };
        // Ctrl+C, a polite kill or the terminal closing quits through the game on the main thread, so the store is
        // flushed as on close.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            session.signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                app.Post(app.Quit);
            }));
        }
        if (platform is not null && !options.Headless)
        {
            // Silent (and logged once) on a machine without a sound device.
            session.audioDevice = new Engine.Raylib.Audio.RaylibAudioDevice();
            app.GetSystem<AudioSystem>().UseDevice(session.audioDevice);
        }
        return session;
    }

    /// <summary>Quits through the game's own path (quit callbacks, store flush) unless that already happened.</summary>
    public void Quit()
    {
        if (App.IsRunning)
        {
            App.Quit();
            App.RunFrame();
        }
    }

    public void Dispose()
    {
        foreach (var signal in signals)
        {
            signal.Dispose();
        }
        App.Dispose();
        scriptPlayer?.Dispose();
        audioDevice?.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        logSink?.Dispose();
    }
}
