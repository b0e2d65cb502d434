using System.Numerics;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Finds the portals between polygons: pairs of edges that run along one line in opposite directions and overlap.
/// Exact shared edges are the common case; a long sidewalk edge meeting several crossings is the other.
/// </summary>
internal static class NavMeshLinker
{
    internal readonly record struct PortalLink(int From, int To, Vector3 Right, Vector3 Left);

    private readonly record struct Edge(int Polygon, Vector3 A, Vector3 B);

    public static List<PortalLink> Link(List<Vector3[]> polygons, float tolerance, float maxStep)
    {
        var edges = new List<Edge>();
        var lengthSum = 0.0;
        for (var p = 0; p < polygons.Count; p++)
        {
            var poly = polygons[p];
            for (var k = 0; k < poly.Length; k++)
            {
                var e = new Edge(p, poly[k], poly[(k + 1) % poly.Length]);
                edges.Add(e);
                lengthSum += MathF.Sqrt(NavGeometry.DistanceSquared2(e.A, e.B));
            }
        }
        var links = new List<PortalLink>();
        if (edges.Count == 0)
        {
            return links;
        }
        var cell = (float)Math.Clamp(lengthSum / edges.Count, 1.0, 64.0);
        var buckets = new Dictionary<(int, int), List<int>>();
        for (var i = 0; i < edges.Count; i++)
        {
            Range(edges[i], cell, tolerance, out var x0, out var z0, out var x1, out var z1);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!buckets.TryGetValue((x, z), out var list))
                    {
                        list = [];
                        buckets[(x, z)] = list;
                    }
                    list.Add(i);
                }
            }
        }
        foreach (var (key, list) in buckets)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var ei = edges[list[i]];
                Range(ei, cell, tolerance, out var ax0, out var az0, out _, out _);
                for (var j = i + 1; j < list.Count; j++)
                {
                    var ej = edges[list[j]];
                    if (ei.Polygon == ej.Polygon)
                    {
                        continue;
                    }
                    // A pair sharing several cells is tested once: in the lowest cell both cover.
                    Range(ej, cell, tolerance, out var bx0, out var bz0, out _, out _);
                    if (key != (Math.Max(ax0, bx0), Math.Max(az0, bz0)))
                    {
                        continue;
                    }
                    if (TryPortal(ei, ej, tolerance, maxStep, out var right, out var left, out var otherRight, out var otherLeft))
                    {
                        links.Add(new PortalLink(ei.Polygon, ej.Polygon, right, left));
                        links.Add(new PortalLink(ej.Polygon, ei.Polygon, otherRight, otherLeft));
                    }
                }
            }
        }
        links.Sort(static (a, b) => a.From != b.From ? a.From.CompareTo(b.From) : a.To.CompareTo(b.To));
        return Merge(links);
    }

    private static void Range(Edge e, float cell, float tolerance, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((MathF.Min(e.A.X, e.B.X) - tolerance) / cell);
        z0 = (int)MathF.Floor((MathF.Min(e.A.Z, e.B.Z) - tolerance) / cell);
        x1 = (int)MathF.Floor((MathF.Max(e.A.X, e.B.X) + tolerance) / cell);
        z1 = (int)MathF.Floor((MathF.Max(e.A.Z, e.B.Z) + tolerance) / cell);
    }

    /// <summary>
    /// The overlap of two edges lying on one line in opposite directions, as a portal seen from each side. Leaving a
    /// counter-clockwise polygon through its edge a→b, a is on the right and b on the left.
    /// </summary>
    private static bool TryPortal(Edge e, Edge o, float tolerance, float maxStep,
        out Vector3 right, out Vector3 left, out Vector3 otherRight, out Vector3 otherLeft)
    {
        right = left = otherRight = otherLeft = default;
        var dx = e.B.X - e.A.X;
        var dz = e.B.Z - e.A.Z;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        if (length < 1e-6f)
        {
            return false;
        }
        dx /= length;
        dz /= length;
        var sideA = dx * (o.A.Z - e.A.Z) - dz * (o.A.X - e.A.X);
        var sideB = dx * (o.B.Z - e.A.Z) - dz * (o.B.X - e.A.X);
        if (MathF.Abs(sideA) > tolerance || MathF.Abs(sideB) > tolerance)
        {
            return false;
        }
        var tA = dx * (o.A.X - e.A.X) + dz * (o.A.Z - e.A.Z);
        var tB = dx * (o.B.X - e.A.X) + dz * (o.B.Z - e.A.Z);
        if (tB >= tA)
        {
            // Same direction: the polygons lie on the same side of the line, so they overlap rather than meet.
            return false;
        }
        var lo = MathF.Max(0f, tB);
        var hi = MathF.Min(length, tA);
        if (hi - lo <= 2f * tolerance)
        {
            return false;
        }
        var eLo = Vector3.Lerp(e.A, e.B, lo / length);
        var eHi = Vector3.Lerp(e.A, e.B, hi / length);
        // The other edge runs from tA down to tB.
        var oLo = Vector3.Lerp(o.A, o.B, (tA - lo) / (tA - tB));
        var oHi = Vector3.Lerp(o.A, o.B, (tA - hi) / (tA - tB));
        if (MathF.Abs(eLo.Y - oLo.Y) > maxStep || MathF.Abs(eHi.Y - oHi.Y) > maxStep)
        {
            return false;
        }
        right = eLo;
        left = eHi;
        otherRight = oHi;
        otherLeft = oLo;
        return true;
    }

    /// <summary>Two polygons joined along several collinear pieces (a split edge) get one portal spanning them.</summary>
    private static List<PortalLink> Merge(List<PortalLink> sorted)
    {
        var merged = new List<PortalLink>(sorted.Count);
        foreach (var link in sorted)
        {
            if (merged.Count > 0 && merged[^1].From == link.From && merged[^1].To == link.To)
            {
                var prev = merged[^1];
                var dir = prev.Left - prev.Right;
                dir.Y = 0f;
                var len = dir.Length();
                if (len > 1e-6f)
                {
                    dir /= len;
                    float T(Vector3 v) => (v.X - prev.Right.X) * dir.X + (v.Z - prev.Right.Z) * dir.Z;
                    var collinear = MathF.Abs(NavGeometry.Cross2(prev.Right, prev.Left, link.Right)) < 1e-3f * len
                                    && MathF.Abs(NavGeometry.Cross2(prev.Right, prev.Left, link.Left)) < 1e-3f * len;
                    if (collinear)
                    {
                        var r = T(link.Right) < 0f ? link.Right : prev.Right;
                        var l = T(link.Left) > len ? link.Left : prev.Left;
                        merged[^1] = prev with { Right = r, Left = l };
                        continue;
                    }
                }
                if (Vector3.DistanceSquared(link.Left, link.Right) > Vector3.DistanceSquared(prev.Left, prev.Right))
                {
                    merged[^1] = link;
                }
                continue;
            }
            merged.Add(link);
        }
        return merged;
    }
}
