/*
 * Sorts whatever enters the volume by its root object, so a hit by any child collider counts for
 * the whole car or character. The checks run in order: vehicle, player, pedestrian or zombie,
 * pooled pickup, and last the general destroy. Vehicles and characters fall through to that
 * destroy after being reported, while the player and pickups return early. Questions about the
 * player go to CharacterServices.Owner; without an owner a warning is requested and no death is
 * reported.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Player;

/// <summary>
/// The volume below the city that removes whatever falls off the map: cars and characters are reported and destroyed,
/// money and ammunition go back to their pool, a falling player (or the player's car) ends the player's life. Props a
/// ragdoll can hold are left alone.
/// </summary>
public sealed class PhysicsKillTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        // A root with several colliders can enter more than once; this drops later entries once
        // its destruction is pending.
        if (!root.IsAlive || root.IsDestroyPending)
        {
            return;
        }
        if (IsVehicle(root))
        {
            GlobalHub.Post(Messages.CarFellOffTheMap);
            // The alive check comes first, so a player who is already dead is not reported again
            // and the car is not looked up.
            if (PlayerIsAlive() && IsPlayerActiveVehicle(root))
            {
                PlayerDied();
            }
        }
        if (root.CompareTag("Player"))
        {
            if (PlayerIsAlive())
            {
                PlayerDied();
            }
            // The player's object must survive its death, so it leaves before the destroy at the
            // end.
            return;
        }
        // ActiveSelf limits the report to one per character, because the root is deactivated below
        // once it has been reported.
        if (root.ActiveSelf && (root.CompareTag("Pedestrian") || root.CompareTag("Zombie")))
        {
            GlobalHub.Post(Messages.CharacterFellOffTheMap);
            if (root.GetComponentInChildren<CharacterBase>(includeInactive: true) is { } character)
            {
                GlobalHub.Post<CharacterBase>(Messages.CharacterDied, character);
            }
            else
            {
                Log.Warning($"PhysicsKillTrigger: '{root.Name}' fell off the map without a character component; no death is reported for it.");
            }
            root.SetActive(false);
        }
        if (root.CompareTag("AmmoBox") || root.CompareTag("Money"))
        {
            // Pickups are reused, so they are handed back to the pool and must not reach the
            // destroy below.
            App.Pools().Despawn(root);
            return;
        }
        // Looks at the root itself only; a RagdollProp on a child does not spare the object.
        if (root.GetComponent<RagdollProp>() is null)
        {
            App.Destroy(root);
        }
    }

    /// <summary>
    /// Without an owner the "Car" tag alone decides, so cars are still reported and removed in a
    /// scene that has no game controller.
    /// </summary>
    private static bool IsVehicle(SceneObject root) =>
        CharacterServices.Owner is { } services ? services.IsVehicle(root) : root.CompareTag("Car");

    private static bool IsPlayerActiveVehicle(SceneObject root)
    {
        if (CharacterServices.Owner is { } services)
        {
            return services.IsPlayerActiveVehicle(root);
        }
        CharacterServices.WarnMissing("PhysicsKillTrigger: nothing tells which car is the player's; a car falling off the map does not end the player's life.");
        return false;
    }

    /// <summary>
    /// False also stands for "unknown" here, which keeps both callers from reporting a death when
    /// no owner exists.
    /// </summary>
    private static bool PlayerIsAlive()
    {
        if (CharacterServices.Owner is { } services)
        {
            return services.IsPlayerAlive;
        }
        CharacterServices.WarnMissing("PhysicsKillTrigger: no game controller tells whether the player is alive; the player's fall is not reported.");
        return false;
    }

    private static void PlayerDied()
    {
        if (CharacterServices.Owner is { } services)
        {
            services.PlayerDied();
            return;
        }
        CharacterServices.WarnMissing("PhysicsKillTrigger: no game controller to report the player's death to.");
    }
}
