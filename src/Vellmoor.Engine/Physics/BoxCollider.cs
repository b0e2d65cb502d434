using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vellmoor.Engine.Physics;

/// <summary>A box volume, <see cref="Size"/> in the object's local (scaled) units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths; each component at least 1 mm.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShaping(ref size, value);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, bool owned, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(0.001f));
        return owned ? new ColliderBoxShape(this, s.ToJ()) : new BoxShape(s.ToJ());
    }
}
