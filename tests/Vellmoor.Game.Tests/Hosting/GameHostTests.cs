/*
 * Builds a GameHost around a tiny scene builder and records, from inside Build, what is already
 * set up at that moment.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Hosting;

namespace Vellmoor.Game.Tests.Hosting;

[Collection("Game")]
public sealed class GameHostTests
{
    /// <summary>
    /// Turns a delegate into a scene builder, so a test can look at the engine's state while the
    /// scene is being built.
    /// </summary>
    private sealed class Probe(Action<Scene> build) : ISceneBuilder
    {
        public string Name => "Probe";

        public void Build(Scene scene) => build(scene);
    }

    [Fact]
    public void TheGamesLayersAndBindings_AreSetUpBeforeTheSceneBuilds()
    {
        // Starts at -1 so that the later check for 14 can pass only if the callback ran and found
        // the layer. Reading it after construction would not prove the order.
        var groundWhileBuilding = -1;
        Func<InputMap>? fallbackWhileBuilding = null;
        using var host = new GameHost(new Probe(scene =>
        {
            groundWhileBuilding = LayerMask.NameToLayer("Ground");
            fallbackWhileBuilding = scene.Application.GetSystem<InputSystem>().Fallback;
        }), new GameHostOptions { Seed = 5, IsDevBuild = true });
        Assert.Equal(14, groundWhileBuilding);
        Assert.NotNull(fallbackWhileBuilding);
        Assert.True(host.App.IsDevBuild);
        Assert.True(host.App.Options.IsHeadless);
    }
}
