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
    /// The scene the game starts in: a development scene the options ask for, else the city, or the first test
    /// scene with <c>--scene first</c> (<c>--scene effects</c>: the same with post effects and particles on).
    /// </summary>
    public static ISceneBuilder FirstScene(CommandLineOptions options) => DevScenes.For(options) ?? options.Scene switch
    {
        StartScene.First => new Game.Dev.FirstScene(),
        StartScene.Effects => new Game.Dev.FirstScene { Effects = true },
        _ => new Game.World.City.CityScene(new Game.World.City.CitySceneOptions
        {
            StartPose = options.CameraPose,
            BenchLapSeconds = (float?)options.BenchSeconds,
            Population = new Game.World.CityPopulationOptions { Pedestrians = options.Pedestrians, Zombies = options.Zombies },
        }),
    };
}
