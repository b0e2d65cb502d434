using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Population;

/// <summary>
/// The collisions the population needs: activation triggers meet only each other (they wake bodies, they touch
/// nothing); a character's capsule keeps to the ground, props, cars and other capsules but lets ragdoll limbs pass,
/// so a tumbling body strikes the ragdolls of the people it wakes instead of their capsules.
/// </summary>
public static class PopulationLayers
{
    public static void Setup(PhysicsWorld physics)
    {
        var trigger = Layers.ActivationTrigger;
        if (trigger >= 0)
        {
            for (var layer = 0; layer < LayerMask.LayerCount; layer++)
            {
                physics.IgnoreLayerCollision(trigger, layer, layer != trigger);
            }
        }
        if (Layers.CharacterController >= 0 && Layers.Ragdoll >= 0)
        {
            physics.IgnoreLayerCollision(Layers.CharacterController, Layers.Ragdoll);
        }
    }
}
