/*
 * Polls for the drop key each frame and turns a press into a camera ray, a nearby point on the
 * navigation mesh and a spawn request to the manager. A press does nothing without a live manager
 * and a main camera.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Dev;

/// <summary>In a development build, Z drops a zombie where the main camera looks (on the ground, within 200 m).</summary>
public sealed class ZombieDropKey : Component
{
    public const Key DropKey = Key.Z;

    public CharactersManager? charactersManager;

    protected override void Update()
    {
        if (!App.Input.GetKeyDown(DropKey) || charactersManager is not { IsAlive: true } manager
            || App.FindSystem<RenderWorld>()?.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.Transform.Position;
        // The ray may strike a wall or a roof, so the hit is moved to navigation mesh within 3 m
        // of it. No hit, or no mesh that near, ends in the log line.
        if (!App.GetSystem<PhysicsWorld>().Raycast(eye, camera.Transform.Forward, out var hit, 200f)
            || !App.GetSystem<NavigationSystem>().Mesh.SamplePosition(hit.Point, 3f, NavMeshAreas.AllAreas, out var ground))
        {
            Engine.Logging.Log.Info("No ground in view to drop a zombie on.");
            return;
        }
        manager.SpawnCharacterOfType(CharacterTypes.Zombie, ground.Position);
    }
}
