using Vellmoor.Engine.Core;
using Vellmoor.Engine.Raylib;
using Vellmoor.Engine.Hosting;

namespace Vellmoor;

/// <summary>Makes the machine the options ask for: the raylib window or the headless stand-in.</summary>
public static class Platforms
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static IPlatform Create(CommandLineOptions options, bool uncapped, bool keepLastFrame = false)
    {
        if (options.Headless)
        {
            return new HeadlessPlatform(options.WindowWidth, options.WindowHeight);
        }
        return new RaylibPlatform(new RaylibPlatformOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            TargetFps = uncapped ? 0 : 60,
            ContentFolder = ContentFolder,
            KeepLastFrame = keepLastFrame,
        });
    }

    /// <summary>
    /// The scene the game starts in: a development scene the options ask for, else the game (boot, then the main
    /// menu), the bare city with <c>--scene city</c> or a <c>--camera</c> view, or the first test scene with
    /// <c>--scene first</c> (<c>--scene effects</c>: the same with post effects and particles on).
    /// </summary>
    public static ISceneBuilder FirstScene(CommandLineOptions options) => DevScenes.For(options) ?? options.Scene switch
    {
        StartScene.First => new Game.Dev.FirstScene(),
        StartScene.Effects => new Game.Dev.FirstScene { Effects = true },
        StartScene.Game => GameBoot(options),
        _ => CityScene(options),
    };

    /// <summary>
    /// The bare city under its view camera. A benchmark draws it at the graphics preset the played game is measured at
    /// (the highest unless <c>--quality</c> says otherwise), so the flight and the game compare like for like; a view
    /// is drawn at the city's own settings unless <c>--quality</c> is given.
    /// </summary>
    private static Game.World.City.CityScene CityScene(CommandLineOptions options)
    {
        var preset = options.QualityPreset ?? (options.BenchSeconds is not null ? 5 : null);
        var level = preset is { } index ? Game.GraphicsAudio.QualityLevels.Load(Game.GraphicsAudio.QualityLevels.DefaultPath)[index] : null;
        return new Game.World.City.CityScene(new Game.World.City.CitySceneOptions
        {
            StartPose = options.CameraPose,
            Quality = level,
            FarClipMetres = level?.RenderDistanceMetres ?? new Game.World.City.CitySceneOptions().FarClipMetres,
            BenchLapSeconds = (float?)options.BenchSeconds,
            Population = new Game.World.CityPopulationOptions { Pedestrians = options.Pedestrians, Zombies = options.Zombies },
            TrafficCount = options.Traffic,
        });
    }

    /// <summary>The game as played: the boot scene with its loading screen, which opens the game scene on the main menu.</summary>
    public static ISceneBuilder GameBoot(CommandLineOptions options)
    {
        var sceneOptions = GameSceneOptions(options);
        return new Game.World.BootScene(() => new Game.World.GameScene(sceneOptions),
            new Game.Services.LocalAnalyticsService(Engine.Storage.DataFolder.Resolve(options.DataDir), TimeProvider.System))
        {
            PrepareSounds = !options.Headless,
        };
    }

    /// <summary>How the command line assembles the game scene.</summary>
    public static Game.World.GameSceneOptions GameSceneOptions(CommandLineOptions options) => new()
    {
        BuildMeshes = !options.Headless,
        LocalNow = static () => DateTime.Now,
        LocalClock = TimeProvider.System,
        OpenUrl = BrowserLauncher.Open,
        AddPlayer = true,
        // The city's data, navigation mesh and (with a window) merged geometry build on workers while the window
        // opens and the loading screen runs.
        City = Game.World.City.CityPreparation.Start(withGeometry: !options.Headless),
        Population = new Game.World.CityPopulationOptions { Pedestrians = options.Pedestrians, Zombies = options.Zombies },
        TrafficCount = options.Traffic,
        // A benchmark measures one fixed preset (the highest unless asked), never a detection.
        QualityPreset = options.QualityPreset ?? (options.BenchSeconds is not null ? 5 : null),
    };
}
