using System.Diagnostics;
using Vellmoor.Engine.Core;

namespace Vellmoor;

/// <summary>
/// Runs the first scene on the real clock for <c>--bench</c> seconds, uncapped, and prints one line of frame-time
/// statistics (whole frame, simulation = frame minus drawing, drawing) to standard output. The first frames,
/// which upload meshes and warm the JIT, are left out. With a window, the median draw calls and triangles of a
/// frame follow as <c>draws=</c> and <c>triangles=</c>. With <c>--effects compare</c> the frames take turns
/// through the effect sets of <see cref="EffectsComparison"/>; the main figures are those of the frames with
/// every effect on, and the comparison's medians follow.
/// </summary>
public sealed class BenchMode : IRunMode
{
    private const int WarmupFrames = 10;

    /// <summary>
    /// The game as played (past the menu and the tutorial, on foot), or with <c>--fly</c>, another <c>--scene</c> or a
    /// development scene, that scene (the game's own <c>--fly</c> is the camera flight over the bare city).
    /// </summary>
    /// <summary>
    /// The played run's route: the first half walks the player's route through the busiest streets with the camera
    /// following, the second drives the player's car along the lanes.
    /// </summary>
    private static List<EngineSystem> AddPlayedRoute(Application app, double seconds)
    {
        var added = new List<EngineSystem>();
        var scene = app.ActiveScene;
        if (scene?.FindObjectOfType<Game.Player.PlayerController>(includeInactive: true) is { } player)
        {
            added.Add(new Game.Dev.PlayerBenchWalk(player));
        }
        if (scene?.FindObjectOfType<Game.Vehicles.PlayerCarControl>(includeInactive: true) is { } car
            && scene.FindObjectOfType<Game.Vehicles.TrafficSystem>(includeInactive: true) is { } traffic)
        {
            // The drive starts half-way through this scene's run, counted from now (a compared run starts late).
            added.Add(new Game.Dev.PlayedBenchDrive(car, traffic, app.Time.RealTime + (float)(seconds / 2)));
        }
        foreach (var system in added)
        {
            app.AddSystem(system);
        }
        return added;
    }

    /// <summary>Processor time the whole process has used so far, every thread counted.</summary>
    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    public static ISceneBuilder BenchScene(CommandLineOptions options)
    {
        if (options.Scene != StartScene.Game || DevScenes.For(options) is not null)
        {
            return Platforms.FirstScene(options);
        }
        if (options.Fly)
        {
            return Platforms.FirstScene(options with { Scene = StartScene.City });
        }
        return new Game.World.GameScene(Platforms.GameSceneOptions(options) with { StartOnFoot = true });
    }

