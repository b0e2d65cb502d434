using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Population;

/// <summary>
/// Decides each frame whether its object runs cheap (no ragdoll, kinematic) or fully physical, from the activation
/// triggers of others that overlap its sensing volume. The kinds say which triggers count. Triggers whose collider
/// left the world (disabled, deactivated, destroyed) send no exit, so the set is pruned every frame.
/// </summary>
public abstract class LodObject : Component
{
    protected readonly HashSet<ActivationTrigger> activationTriggersEntered = new(ReferenceEqualityComparer.Instance);
    private readonly List<ActivationTrigger> stale = [];
    private Transform? cachedTransform;

    /// <summary>This object's own activation trigger, which never counts for itself.</summary>
    public ActivationTrigger? ownActivationTrigger;

    public Transform CachedTransform => cachedTransform ??= Transform;

    public IReadOnlyCollection<ActivationTrigger> ActivationTriggersEntered => activationTriggersEntered;

    protected override void OnCloned(CloneMap map)
    {
        activationTriggersEntered.Clear();
        cachedTransform = null;
    }

    protected override void OnDisable() => activationTriggersEntered.Clear();

    /// <summary>The activation trigger a collider carries, when it is on the activation layer and not this object's own.</summary>
    protected ActivationTrigger? TriggerOf(Collider other)
    {
        if (other.SceneObject.Layer != Layers.ActivationTrigger || other.SceneObject.GetComponent<ActivationTrigger>() is not { } trigger)
        {
            return null;
        }
        if (trigger == ownActivationTrigger || (trigger.lodObject is { } owner && owner == this))
        {
            return null;
        }
        return trigger;
    }

    public void AddToActivationTriggers(ActivationTrigger trigger) => activationTriggersEntered.Add(trigger);

    /// <summary>Forgets the collider's activation trigger, if it carries one.</summary>
    public void RemoveColliderFromActivationTriggers(Collider other)
    {
        if (TriggerOf(other) is { } trigger)
        {
            activationTriggersEntered.Remove(trigger);
        }
    }

    protected override void OnTriggerExit(Collider other) => RemoveColliderFromActivationTriggers(other);

    /// <summary>
    /// Drops triggers that are gone, switched off, or (by <see cref="StillQualifies"/>) no longer wake this kind:
    /// a neighbour that got back on its feet, the player who got into a car, a car returned to its pool.
    /// </summary>
    protected void PruneActivationTriggers()
    {
        if (activationTriggersEntered.Count == 0)
        {
            return;
        }
        stale.Clear();
        foreach (var trigger in activationTriggersEntered)
        {
            if (!trigger || !trigger.IsActiveAndEnabled || trigger.GetComponent<Collider>() is not { IsActiveAndEnabled: true }
                || !StillQualifies(trigger))
            {
                stale.Add(trigger);
            }
        }
        foreach (var trigger in stale)
        {
            activationTriggersEntered.Remove(trigger);
        }
    }

    /// <summary>Whether an entered trigger still wakes this object (checked every frame).</summary>
    protected virtual bool StillQualifies(ActivationTrigger trigger) => true;
}
