using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Six world-space planes with normals pointing inward (near, far, left, right, bottom, top): a point is inside
/// when <c>dot(normal, p) + D ≥ 0</c> for every plane.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane[] planes;

    public Frustum(Plane[] planes)
    {
        if (planes.Length != 6)
        {
            throw new ArgumentException("A frustum has six planes.", nameof(planes));
        }
        this.planes = planes;
    }

    public IReadOnlyList<Plane> Planes => planes;

    public bool Contains(Vector3 point)
    {
        foreach (var p in planes)
        {
            if (Vector3.Dot(p.Normal, point) + p.D < 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Conservative box test: false only when the box lies wholly outside one plane. Boxes near a corner of the
    /// frustum may pass while being outside, which costs a draw but never hides something visible.
    /// </summary>
    public bool Intersects(Bounds box)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            var reach = box.Extents.X * MathF.Abs(n.X) + box.Extents.Y * MathF.Abs(n.Y) + box.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, box.Center) + p.D + reach < 0f)
            {
                return false;
            }
        }
        return true;
    }
}
