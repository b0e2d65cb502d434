using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Player;

/// <summary>
/// The player on a flat street on the headless host: the game's services set up as the game controller does, the
/// time and input snapshots refreshed first thing each frame, the player spawned from the shipped template.
/// </summary>
internal sealed class PlayerScenes : IDisposable
{
    private static readonly Lazy<SceneObject> Template = new(() =>
        PlayerTemplate.Create(new CharacterFactory(CharacterCatalogue.BuiltIn), 0, PlayerTuning.Default, sounds: null));

    private readonly CoreFixture core = new();

    public PlayerScenes(Action<Scene>? build = null, Vector3? at = null, bool devBuild = false)
    {
        var store = new KeyValueStore();
        Layers.Init();
        PlayerPersistentData.Init(store);
        UserPreferences.Init(store);
        InputHelper.Init();
        MobileDrag.Init();
        CharacterServices.Init();
        Grenade.Init();
        Host = CoreFixture.Host(scene =>
        {
            CharacterScenes.Ground();
            scene.Application.CreateObject("Snapshots").AddComponent<SnapshotDriver>();
            build?.Invoke(scene);
            Player = PlayerSpawner.Spawn(scene.Application, Template.Value, at ?? Vector3.Zero, Quaternion.Identity, seated: false, null);
        }, new GameHostOptions { Store = store, IsDevBuild = devBuild });
        // Settle: the ragdoll stands, the first physics steps find the ground.
        Host.RunFor(0.5f);
    }

    public GameHost Host { get; }

    public PlayerController Player { get; private set; } = null!;

    public PlayerMovementController Movement => Player.playerMovementController!;

    public Vector3 Position => Player.Transform.Position;

    public Engine.Logging.MemoryLogSink Log => core.LogSink;

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, string layer = "Default", bool trigger = false, string tag = "Untagged")
    {
        var box = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer), Tag = tag };
        box.Transform.Position = centre;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    public void Dispose()
    {
        Host.Dispose();
        CharacterServices.Init();
        InputHelper.Init();
        MobileDrag.Init();
        core.Dispose();
    }
}
