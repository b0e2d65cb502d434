using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;

namespace Vellmoor.Benchmarks.Player;

/// <summary>
/// One whole frame on the headless host of a flat street with the player running across it (movement, camera with
/// its wall test, animation, proximity detector, the gun in hand but idle, the ragdoll's eleven bodies), against the
/// same street without the player: the difference is what the player costs a frame.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 20)]
[MemoryDiagnoser]
[MedianColumn]
public class PlayerFrameBenchmarks
{
    private static readonly Lazy<SceneObject> Template = new(() =>
        PlayerTemplate.Create(new CharacterFactory(CharacterCatalogue.BuiltIn), 0, PlayerTuning.Default, sounds: null));

    private GameHost host = null!;

    [Params(false, true)]
    public bool WithPlayer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GlobalHub.Init();
        TimeHelper.Init();
        InputHelper.Init();
        MobileDrag.Init();
        var store = new KeyValueStore();
        _ = BenchLayers.NameToLayer("Ground");
        PlayerPersistentData.Init(store);
        UserPreferences.Init(store);
        host = new GameHost(new Street(WithPlayer), new GameHostOptions { Store = store });
        host.Platform.KeyDown(Key.W);
        for (var i = 0; i < 60; i++)
        {
            host.RunFrames(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrames(1);

    private sealed class Street(bool withPlayer) : ISceneBuilder
    {
        public string Name => "Player bench";

        public void Build(Scene scene)
        {
            var ground = new SceneObject("Street") { Layer = LayerMask.NameToLayer("Ground") };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            scene.Application.CreateObject("Snapshots").AddComponent<Snapshots>();
            if (!withPlayer)
            {
                return;
            }
            var player = PlayerSpawner.Spawn(scene.Application, Template.Value, Vector3.Zero, Quaternion.Identity, seated: false, null);
            PlayerPersistentData.PlayerAmmo = 30;
            player.Invoke(() => player.EquipProp(Game.Economy.PropType.MP40), 0.1f);
        }
    }

    [ExecutionOrder(-100)]
    private sealed class Snapshots : Component
    {
        protected internal override void Update()
        {
            TimeHelper.Update();
            InputHelper.Refresh(App);
            MobileDrag.Refresh(App);
        }
    }
}
