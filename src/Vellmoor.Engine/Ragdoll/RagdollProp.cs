using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Something a ragdoll can hold in its <see cref="Ragdoll.PropMuscle"/>: a bat, a gun. While held it rides on the hand's
/// body (its colliders join the hand), adds <see cref="Mass"/> to it and pins the hand by <see cref="AdditionalPinWeight"/>.
/// Derive to react to being picked up and dropped.
/// </summary>
public class RagdollProp : Component
{
    /// <summary>Kilograms added to the hand while held.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Extra pin weight on the hand while held (0–1).</summary>
    public float AdditionalPinWeight { get; set; }

    /// <summary>The visible part, shown while the prop exists.</summary>
    public Transform? MeshRoot { get; set; }

    /// <summary>A number that tells kinds of props apart; the game gives it meaning.</summary>
    public int PropType { get; set; }

    /// <summary>Where the prop sits in the hand, in the hand's frame.</summary>
    public Vector3 HoldPosition { get; set; }

    public Quaternion HoldRotation { get; set; } = Quaternion.Identity;

    /// <summary>The prop muscle holding this prop, or null.</summary>
    public PropMuscle? PropMuscle { get; internal set; }

    public bool IsHeld => PropMuscle is not null;

    protected internal virtual void OnPickedUp(PropMuscle holder)
    {
    }

    protected internal virtual void OnDropped(PropMuscle holder)
    {
    }
}
