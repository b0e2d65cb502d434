using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// A behaviour of a ragdoll rig, on the rig's object. Every contact on a muscle is handled by the behaviour and then
/// raised as <see cref="AfterMuscleCollision"/>, also while the behaviour is disabled, so listeners decide whether a
/// disabled behaviour's reports count.
/// </summary>
public abstract class RagdollBehaviour : Component
{
    private RagdollRig? subscribed;

    /// <summary>Raised after the behaviour handled a contact on one of the rig's muscles.</summary>
    public event Action<MuscleCollision>? AfterMuscleCollision;

    public RagdollRig? Rig { get; private set; }

    protected internal override void Awake()
    {
        Rig = GetComponent<RagdollRig>();
        if (Rig is null)
        {
            Log.Warning($"{this}: no ragdoll rig on '{Name}'; the behaviour does nothing.");
            return;
        }
        Rig.MuscleContact += OnMuscleContact;
        subscribed = Rig;
    }

    protected internal override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.MuscleContact -= OnMuscleContact;
        }
        subscribed = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        AfterMuscleCollision = null;
        subscribed = null;
        Rig = null;
    }

    private void OnMuscleContact(Muscle muscle, Collision collision, bool stay)
    {
        var other = collision.Rigidbody;
        var contact = new MuscleCollision(collision.Impulse, collision.RelativeVelocity, collision.Collider, other,
            other is { IsKinematic: false } ? other.Mass : float.PositiveInfinity, muscle.Index, muscle.Mass, stay);
        if (IsActiveAndEnabled)
        {
            OnCollision(muscle, contact);
        }
        AfterMuscleCollision?.Invoke(contact);
    }

    /// <summary>The behaviour's own reaction to a contact while it is enabled.</summary>
    protected virtual void OnCollision(Muscle muscle, MuscleCollision contact)
    {
    }

    /// <summary>Called by the rig right after each physics step while the behaviour is enabled.</summary>
    protected internal virtual void AfterStep(float stepSeconds)
    {
    }
}
