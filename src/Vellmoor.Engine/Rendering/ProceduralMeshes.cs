using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Shapes made in code, centred on the origin unless noted, in metres, with outward normals and outward-facing
/// winding (see <see cref="Mesh"/>). Segment counts are clamped to sensible minimums.
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>A box of the given full size with flat faces (24 vertices).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var w = new GeometryWriter();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var hu = u * h;
            var hv = v * h;
            var a = w.Add(centre - hu - hv, n, new Vector2(0f, 1f));
            var b = w.Add(centre + hu - hv, n, new Vector2(1f, 1f));
            var c = w.Add(centre + hu + hv, n, new Vector2(1f, 0f));
            var d = w.Add(centre - hu + hv, n, new Vector2(0f, 0f));
            w.Quad(a, b, c, d);
        }
        return w.ToMesh(name);
    }

    public static Mesh Box(float x, float y, float z, string name = "Box") => Box(new Vector3(x, y, z), name);

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into a grid of quads; UVs span 0–1.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var w = new GeometryWriter();
        for (var iz = 0; iz <= segmentsZ; iz++)
        {
            for (var ix = 0; ix <= segmentsX; ix++)
            {
                var u = (float)ix / segmentsX;
                var v = (float)iz / segmentsZ;
                w.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = segmentsX + 1;
        for (var iz = 0; iz < segmentsZ; iz++)
        {
            for (var ix = 0; ix < segmentsX; ix++)
            {
                var i = iz * row + ix;
                w.Quad(i, i + 1, i + row + 1, i + row);
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>An upright cylinder about the Y axis from −height/2 to +height/2, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var w = new GeometryWriter();
        var hy = height * 0.5f;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            var n = new Vector3(c, 0f, s);
            w.Add(new Vector3(c * radius, -hy, s * radius), n, new Vector2(t, 1f));
            w.Add(new Vector3(c * radius, hy, s * radius), n, new Vector2(t, 0f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            w.Quad(a, a + 2, a + 3, a + 1);
        }
        Cap(w, radius, hy, segments, Vector3.UnitY);
        Cap(w, radius, -hy, segments, -Vector3.UnitY);
        return w.ToMesh(name);
    }

    private static void Cap(GeometryWriter w, float radius, float y, int segments, Vector3 n)
    {
        var centre = w.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = w.Count;
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos((float)i / segments * MathF.Tau);
            w.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            w.Triangle(centre, first + i, first + (i + 1) % segments, n);
        }
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12, string name = "Sphere") =>
        Capsule(radius, radius * 2f, segments, rings, name);

    /// <summary>
    /// An upright capsule about the Y axis: total <paramref name="height"/> from tip to tip (at least twice the
    /// radius), two hemispheres joined by a cylinder.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int rings = 12, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1));
        var half = MathF.Max(0f, height * 0.5f - radius);
        var w = new GeometryWriter();
        // Ring 0 is the top pole, ring `rings` the bottom; the equator ring is doubled so the straight part
        // has its own vertices when the capsule is longer than a sphere.
        var ringStarts = new List<int>();
        var equator = rings / 2;
        for (var r = 0; r <= rings; r++)
        {
            if (r == equator && half > 0f)
            {
                ringStarts.Add(Ring(w, r, rings, segments, radius, half));
                ringStarts.Add(Ring(w, r, rings, segments, radius, -half));
            }
            else
            {
                ringStarts.Add(Ring(w, r, rings, segments, radius, r < equator ? half : r > equator ? -half : 0f));
            }
        }
        for (var k = 0; k + 1 < ringStarts.Count; k++)
        {
            var top = ringStarts[k];
            var bottom = ringStarts[k + 1];
            for (var i = 0; i < segments; i++)
            {
                var a = top + i;
                var b = top + i + 1;
                var c = bottom + i + 1;
                var d = bottom + i;
                var facing = w.Normal(a) + w.Normal(b) + w.Normal(c) + w.Normal(d);
                if (k == 0)
                {
                    w.Triangle(a, c, d, facing);
                }
                else if (k + 2 == ringStarts.Count)
                {
                    w.Triangle(a, b, d, facing);
                }
                else
                {
                    w.Triangle(a, b, c, facing);
                    w.Triangle(a, c, d, facing);
                }
            }
        }
        return w.ToMesh(name);
    }

    private static int Ring(GeometryWriter w, int r, int rings, int segments, float radius, float offsetY)
    {
        var start = w.Count;
        var (sinPhi, cosPhi) = MathF.SinCos((float)r / rings * MathF.PI);
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            var n = new Vector3(c * sinPhi, cosPhi, s * sinPhi);
            w.Add(n * radius + new Vector3(0f, offsetY, 0f), n, new Vector2(t, (float)r / rings));
        }
        return start;
    }

    /// <summary>
    /// A prism over a simple polygon in the XZ plane (either winding, may be concave), from
    /// <paramref name="bottomY"/> to <paramref name="topY"/>: flat walls, a top and optionally a bottom.
    /// Wall UVs run in metres along the outline and up, so textures tile at a fixed size.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float bottomY, float topY, bool bottomCap = false, string name = "Extrusion")
    {
        if (outline.Count < 3)
        {
            throw new ArgumentException("An extruded outline needs at least three points.", nameof(outline));
        }
        var pts = RemoveDuplicates(outline);
        if (SignedArea(pts) < 0f)
        {
            pts.Reverse();
        }
        // Counter-clockwise seen from above (+Y looking down, X right, Z up the page) from here on.
        var w = new GeometryWriter();
        var run = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Count];
            var edge = p1 - p0;
            var length = edge.Length();
            if (length < 1e-6f)
            {
                continue;
            }
            // Outward is to the right of a counter-clockwise edge.
            var n = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            var a = w.Add(new Vector3(p0.X, bottomY, p0.Y), n, new Vector2(run, bottomY));
            var b = w.Add(new Vector3(p1.X, bottomY, p1.Y), n, new Vector2(run + length, bottomY));
            var c = w.Add(new Vector3(p1.X, topY, p1.Y), n, new Vector2(run + length, topY));
            var d = w.Add(new Vector3(p0.X, topY, p0.Y), n, new Vector2(run, topY));
            w.Quad(a, b, c, d);
            run += length;
        }
        var triangles = Triangulate(pts);
        AddCap(w, pts, triangles, topY, Vector3.UnitY);
        if (bottomCap)
        {
            AddCap(w, pts, triangles, bottomY, -Vector3.UnitY);
        }
        return w.ToMesh(name);
    }

    private static void AddCap(GeometryWriter w, List<Vector2> pts, List<int> triangles, float y, Vector3 n)
    {
        var first = w.Count;
        foreach (var p in pts)
        {
            w.Add(new Vector3(p.X, y, p.Y), n, p);
        }
        for (var t = 0; t < triangles.Count; t += 3)
        {
            w.Triangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2], n);
        }
    }

    private static List<Vector2> RemoveDuplicates(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>();
        foreach (var p in outline)
        {
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-10f)
            {
                pts.Add(p);
            }
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-10f)
        {
            pts.RemoveAt(pts.Count - 1);
        }
        if (pts.Count < 3)
        {
            throw new ArgumentException("An extruded outline needs at least three distinct points.", nameof(outline));
        }
        return pts;
    }

    private static float SignedArea(List<Vector2> pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; indices into <paramref name="pts"/>.</summary>
    internal static List<int> Triangulate(List<Vector2> pts)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, pts.Count).ToList();
        var guard = pts.Count * pts.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var a = pts[ia];
                var b = pts[ib];
                var c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f)
                {
                    continue;
                }
                var inside = false;
                foreach (var j in remaining)
                {
                    if (j != ia && j != ib && j != ic && InTriangle(pts[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                {
                    continue;
                }
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Self-touching or collinear input: fall back to a fan so the cap still closes.
                break;
            }
        }
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
