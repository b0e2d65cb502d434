using System.Numerics;

namespace Vellmoor.Engine.Navigation;

public sealed partial class NavMesh
{
    private int[] walkPolygons = new int[64];
    private int walkCount;

    /// <summary>
    /// Walks the straight line from <paramref name="a"/> (on <paramref name="polygon"/>) to <paramref name="b"/> across
    /// the mesh in the ground plane and returns its cost (length times each crossed polygon's area cost), or +∞ when
    /// the line leaves allowed, unblocked ground. With <paramref name="record"/> the crossed polygons are appended
    /// to the walk buffer.
    /// </summary>
    private float Walk(int polygon, Vector3 a, Vector3 b, int areaMask, ReadOnlySpan<float> costs, bool record, out int endPolygon)
    {
        endPolygon = polygon;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        var p = polygon;
        var t = 0f;
        var total = 0f;
        var previous = -1;
        var guard = PolygonCount + 8;
        while (guard-- > 0)
        {
            if (record)
            {
                AppendWalk(p);
            }
            var first = polygonFirstVertex[p];
            var end = polygonFirstVertex[p + 1];
            // Cyrus–Beck against the convex outline: the line leaves through the leaving edge crossed first.
            var exitT = float.MaxValue;
            for (var i = first; i < end; i++)
            {
                var v0 = vertices[i];
                var v1 = vertices[i + 1 == end ? first : i + 1];
                var ex = v1.X - v0.X;
                var ez = v1.Z - v0.Z;
                // Outward normal of a counter-clockwise edge is (ez, -ex).
                var leaving = ez * dx - ex * dz;
                if (leaving <= 1e-12f)
                {
                    continue;
                }
                var edgeT = (ez * (v0.X - a.X) - ex * (v0.Z - a.Z)) / leaving;
                exitT = MathF.Min(exitT, edgeT);
            }
            if (exitT >= 1f - 1e-5f || length < 1e-6f)
            {
                total += (1f - t) * length * costs[polygonArea[p]];
                endPolygon = p;
                return total;
            }
            exitT = MathF.Max(exitT, t);
            var exit = new Vector3(a.X + dx * exitT, 0f, a.Z + dz * exitT);
            // The next polygon holds a portal through the exit point. Where the line runs through a vertex several
            // do; one holding ground just ahead wins, and the walk never steps straight back where it came from.
            // Most exits meet one portal, so the first candidate's ground is only probed once a second one appears.
            var next = -1;
            var nextAhead = false;
            var nextProbed = false;
            var linkEnd = polygonFirstLink[p + 1];
            for (var l = polygonFirstLink[p]; l < linkEnd; l++)
            {
                ref readonly var link = ref links[l];
                var target = link.Target;
                if (target == previous || NavGeometry.SegmentDistanceSquared2(exit, link.Right, link.Left) > 1e-6f)
                {
                    continue;
                }
                if (next < 0)
                {
                    next = target;
                    continue;
                }
                if (!nextProbed)
                {
                    nextAhead = Ahead(next, exit, dx, dz);
                    nextProbed = true;
                }
                if (!nextAhead && Ahead(target, exit, dx, dz))
                {
                    next = target;
                    nextAhead = true;
                }
            }
            if (next < 0 || (areaMask & (1 << polygonArea[next])) == 0 || blockCount[next] > 0)
            {
                return float.PositiveInfinity;
            }
            total += (exitT - t) * length * costs[polygonArea[p]];
            t = exitT;
            previous = p;
            p = next;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Whether the polygon holds ground just past <paramref name="point"/> in the walking direction.</summary>
    private bool Ahead(int polygon, Vector3 point, float dx, float dz)
    {
        var scale = 1e-3f / MathF.Max(1e-6f, MathF.Sqrt(dx * dx + dz * dz));
        var probe = new Vector3(point.X + dx * scale, 0f, point.Z + dz * scale);
        var first = polygonFirstVertex[polygon];
        var end = polygonFirstVertex[polygon + 1];
        for (var i = first; i < end; i++)
        {
            if (NavGeometry.Cross2(vertices[i], vertices[i + 1 == end ? first : i + 1], probe) < -1e-7f)
            {
                return false;
            }
        }
        return true;
    }

    private void AppendWalk(int polygon)
    {
        if (walkCount > 0 && walkPolygons[walkCount - 1] == polygon)
        {
            return;
        }
        if (walkCount == walkPolygons.Length)
        {
            Array.Resize(ref walkPolygons, walkPolygons.Length * 2);
        }
        walkPolygons[walkCount++] = polygon;
    }
}
