using System.Numerics;

namespace Vellmoor.Engine.Physics;

/// <summary>One point of a contact: world position, the normal pointing toward the receiving collider, and the
/// separation in metres (negative while penetrating).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
