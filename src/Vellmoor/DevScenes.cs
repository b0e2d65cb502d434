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
        // The real game, past the menu and the tutorial: on foot at once, the game controller and the states in charge.
        DevScene.Play => new Game.World.GameScene(Platforms.GameSceneOptions(options) with { StartOnFoot = true }),
        DevScene.RenderModels => new ModelRenderScene(),
        _ => null,
    };
}
