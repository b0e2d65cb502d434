using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Physics;

/// <summary>One hit of a ray or shape cast: world point and normal, distance along the cast in metres, the collider
/// and the body it belongs to (null for a static collider).</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
