using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A contact between two colliders as reported to the receiving side. <see cref="Impulse"/> is the total impulse
/// (N·s) the contact applied to the receiving body in the last step; <see cref="RelativeVelocity"/> is the receiving
/// body's velocity minus the other's at the first contact point, measured before that step was solved, so an impact
/// reads its approach speed and not the speed after bouncing.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, Vector3 impulse, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other body, or null when the other collider is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The receiving side's collider (a child collider of the receiving body when it was the one struck).</summary>
    public Collider ThisCollider { get; }

    public Rigidbody? ThisRigidbody => ThisCollider.AttachedRigidbody;

    public Vector3 Impulse { get; }

    public Vector3 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
