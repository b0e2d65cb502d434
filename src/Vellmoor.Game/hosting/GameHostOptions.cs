using Vellmoor.Engine.Hosting;

namespace Vellmoor.Game.Hosting;

/// <summary>How <see cref="GameHost"/> runs the game; the engine host's options, under the game's name.</summary>
public sealed class GameHostOptions : HeadlessHostOptions
{
}
