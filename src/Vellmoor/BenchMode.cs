using System.Diagnostics;
using Vellmoor.Engine.Core;

namespace Vellmoor;

/// <summary>
/// Runs the first scene on the real clock for <c>--bench</c> seconds, uncapped, and prints one line of frame-time
/// statistics (whole frame, simulation = frame minus drawing, drawing) to standard output. A shortened warm-up run of
/// the same scene goes first, unmeasured, and the scene is then built afresh: the code a run goes through is compiled
/// in stages while it runs, so without it the first seconds (and the first run of a compare) would pay for that. The
/// first frames of every run, which upload meshes, are left out too. With a window, the median draw calls and triangles of a
/// frame follow as <c>draws=</c> and <c>triangles=</c>. With <c>--effects compare</c> the frames take turns
/// through the effect sets of <see cref="EffectsComparison"/>; the main figures are those of the frames with
/// every effect on, and the comparison's medians follow.
/// </summary>
public sealed class BenchMode : IRunMode
{
    private const int WarmupFrames = 10;

    /// <summary>Seconds of the unmeasured warm-up run before a bench of <paramref name="seconds"/>.</summary>
    public static double WarmupSeconds(double seconds) => Math.Clamp(seconds / 3, 1, 10);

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
    /// One scene's run within a bench: the options it runs with, how long, and what its frames give. The main run has
    /// no prefix; a reference that follows it in the same process gives its figures under its prefix
    /// (<c>empty_median_ms=</c>, …) and their ratios to the main run's under its ratio prefix (<c>population_ratio=</c>, …);
    /// the warm-up is not measured.
    /// </summary>
    private sealed class Phase(CommandLineOptions options, double seconds, string? prefix = null, string? ratioPrefix = null, bool measured = true)
    {
        public CommandLineOptions Options { get; } = options;

        public double Seconds { get; } = seconds;

        public string? Prefix { get; } = prefix;

        public string? RatioPrefix { get; } = ratioPrefix;

        public bool Measured { get; } = measured;

        public BenchStatistics Stats { get; } = new();

        public List<double> Draws { get; } = [];

        public List<double> ShadowDraws { get; } = [];

        public List<double> Triangles { get; } = [];

        /// <summary>Processor time of the measured frames: the whole process's and the main thread's.</summary>
        public (TimeSpan Cpu, TimeSpan Main, int Frames) Processor { get; set; }
    }

    /// <summary>
    /// The runs the options ask for, in order: the warm-up, the main run, then the references: the city without its
    /// people, without its traffic, and the bare flight with neither (the played game's yardstick).
    /// </summary>
    private static List<Phase> Phases(CommandLineOptions options, double seconds)
    {
        var phases = new List<Phase>
        {
            new(options, WarmupSeconds(seconds), measured: false),
            new(options, seconds),
        };
        if (options.ComparePopulation)
        {
            phases.Add(new(options with { Pedestrians = 0, Zombies = 0, ComparePopulation = false }, seconds, "empty", "population"));
        }
        if (options.CompareTraffic)
        {
            phases.Add(new(options with { Traffic = 0, CompareTraffic = false }, seconds, "notraffic", "traffic"));
        }
        if (options.CompareFly)
        {
            phases.Add(new(options with { Fly = true, Pedestrians = 0, Zombies = 0, Traffic = 0, CompareFly = false }, seconds, "fly", "fly"));
        }
        return phases;
    }

