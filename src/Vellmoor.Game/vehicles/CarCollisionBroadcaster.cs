using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Reports a character hit by a car the player drives (<see cref="Messages.CarCollidedWithCharacter"/>, for slow
/// motion). Traffic cars with their driver on never report, nor does a car whose engine is off or that nobody controls.
/// </summary>
public sealed class CarCollisionBroadcaster : Component
{
    public VehicleController? carController;
    public CarAI_RCC? carAi;

    protected override void Awake()
    {
        carController ??= GetComponent<VehicleController>();
        carAi ??= GetComponent<CarAI_RCC>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (carAi is { IsActiveAndEnabled: true })
        {
            return;
        }
        if (carController is not { EngineRunning: true, CanControl: true })
        {
            return;
        }
        if (CharacterHit(collision.Collider) is { } character)
        {
            GlobalHub.Post<CharacterBase>(Messages.CarCollidedWithCharacter, character);
        }
    }

    /// <summary>
    /// The character a struck collider belongs to: only the characters' own layers count, and the search goes up from
    /// the collider; only a character's limb, whose root is the character's own, is looked for from its root down (the
    /// city's colliders share one root, but none of them is on a character's layer).
    /// </summary>
    public static CharacterBase? CharacterHit(Collider collider)
    {
        var layer = collider.SceneObject.Layer;
        if (layer != Layers.CharacterController && layer != Layers.Ragdoll)
        {
            return null;
        }
        // A limb of the ragdoll hangs under the rig beside the character's body, not under it: characters are top-level
        // objects, so the struck object's root holds the character.
        return collider.GetComponentInParent<CharacterBase>(includeInactive: true)
               ?? collider.Transform.Root.SceneObject.GetComponentInChildren<CharacterBase>(includeInactive: true);
    }
}
