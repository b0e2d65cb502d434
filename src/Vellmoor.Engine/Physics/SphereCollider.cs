using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vellmoor.Engine.Physics;

/// <summary>A sphere volume; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units, at least 1 mm.</summary>
    public float Radius
    {
        get => radius;
        set => SetShaping(ref radius, value);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, bool owned, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var r = MathF.Max(0.001f, MathF.Abs(radius) * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)));
        return SphereOf(r, owned);
    }
}
