using Vellmoor.Engine.Core;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.World;

namespace Vellmoor.Game.Tests.Boot;

/// <summary>
/// The game scene on the headless host (no meshes), with the static services reset first, a store the test may
/// fill before the scene starts, and the parts the scene does not build yet (player, car) handed in as fakes.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly CoreFixture core = new();

    public GameFixture(Action<KeyValueStore>? fill = null, FakePlayer? player = null, FakeCar? car = null,
        string? storePath = null, float menuMoveSeconds = 0.5f, bool devBuild = false, bool startOnFoot = false,
        Func<GameSceneOptions, GameSceneOptions>? sceneOptions = null, bool mobile = false, string? dataFolder = null)
    {
        GameController.ResetStatics();
        CursorController.ResetStatics();
        AdController.Reset();
        AnalyticsManager.Reset();
        InputHelper.Init();
        Store = storePath is null ? new KeyValueStore() : KeyValueStore.Open(storePath);
        fill?.Invoke(Store);
        Player = player;
        Car = car;
        var options = new GameSceneOptions
        {
            BuildMeshes = false,
            MenuCameraMoveSeconds = menuMoveSeconds,
            StartOnFoot = startOnFoot,
            // Missions expire on the local clock; tests never read the machine's.
            LocalClock = new Missions.ManualLocalClock(Missions.MissionFixture.Noon),
            // The highest preset, as authored: the first-start quality detection has tests of its own.
            QualityPreset = 5,
        };
        var scene = new GameScene(sceneOptions?.Invoke(options) ?? options);
        scene.Built += (_, controller, states) =>
        {
            // The scene's own player (when it has one) stays unless the test brings a fake one.
            if (player is not null || controller.playerController is null)
            {
                controller.playerController = player;
                states.playerController = player;
            }
            // The scene's own player car stays unless the test brings a fake one.
            if (car is not null)
            {
                controller.carControl = car;
                states.carControl = car;
            }
        };
        Host = new GameHost(scene, new GameHostOptions { Store = Store, IsDevBuild = devBuild, ForceMobile = mobile, DataFolder = dataFolder });
        Host.RunFrames(1);
    }

    public KeyValueStore Store { get; }

    public GameHost Host { get; }

    public FakePlayer? Player { get; }

    public FakeCar? Car { get; }

    public Vellmoor.Engine.Logging.MemoryLogSink Log => core.LogSink;

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("No game controller.");

    public StatesController States => Controller.statesController!;

    public (string Game, string Ui) Pair =>
        (States.CurrentGameState?.GetType().Name ?? "none", States.CurrentUiState?.GetType().Name ?? "none");

    public T Find<T>() where T : class =>
        Host.Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>Presses start with the tutorial already done and runs until on-foot play has begun.</summary>
    public void StartPlaying()
    {
        PersistentData.FtueCompleted.CurrentValue = true;
        Vellmoor.Game.Core.Messaging.GlobalHub.Post(Vellmoor.Game.Core.Messaging.Messages.StartGameRequested);
        Host.RunUntil(() => Pair == ("OnFootState", "OnFootUiState"), 5f, () => Pair.ToString());
    }

    public void Dispose()
    {
        Host.Dispose();
        core.Dispose();
    }
}
