using Vellmoor.Engine.Core;
using Vellmoor.Game.Dev;

namespace Vellmoor;

/// <summary>Development scenes picked by flags that only count together with <c>--dev</c>.</summary>
public static class DevScenes
{
    /// <summary>The development scene the options ask for, or null for the game's own first scene.</summary>
    public static ISceneBuilder? For(CommandLineOptions options)
    {
        if (!options.Dev)
        {
            return null;
        }
        if (options.Raw.ContainsKey("--characters"))
        {
            return options.Raw.ContainsKey("--tumble") ? new CharacterTumbleScene() : new CharactersShowcaseScene();
        }
        return null;
    }
}
