namespace Vellmoor.Game.Tests.Core;

/// <summary>Game tests that touch the game's static services run one at a time, apart from everything else.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
