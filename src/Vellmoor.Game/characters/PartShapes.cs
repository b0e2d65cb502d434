using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Low-poly shapes for body parts, in the part's bone space (Y along the bone, Z to the front, X to the right).
/// Every shape winds its triangles to face outward, as the renderer expects.
/// </summary>
public static class PartShapes
{
    /// <summary>
    /// A box whose cross-section changes from <paramref name="bottom"/> (width X, depth Z) at <paramref name="y0"/>
    /// to <paramref name="top"/> at <paramref name="y1"/>; <paramref name="topShiftZ"/> moves the top face forward.
    /// </summary>
    public static Mesh TaperedBox(Vector2 bottom, Vector2 top, float y0, float y1, float topShiftZ = 0f, string name = "TaperedBox")
    {
        var w = new GeometryWriter();
        var hb = bottom * 0.5f;
        var ht = top * 0.5f;
        Span<Vector3> c =
        [
            new(-hb.X, y0, -hb.Y), new(hb.X, y0, -hb.Y), new(hb.X, y0, hb.Y), new(-hb.X, y0, hb.Y),
            new(-ht.X, y1, -ht.Y + topShiftZ), new(ht.X, y1, -ht.Y + topShiftZ), new(ht.X, y1, ht.Y + topShiftZ), new(-ht.X, y1, ht.Y + topShiftZ),
        ];
        var centre = (y0 + y1) * 0.5f * Vector3.UnitY + new Vector3(0f, 0f, topShiftZ * 0.5f);
        w.Face(c[0], c[1], c[2], c[3], centre);
        w.Face(c[4], c[5], c[6], c[7], centre);
        w.Face(c[0], c[1], c[5], c[4], centre);
        w.Face(c[1], c[2], c[6], c[5], centre);
        w.Face(c[2], c[3], c[7], c[6], centre);
        w.Face(c[3], c[0], c[4], c[7], centre);
        return w.ToMesh(name);
    }

    /// <summary>
    /// A capped tube about the Y axis from radius <paramref name="r0"/> at <paramref name="y0"/> to
    /// <paramref name="r1"/> at <paramref name="y1"/>, squashed by <paramref name="depthScale"/> front to back.
    /// </summary>
    public static Mesh Tube(float r0, float r1, float y0, float y1, int segments = 8, float depthScale = 1f, string name = "Tube")
    {
        segments = Math.Max(3, segments);
        var w = new GeometryWriter();
        var slope = (r0 - r1) / MathF.Max(1e-4f, MathF.Abs(y1 - y0)) * MathF.Sign(y1 - y0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = (float)i / segments * MathF.Tau;
            var a1 = (float)(i + 1) / segments * MathF.Tau;
            var (s0, k0) = MathF.SinCos(a0);
            var (s1, k1) = MathF.SinCos(a1);
            var b0 = new Vector3(k0 * r0, y0, s0 * r0 * depthScale);
            var b1 = new Vector3(k1 * r0, y0, s1 * r0 * depthScale);
            var t0 = new Vector3(k0 * r1, y1, s0 * r1 * depthScale);
            var t1 = new Vector3(k1 * r1, y1, s1 * r1 * depthScale);
            var n0 = Vector3.Normalize(new Vector3(k0, slope, s0 / depthScale));
            var n1 = Vector3.Normalize(new Vector3(k1, slope, s1 / depthScale));
            var ib0 = w.Add(b0, n0);
            var ib1 = w.Add(b1, n1);
            var it1 = w.Add(t1, n1);
            var it0 = w.Add(t0, n0);
            w.Triangle(ib0, ib1, it1, n0 + n1);
            w.Triangle(ib0, it1, it0, n0 + n1);
        }
        Cap(w, r0, y0, segments, depthScale, y0 < y1 ? -Vector3.UnitY : Vector3.UnitY);
        Cap(w, r1, y1, segments, depthScale, y0 < y1 ? Vector3.UnitY : -Vector3.UnitY);
        return w.ToMesh(name);
    }

    private static void Cap(GeometryWriter w, float r, float y, int segments, float depthScale, Vector3 n)
    {
        var centre = w.Add(new Vector3(0f, y, 0f), n);
        var first = -1;
        for (var i = 0; i < segments; i++)
        {
            var (s, k) = MathF.SinCos((float)i / segments * MathF.Tau);
            var index = w.Add(new Vector3(k * r, y, s * r * depthScale), n);
            first = first < 0 ? index : first;
        }
        for (var i = 0; i < segments; i++)
        {
            w.Triangle(centre, first + i, first + (i + 1) % segments, n);
        }
    }

    /// <summary>An ellipsoid with the given full size, centred on the origin.</summary>
    public static Mesh Ellipsoid(Vector3 size, int segments = 10, int rings = 6, string name = "Ellipsoid")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var w = new GeometryWriter();
        var h = size * 0.5f;
        var start = new int[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var (sinPhi, cosPhi) = MathF.SinCos((float)r / rings * MathF.PI);
            start[r] = -1;
            for (var i = 0; i <= segments; i++)
            {
                var (s, k) = MathF.SinCos((float)i / segments * MathF.Tau);
                var unit = new Vector3(k * sinPhi, cosPhi, s * sinPhi);
                var index = w.Add(unit * h, Vector3.Normalize(unit / Vector3.Max(h, new Vector3(1e-4f))));
                start[r] = start[r] < 0 ? index : start[r];
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = start[r] + i;
                var b = start[r] + i + 1;
                var c = start[r + 1] + i + 1;
                var d = start[r + 1] + i;
                var facing = w.Normal(a) + w.Normal(b) + w.Normal(c) + w.Normal(d);
                if (r > 0)
                {
                    w.Triangle(a, b, c, facing);
                }
                if (r < rings - 1)
                {
                    w.Triangle(a, c, d, facing);
                }
            }
        }
        return w.ToMesh(name);
    }
}
