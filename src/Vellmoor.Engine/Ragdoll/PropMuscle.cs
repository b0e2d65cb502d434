using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// The hand that holds props: a grip point on a muscle's object (the right forearm), or on the muscle itself. Setting <see cref="CurrentProp"/> drops the previous prop
/// where it is (its own body, if any, takes over again) and puts the new one into the hand: parented to the hand's
/// object at its hold offset, its own body switched off, its mass added to the hand's.
/// </summary>
public sealed class PropMuscle : Component
{
    private RagdollProp? currentProp;
    private float handMass = -1f;

    public Muscle? Muscle => GetComponentInParent<Muscle>(includeInactive: true);

    public RagdollProp? CurrentProp
    {
        get => currentProp is { IsAlive: true } ? currentProp : null;
        set
        {
            if (ReferenceEquals(currentProp, value))
            {
                return;
            }
            if (currentProp is { IsAlive: true } old)
            {
                Drop(old);
            }
            currentProp = null;
            if (value is { IsAlive: true })
            {
                PickUp(value);
            }
        }
    }

    private void PickUp(RagdollProp prop)
    {
        if (prop.PropMuscle is { } holder && holder != this)
        {
            holder.CurrentProp = null;
        }
        currentProp = prop;
        prop.PropMuscle = this;
        prop.Transform.SetParent(Transform, keepWorld: false);
        // Switched off once under the hand, so its colliders pass to the hand's body rather than turning static; the
        // body leaves its last pose on the transform, so the hold pose is set after.
        if (prop.SceneObject.GetComponent<Rigidbody>() is { } own)
        {
            own.Enabled = false;
        }
        prop.Transform.SetLocalPositionAndRotation(prop.HoldPosition, prop.HoldRotation);
        IgnoreOwnBody(prop, true);
        if (Muscle is { } muscle)
        {
            if (muscle.Rigidbody is { } hand)
            {
                handMass = hand.Mass;
                hand.Mass = handMass + MathF.Max(0f, prop.Mass);
            }
            muscle.AdditionalPinWeight = Math.Clamp(prop.AdditionalPinWeight, 0f, 1f);
        }
        try
        {
            prop.OnPickedUp(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"pick-up of {prop}");
        }
    }

    private void Drop(RagdollProp prop)
    {
        prop.PropMuscle = null;
        IgnoreOwnBody(prop, false);
        prop.Transform.SetParent((Transform?)null, keepWorld: true);
        if (prop.SceneObject.GetComponent<Rigidbody>() is { } own)
        {
            own.Enabled = true;
        }
        if (Muscle is { } muscle)
        {
            if (muscle.Rigidbody is { } hand && handMass > 0f)
            {
                hand.Mass = handMass;
            }
            muscle.AdditionalPinWeight = 0f;
        }
        try
        {
            prop.OnDropped(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"drop of {prop}");
        }
    }

    /// <summary>A held prop never strikes the body holding it.</summary>
    private void IgnoreOwnBody(RagdollProp prop, bool ignore)
    {
        if (Muscle?.Rig is not { } rig || !SceneObject.IsLive)
        {
            return;
        }
        var physics = App.GetSystem<PhysicsWorld>();
        foreach (var collider in prop.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            foreach (var m in rig.Muscles)
            {
                if (m.Collider is { } own)
                {
                    physics.IgnoreCollision(collider, own, ignore);
                }
            }
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        handMass = -1f;
        if (currentProp is not null && !map.Contains(currentProp))
        {
            currentProp = null;
        }
    }
}