    public int Run(CommandLineOptions options)
    {
        var seconds = options.BenchSeconds ?? 10;
        TimedPlatform? timed = null;
        using var session = GameSession.Open(options, new StopwatchClock(),
            () => timed = new TimedPlatform(Platforms.Create(options, uncapped: true)));
        var app = session.App;
        var loadAtStart = MachineLoad();
        var phases = Phases(options, seconds);
        var index = 0;
        var phase = phases[0];
        var scene = BenchScene(phase.Options);
        app.LoadScene(scene);
        List<EngineSystem> route = scene is Game.World.GameScene ? AddPlayedRoute(app, phase.Seconds) : [];
        var main = phases[1];
        var characters = new List<double>();
        var activeRigs = new List<double>();
        var cars = new List<double>();
        var physicsCars = new List<double>();
        var visibleCharacters = new List<double>();
        Game.Population.CharactersManager? manager = null;
        // The played run's frames on foot and at the wheel, apart: the walk's figure is the on-foot one.
        var footFrames = new List<double>();
        var carFrames = new List<double>();
        var comparison = options.CompareEffects ? new EffectsComparison() : null;
        var renderSettings = app.GetSystem<Engine.Rendering.RenderWorld>().Settings;
        var total = Stopwatch.StartNew();
        var frame = 0;
        // Processor time over the measured frames of each run: a busy machine stretches the wall clock of a frame
        // (the process waits for a core), but not the work it did, so the runs compare fairly by it.
        var phaseCpuStart = TimeSpan.Zero;
        var phaseMainStart = TimeSpan.Zero;
        var phaseFrames = 0;
        while (app.IsRunning)
        {
            // Timed only after the warm-up frames: a start slower than the whole run would otherwise measure nothing.
            if (frame >= WarmupFrames && total.Elapsed.TotalSeconds >= phase.Seconds)
            {
                phase.Processor = (ProcessorTime() - phaseCpuStart, ThreadProcessorTime.Now() - phaseMainStart, phaseFrames);
                if (++index < phases.Count)
                {
                    phase = phases[index];
                    var previous = app.ActiveScene;
                    foreach (var system in route)
                    {
                        app.RemoveSystem(system);
                    }
                    route = [];
                    var next = BenchScene(phase.Options);
                    app.LoadScene(next);
                    // The load happens at the end of the next frame; the new scene's route is added once it is there.
                    app.RunFrame();
                    if (next is Game.World.GameScene && !ReferenceEquals(app.ActiveScene, previous))
                    {
                        route = AddPlayedRoute(app, phase.Seconds);
                    }
                    manager = null;
                    frame = 0;
                    total.Restart();
                    continue;
                }
                app.Quit();
            }
            if (comparison is not null && phase == main)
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
                phaseMainStart = ThreadProcessorTime.Now();
                phaseFrames = 0;
                // The measured time starts after the warm-up frames, so a slow start (mesh upload, a busy machine)
                // never leaves the run without a measured frame.
                total.Restart();
            }
            if (frame <= WarmupFrames || !app.IsRunning || !phase.Measured)
            {
                continue;
            }
            phaseFrames++;
            if (phase == main)
            {
                comparison?.Add(ms, cpuMs);
                if (comparison is { CurrentIsAll: false })
                {
                    // The main figures stay those of the full look; the other frames only feed the comparison.
                    continue;
                }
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
            }
            phase.Stats.Add(ms, timed?.LastRenderMilliseconds ?? 0);
            if (timed?.Inner is Engine.Raylib.RaylibPlatform window)
            {
                phase.Draws.Add(window.Renderer.DrawCalls);
                phase.ShadowDraws.Add(window.Renderer.ShadowDraws);
                phase.Triangles.Add(window.Renderer.Triangles);
            }
        }
        var extra = new List<KeyValuePair<string, string>>();
        if (main.Draws.Count > 0)
        {
            extra.Add(new("draws", Whole(BenchStatistics.Quantile(main.Draws, 0.5))));
            extra.Add(new("triangles", Whole(BenchStatistics.Quantile(main.Triangles, 0.5))));
            // The shadow cascades are redrawn every second or third frame, so the mean says what a frame pays.
            extra.Add(new("shadow_draws", Whole(main.ShadowDraws.Average())));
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
        // Processor time per frame, every thread counted (the rasteriser's too), and the main thread's alone: steadier
        // than the wall clock when the machine is shared.
        if (main.Processor.Frames > 0)
        {
            extra.Add(new("cpu_ms", Hundredths(main.Processor.Cpu.TotalMilliseconds / main.Processor.Frames)));
            extra.Add(new("main_cpu_ms", Hundredths(main.Processor.Main.TotalMilliseconds / main.Processor.Frames)));
        }
        var stats = main.Stats;
        foreach (var reference in phases.Skip(2))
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
            if (reference.Draws.Count > 0)
            {
                extra.Add(new($"{reference.Prefix}_draws", Whole(BenchStatistics.Quantile(reference.Draws, 0.5))));
                extra.Add(new($"{reference.Prefix}_triangles", Whole(BenchStatistics.Quantile(reference.Triangles, 0.5))));
                extra.Add(new($"{reference.Prefix}_shadow_draws", Whole(reference.ShadowDraws.Average())));
            }
            if (main.Processor.Frames > 0 && reference.Processor.Frames > 0)
            {
                var cpuWith = main.Processor.Cpu.TotalMilliseconds / main.Processor.Frames;
                var cpuWithout = reference.Processor.Cpu.TotalMilliseconds / reference.Processor.Frames;
                extra.Add(new($"{reference.Prefix}_cpu_ms", Hundredths(cpuWithout)));
                extra.Add(new($"{reference.Prefix}_main_cpu_ms", Hundredths(reference.Processor.Main.TotalMilliseconds / reference.Processor.Frames)));
                extra.Add(new($"{reference.RatioPrefix}_cpu_ratio", Hundredths(Ratio(cpuWith, cpuWithout))));
            }
        }
        if (cars.Count > 0)
        {
            extra.Add(new("cars", Whole(BenchStatistics.Quantile(cars, 0.5))));
            extra.Add(new("physics_cars", Whole(BenchStatistics.Quantile(physicsCars, 0.5))));
        }
        // How busy the machine was: on a shared machine every figure above moves with it.
        if (loadAtStart is { } before && MachineLoad() is { } after)
        {
            extra.Add(new("load_start", before.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            extra.Add(new("load_end", after.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        }
        Console.Out.WriteLine(stats.Summary(extra));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>The machine's load average over the last minute (runnable threads), where the system tells it.</summary>
    private static double? MachineLoad()
    {
        try
        {
            var text = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg") : null;
            var first = text?.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var load)
                ? load : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static double Ratio(double value, double reference) => reference > 0 ? value / reference : 0;

    private static string Whole(double value) => value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    private static string Hundredths(double value) => value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
