using System.Numerics;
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
    /// <summary>Metres past the wake distance before the sensing volume is switched off, so it does not flicker at the edge.</summary>
    public const float SensingMarginMetres = 10f;

    public CharacterBase? characterBase;

    /// <summary>
    /// Metres from the camera within which the sensing volume stays on (never beyond the render distance). Every live
    /// trigger costs an overlap query each physics step and a broad-phase entry that moves with the character, so a
    /// crowd far off keeps only its capsule: out there nothing it would sense changes what anyone sees.
    /// </summary>
    public float sensingRangeMetres = float.PositiveInfinity;

    /// <summary>
    /// The trigger that senses others (and carries this character's own activation trigger). It is switched off
    /// beyond the distance within which characters may wake at all, where overlaps could change nothing.
    /// </summary>
    public Collider? sensingVolume;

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

    private void UpdateSensingRange()
    {
        if (sensingVolume is not { IsAlive: true } volume || characterBase is not { IsAlive: true } character)
        {
            return;
        }
        var services = CharacterServices.Owner;
        bool inRange;
        if (services?.MainCameraPosition is not { } camera)
        {
            inRange = false;
        }
        else
        {
            var reach = MathF.Min(services.MainCameraRenderDistance, sensingRangeMetres) + (volume.Enabled ? SensingMarginMetres : 0f);
            inRange = Vector3.DistanceSquared(camera, character.Transform.Position) < reach * reach || character.IsPuppetActive;
        }
        if (volume.Enabled != inRange)
        {
            volume.Enabled = inRange;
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
        UpdateSensingRange();
        PruneActivationTriggers();
        if (characterBase is { IsAlive: true } character)
        {
            character.TrySetSimple(activationTriggersEntered.Count == 0);
        }
    }
}
