using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Hosting;

/// <summary>
/// A game scene on the engine's headless host, with the game's layers and bindings set up as the executable sets
/// them up. Tests drive it in simulated time: <see cref="HeadlessHost.RunFrames"/>, <see cref="HeadlessHost.RunFor"/>,
/// <see cref="HeadlessHost.RunUntil"/>, <see cref="HeadlessHost.Press"/>, <see cref="HeadlessHost.Hold"/>.
/// </summary>
public sealed class GameHost(ISceneBuilder scene, GameHostOptions? options = null)
    : HeadlessHost(scene, SetUp(options), InputBindings.Install)
{
    // The layer table is process-wide and read while the scene builds, so it is set up before the application exists.
    private static HeadlessHostOptions SetUp(GameHostOptions? options)
    {
        Layers.Init();
        return options ?? new GameHostOptions();
    }
}
