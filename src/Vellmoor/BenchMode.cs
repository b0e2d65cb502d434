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

    /// <summary>
    /// The game as played (past the menu and the tutorial, on foot), or with <c>--fly</c>, another <c>--scene</c> or a
    /// development scene, that scene (the game's own <c>--fly</c> is the camera flight over the bare city).
    /// </summary>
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

    /// <summary>
    /// A reference run that follows the first in the same process: the options it runs with and the prefix of
    /// its figures (<c>empty_median_ms=</c>, …) and of their ratios to the first run's (<c>population_ratio=</c>, …).
    /// </summary>
    private sealed record Reference(CommandLineOptions Options, string Prefix, string RatioPrefix)
    {
        public BenchStatistics Stats { get; } = new();

        public (TimeSpan Cpu, int Frames) Processor { get; set; }
    }

    /// <summary>
    /// The references the options ask for, in the order they run: the city without its people, without its
    /// traffic, and the bare flight with neither (the played game's yardstick).
    /// </summary>
    private static List<Reference> References(CommandLineOptions options)
    {
        var references = new List<Reference>();
        if (options.ComparePopulation)
        {
            references.Add(new(options with { Pedestrians = 0, Zombies = 0, ComparePopulation = false }, "empty", "population"));
        }
        if (options.CompareTraffic)
        {
            references.Add(new(options with { Traffic = 0, CompareTraffic = false }, "notraffic", "traffic"));
        }
        if (options.CompareFly)
        {
            references.Add(new(options with { Fly = true, Pedestrians = 0, Zombies = 0, Traffic = 0, CompareFly = false }, "fly", "fly"));
        }
        return references;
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
        var shadowDraws = new List<double>();
        // The played run's frames on foot and at the wheel, apart: the walk's figure is the on-foot one.
        var footFrames = new List<double>();
        var carFrames = new List<double>();
        var comparison = options.CompareEffects ? new EffectsComparison() : null;
        var renderSettings = app.GetSystem<Engine.Rendering.RenderWorld>().Settings;
        var total = Stopwatch.StartNew();
        var frame = 0;
        // With a compare the same run follows with the city emptied of its people, of its traffic, or as the bare
        // flight, each measured apart.
        var references = References(options);
        var phase = 0;
        Reference? measuring = null;
        // Processor time over the measured frames of each phase: a busy machine stretches the wall clock of a frame
        // (the process waits for a core), but not the work it did, so the phases compare fairly by it.
        var phaseCpuStart = TimeSpan.Zero;
        var phaseFrames = 0;
        (TimeSpan Cpu, int Frames) withCpu = default;
        while (app.IsRunning)
        {
            // Timed only after the warm-up: a start slower than the whole run would otherwise measure nothing.
            if (frame >= WarmupFrames && total.Elapsed.TotalSeconds >= seconds)
            {
                var processor = (ProcessorTime() - phaseCpuStart, phaseFrames);
                if (measuring is null)
                {
                    withCpu = processor;
                }
                else
                {
                    measuring.Processor = processor;
                }
                if (phase < references.Count)
                {
                    measuring = references[phase++];
                    var previous = app.ActiveScene;
                    foreach (var system in route)
                    {
                        app.RemoveSystem(system);
                    }
                    route = [];
                    var next = BenchScene(measuring.Options);
                    app.LoadScene(next);
                    // The load happens at the end of the next frame; the new scene's route is added once it is there.
                    app.RunFrame();
                    if (next is Game.World.GameScene && !ReferenceEquals(app.ActiveScene, previous))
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
            if (frame <= WarmupFrames || !app.IsRunning)
            {
                continue;
            }
            phaseFrames++;
            if (measuring is not null)
            {
                measuring.Stats.Add(ms, timed?.LastRenderMilliseconds ?? 0);
                continue;
            }
            comparison?.Add(ms, cpuMs);
            if (comparison is { CurrentIsAll: false })
            {
                // The main figures stay those of the full look; the other frames only feed the comparison.
                continue;
            }
            stats.Add(ms, timed?.LastRenderMilliseconds ?? 0);
            if (route.OfType<Game.Dev.PlayedBenchDrive>().FirstOrDefault() is { } drive)
            {
                (drive.Driving ? carFrames : footFrames).Add(ms);
            }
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
                shadowDraws.Add(desktop.Renderer.ShadowDraws);
            }
        }
        var extra = new List<KeyValuePair<string, string>>();
        if (draws.Count > 0)
        {
            extra.Add(new("draws", Whole(BenchStatistics.Quantile(draws, 0.5))));
            extra.Add(new("triangles", Whole(BenchStatistics.Quantile(triangles, 0.5))));
            // The shadow cascades are redrawn every second or third frame, so the mean says what a frame pays.
            extra.Add(new("shadow_draws", Whole(shadowDraws.Average())));
        }
        if (characters.Count > 0)
        {
            extra.Add(new("characters", Whole(BenchStatistics.Quantile(characters, 0.5))));
            extra.Add(new("active_rigs", Whole(BenchStatistics.Quantile(activeRigs, 0.5))));
            extra.Add(new("visible_characters", Whole(BenchStatistics.Quantile(visibleCharacters, 0.5))));
        }
        if (footFrames.Count > 0)
        {
            extra.Add(new("foot_median_ms", Hundredths(BenchStatistics.Quantile(footFrames, 0.5))));
            extra.Add(new("foot_frames", Whole(footFrames.Count)));
        }
        if (carFrames.Count > 0)
        {
            extra.Add(new("car_median_ms", Hundredths(BenchStatistics.Quantile(carFrames, 0.5))));
        }
        if (comparison is not null)
        {
            extra.AddRange(comparison.Summary());
        }
        var cpuAdded = false;
        foreach (var reference in references)
        {
            var other = reference.Stats;
            if (other.Count == 0 || stats.Count == 0)
            {
                continue;
            }
            extra.Add(new($"{reference.Prefix}_median_ms", Hundredths(other.Median)));
            extra.Add(new($"{reference.RatioPrefix}_ratio", Hundredths(Ratio(stats.Median, other.Median))));
            if (footFrames.Count > 0 && reference.Prefix == "fly")
            {
                extra.Add(new("foot_fly_ratio", Hundredths(Ratio(BenchStatistics.Quantile(footFrames, 0.5), other.Median))));
            }
            extra.Add(new($"{reference.Prefix}_p95_ms", Hundredths(other.Percentile95)));
            extra.Add(new($"{reference.RatioPrefix}_p25_ratio", Hundredths(Ratio(stats.LowerQuartile, other.LowerQuartile))));
            if (!extra.Any(e => e.Key == "p25_ms"))
            {
                extra.Add(new("p25_ms", Hundredths(stats.LowerQuartile)));
            }
            extra.Add(new($"{reference.Prefix}_p25_ms", Hundredths(other.LowerQuartile)));
            if (withCpu.Frames > 0 && reference.Processor.Frames > 0)
            {
                var cpuWith = withCpu.Cpu.TotalMilliseconds / withCpu.Frames;
                var cpuWithout = reference.Processor.Cpu.TotalMilliseconds / reference.Processor.Frames;
                if (!cpuAdded)
                {
                    extra.Add(new("cpu_ms", Hundredths(cpuWith)));
                    cpuAdded = true;
                }
                extra.Add(new($"{reference.Prefix}_cpu_ms", Hundredths(cpuWithout)));
                extra.Add(new($"{reference.RatioPrefix}_cpu_ratio", Hundredths(Ratio(cpuWith, cpuWithout))));
            }
        }
        if (cars.Count > 0)
        {
            extra.Add(new("cars", Whole(BenchStatistics.Quantile(cars, 0.5))));
            extra.Add(new("physics_cars", Whole(BenchStatistics.Quantile(physicsCars, 0.5))));
        }
        Console.Out.WriteLine(stats.Summary(extra));
        Console.Out.Flush();
        return 0;
    }

    private static double Ratio(double value, double reference) => reference > 0 ? value / reference : 0;

    private static string Whole(double value) => value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    private static string Hundredths(double value) => value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
