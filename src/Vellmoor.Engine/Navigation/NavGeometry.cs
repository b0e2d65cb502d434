using System.Numerics;

namespace Vellmoor.Engine.Navigation;

/// <summary>Plane geometry in the ground plane (x, z) shared by the mesh, its builder and obstacles.</summary>
internal static class NavGeometry
{
    /// <summary>Twice the signed area of the triangle a, b, c in (x, z): positive when c lies left of a→b.</summary>
    public static float Cross2(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float DistanceSquared2(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance in (x, z) from p to the segment a–b.</summary>
    public static float SegmentDistanceSquared2(Vector3 p, Vector3 a, Vector3 b)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var lengthSquared = abx * abx + abz * abz;
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / lengthSquared, 0f, 1f);
        var dx = a.X + abx * t - p.X;
        var dz = a.Z + abz * t - p.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Whether two convex outlines, both wound counter-clockwise in (x, z), overlap with positive area.</summary>
    public static bool ConvexOverlap2(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    private static bool HasSeparatingEdge(ReadOnlySpan<Vector3> edges, ReadOnlySpan<Vector3> other)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var p = edges[i];
            var q = edges[(i + 1) % edges.Length];
            var separated = true;
            foreach (var v in other)
            {
                // Touching along an edge is not an overlap: a car parked against the kerb does not block the sidewalk.
                if (Cross2(p, q, v) > 1e-4f)
                {
                    separated = false;
                    break;
                }
            }
            if (separated)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a disc in (x, z) overlaps a convex counter-clockwise outline.</summary>
    public static bool DiscOverlap2(ReadOnlySpan<Vector3> outline, Vector3 centre, float radius)
    {
        var inside = true;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (Cross2(a, b, centre) < 0f)
            {
                inside = false;
                if (SegmentDistanceSquared2(centre, a, b) < radius * radius)
                {
                    return true;
                }
            }
        }
        return inside;
    }

    /// <summary>Convex hull in (x, z) of up to 16 points, counter-clockwise, written into <paramref name="hull"/>.</summary>
    public static int Hull2(Span<Vector3> points, Span<Vector3> hull)
    {
        // Insertion sort: the point sets here are the eight corners of a box.
        for (var i = 1; i < points.Length; i++)
        {
            var v = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > v.X || (points[j].X == v.X && points[j].Z > v.Z)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = v;
        }
        var k = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross2(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f)
            {
                k--;
            }
            hull[k++] = points[i];
        }
        var lower = k + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross2(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f)
            {
                k--;
            }
            hull[k++] = points[i];
        }
        return Math.Max(k - 1, 1);
    }
}
