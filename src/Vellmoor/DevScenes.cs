using Vellmoor.Engine.Core;
using Vellmoor.Game.Dev;

namespace Vellmoor;

/// <summary>Development scenes picked by flags that only count together with <c>--dev</c>.</summary>
public static class DevScenes
{
    /// <summary>The development scene the options ask for, or null for the game's own first scene.</summary>
    public static ISceneBuilder? For(CommandLineOptions options) => options.DevScene switch
    {
        DevScene.Gallery => new UiGalleryScene(),
        DevScene.Characters => new CharactersShowcaseScene(),
        DevScene.Tumble => new CharacterTumbleScene(),
        DevScene.Play => new OnFootPlayScene(new Game.World.City.CitySceneOptions
        {
            Population = new Game.World.CityPopulationOptions { Pedestrians = options.Pedestrians, Zombies = options.Zombies },
            TrafficCount = options.Traffic,
        }, benchWalk: options.BenchSeconds is not null),
        _ => null,
    };
}
