using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// A character's level of detail: its ragdoll wakes while an activation trigger that matters overlaps it (an
/// ownerless one, a stumbling or flying body, a prop in motion, a car or the player) and sleeps again once none does
/// and the character stands still (the character's own guards decide the rest).
/// </summary>
public sealed class CharacterLodObject : LodObject
{
    public CharacterBase? characterBase;

    public bool IsZombie => characterBase is { characterType: CharacterTypes.Zombie };

    public bool PuppetActiveAndOffBalance => characterBase is { IsPuppetActive: true } c
                                             && (!c.HasBalance || c.balanceBehaviour is { State: not BalanceState.Balanced });

    protected override void OnTriggerEnter(Collider other)
    {
        if (TriggerOf(other) is { } trigger && Wakes(trigger))
        {
            AddToActivationTriggers(trigger);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // A neighbour already overlapping that starts to tumble wakes this one too.
        if (TriggerOf(other) is { } trigger && !activationTriggersEntered.Contains(trigger) && Wakes(trigger))
        {
            AddToActivationTriggers(trigger);
        }
    }

    private static bool Wakes(ActivationTrigger trigger) => trigger.lodObject switch
    {
        null => true,
        CharacterLodObject character => character.PuppetActiveAndOffBalance,
        DynamicLodObject prop => prop.RigidbodyIsAwake,
        _ => true,
    };

    protected override bool StillQualifies(ActivationTrigger trigger) => trigger.lodObject is not { } owner || (owner.IsActiveAndEnabled && owner switch
    {
        CharacterLodObject character => character.PuppetActiveAndOffBalance,
        DynamicLodObject prop => prop.RigidbodyIsAwake || !prop.Simple,
        _ => true,
    });

    protected override void Update()
    {
        PruneActivationTriggers();
        if (characterBase is { IsAlive: true } character)
        {
            character.TrySetSimple(activationTriggersEntered.Count == 0);
        }
    }
}
