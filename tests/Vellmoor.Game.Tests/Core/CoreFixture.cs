using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;

namespace Vellmoor.Game.Tests.Core;

/// <summary>
/// Resets the game's static services and captures the log for one test; disposing puts the log back. Scenes
/// are built with <see cref="Host"/>.
/// </summary>
public sealed class CoreFixture : IDisposable
{
    public CoreFixture()
    {
        GlobalHub.Init();
        MessageHubs.Init();
        TimeHelper.Init();
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: false));
        Log.AddSink(LogSink);
    }

    public MemoryLogSink LogSink { get; } = new();

    public static GameHost Host(Action<Scene> build, GameHostOptions? options = null) =>
        new(new LambdaScene(build), options);

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GlobalHub.Init();
        MessageHubs.Init();
    }

    private sealed class LambdaScene(Action<Scene> build) : ISceneBuilder
    {
        public string Name => "CoreTest";

        public void Build(Scene scene) => build(scene);
    }
}
