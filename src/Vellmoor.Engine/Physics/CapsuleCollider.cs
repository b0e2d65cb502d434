using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A capsule volume: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set => SetShaping(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetShaping(ref height, value);
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z; other values read as Y.</summary>
    public int Direction
    {
        get => direction;
        set => SetShaping(ref direction, value is >= 0 and <= 2 ? value : 1);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, bool owned, out Quaternion axisRotation)
    {
        var a = Vector3.Abs(scale);
        float axisScale, radiusScale;
        switch (direction)
        {
            case 0:
                axisScale = a.X;
                radiusScale = MathF.Max(a.Y, a.Z);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                axisScale = a.Z;
                radiusScale = MathF.Max(a.X, a.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = a.Y;
                radiusScale = MathF.Max(a.X, a.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(0.001f, MathF.Abs(radius) * radiusScale);
        var length = MathF.Max(0f, MathF.Abs(height) * axisScale - 2f * r);
        if (length < 1e-4f)
        {
            axisRotation = Quaternion.Identity;
            return SphereOf(r, owned);
        }
        return owned ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}