    public int Run(CommandLineOptions options)
    {
        var seconds = options.BenchSeconds ?? 10;
        TimedPlatform? timed = null;
        using var session = GameSession.Open(options, new StopwatchClock(),
            () => timed = new TimedPlatform(Platforms.Create(options, uncapped: true)));
        var app = session.App;
        var scene = BenchScene(options);
        app.LoadScene(scene);
        List<EngineSystem> route = scene is Game.World.GameScene ? AddPlayedRoute(app, seconds) : [];
        var stats = new BenchStatistics();
        var draws = new List<double>();
        var characters = new List<double>();
        var activeRigs = new List<double>();
        var cars = new List<double>();
        var physicsCars = new List<double>();
        var visibleCharacters = new List<double>();
        Game.Population.CharactersManager? manager = null;
        var triangles = new List<double>();
        var comparison = options.CompareEffects ? new EffectsComparison() : null;
        var renderSettings = app.GetSystem<Engine.Rendering.RenderWorld>().Settings;
        var total = Stopwatch.StartNew();
        var frame = 0;
        // With --population compare (or --traffic compare) the same run follows with the city emptied of its people
        // (or its traffic), measured apart.
        var emptied = options.ComparePopulation ? options with { Pedestrians = 0, Zombies = 0 }
            : options.CompareTraffic ? options with { Traffic = 0 }
            : null;
        BenchStatistics? empty = emptied is not null ? new BenchStatistics() : null;
        var measuringEmpty = false;
        // Processor time over the measured frames of each phase: a busy machine stretches the wall clock of a frame
        // (the process waits for a core), but not the work it did, so the two phases compare fairly by it.
        var phaseCpuStart = TimeSpan.Zero;
        var phaseFrames = 0;
        (TimeSpan Cpu, int Frames) withCpu = default, emptyCpu = default;
        while (app.IsRunning)
        {
            // Timed only after the warm-up: a start slower than the whole run would otherwise measure nothing.
            if (frame >= WarmupFrames && total.Elapsed.TotalSeconds >= seconds)
            {
                if (!measuringEmpty)
                {
                    withCpu = (ProcessorTime() - phaseCpuStart, phaseFrames);
                }
                else
                {
                    emptyCpu = (ProcessorTime() - phaseCpuStart, phaseFrames);
                }
                if (empty is not null && !measuringEmpty)
                {
                    measuringEmpty = true;
                    var previous = app.ActiveScene;
                    foreach (var system in route)
                    {
                        app.RemoveSystem(system);
                    }
                    route = [];
                    var second = BenchScene(emptied!);
                    app.LoadScene(second);
                    // The load happens at the end of the next frame; the new scene's route is added once it is there.
                    app.RunFrame();
                    if (second is Game.World.GameScene && !ReferenceEquals(app.ActiveScene, previous))
                    {
                        route = AddPlayedRoute(app, seconds);
                    }
                    manager = null;
                    frame = 0;
                    total.Restart();
                    continue;
                }
                app.Quit();
            }
            if (comparison is not null)
            {
                renderSettings.EffectsOverride = comparison.Next();
            }
            var start = Stopwatch.GetTimestamp();
            var cpuStart = Environment.CpuUsage.TotalTime;
            app.RunFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var cpuMs = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds;
            if (++frame == WarmupFrames)
            {
                phaseCpuStart = ProcessorTime();
                phaseFrames = 0;
                // The measured time starts after the warm-up, so a slow start (mesh upload, a busy machine)
                // never leaves the run without a measured frame.
                total.Restart();
            }
            if (frame > WarmupFrames && app.IsRunning)
            {
                phaseFrames++;
            }
            if (frame > WarmupFrames && app.IsRunning && measuringEmpty)
            {
                empty!.Add(ms, timed?.LastRenderMilliseconds ?? 0);
                continue;
            }
            if (frame > WarmupFrames && app.IsRunning)
            {
                comparison?.Add(ms, cpuMs);
                if (comparison is { CurrentIsAll: false })
                {
                    // The main figures stay those of the full look; the other frames only feed the comparison.
                    continue;
                }
                stats.Add(ms, timed?.LastRenderMilliseconds ?? 0);
                manager ??= app.ActiveScene?.FindObjectOfType<Game.Population.CharactersManager>();
                if (manager is not null)
                {
                    characters.Add(manager.Characters.Count);
                    activeRigs.Add(manager.ActiveCharacterCount);
                    visibleCharacters.Add(manager.VisibleCharacterCount);
                }
                var carCount = Game.Vehicles.CarAI_RCC.ActiveCarCount + Game.Vehicles.CarAI_RCC.SimpleCarCount;
                if (carCount > 0)
                {
                    cars.Add(carCount);
                    physicsCars.Add(Game.Vehicles.CarAI_RCC.ActiveCarCount);
                }
                if (timed?.Inner is Engine.Raylib.RaylibPlatform desktop)
                {
                    draws.Add(desktop.Renderer.DrawCalls);
                    triangles.Add(desktop.Renderer.Triangles);
                }
            }
        }
        var extra = new List<KeyValuePair<string, string>>();
        if (draws.Count > 0)
        {
            extra.Add(new("draws", BenchStatistics.Quantile(draws, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("triangles", BenchStatistics.Quantile(triangles, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("shadow_draws", ((Engine.Raylib.RaylibPlatform)timed!.Inner).Renderer.ShadowDraws.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        if (characters.Count > 0)
        {
            extra.Add(new("characters", BenchStatistics.Quantile(characters, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("active_rigs", BenchStatistics.Quantile(activeRigs, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("visible_characters", BenchStatistics.Quantile(visibleCharacters, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        }
        if (comparison is not null)
        {
            extra.AddRange(comparison.Summary());
        }
        if (empty is not null && empty.Count > 0 && stats.Count > 0)
        {
            var withPeople = stats.Median;
            var without = empty.Median;
            var (emptyKey, ratioKey) = options.CompareTraffic ? ("notraffic_median_ms", "traffic_ratio") : ("empty_median_ms", "population_ratio");
            extra.Add(new(emptyKey, without.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new(ratioKey, (without > 0 ? withPeople / without : 0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            var quietWith = stats.LowerQuartile;
            var quietWithout = empty.LowerQuartile;
            extra.Add(new(options.CompareTraffic ? "traffic_p25_ratio" : "population_p25_ratio",
                (quietWithout > 0 ? quietWith / quietWithout : 0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("p25_ms", quietWith.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new(options.CompareTraffic ? "notraffic_p25_ms" : "empty_p25_ms", quietWithout.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            if (withCpu.Frames > 0 && emptyCpu.Frames > 0)
            {
                var cpuWith = withCpu.Cpu.TotalMilliseconds / withCpu.Frames;
                var cpuWithout = emptyCpu.Cpu.TotalMilliseconds / emptyCpu.Frames;
                var prefix = options.CompareTraffic ? "traffic" : "population";
                extra.Add(new("cpu_ms", cpuWith.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
                extra.Add(new(options.CompareTraffic ? "notraffic_cpu_ms" : "empty_cpu_ms", cpuWithout.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
                extra.Add(new($"{prefix}_cpu_ratio", (cpuWithout > 0 ? cpuWith / cpuWithout : 0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        if (cars.Count > 0)
        {
            extra.Add(new("cars", BenchStatistics.Quantile(cars, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("physics_cars", BenchStatistics.Quantile(physicsCars, 0.5).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        }
        Console.Out.WriteLine(stats.Summary(extra));
        Console.Out.Flush();
        return 0;
    }
}
