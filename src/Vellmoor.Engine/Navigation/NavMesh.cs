using System.Numerics;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// A navigation mesh of convex polygons with areas, their adjacency and a spatial grid over the ground plane.
/// Built by <see cref="NavMeshBuilder"/>; immutable apart from the blocked marks that obstacles set. Queries reuse
/// buffers held by the mesh, so they allocate nothing once warm, but they belong to one thread: the main thread.
/// Meshes of 64 polygons or more keep a small search table per area mask and cost table in use (32 bytes per
/// polygon each, at most eight tables), built on the first path query that needs it or by <see cref="PrepareQueries"/>.
/// </summary>
public sealed partial class NavMesh
{
    private readonly Vector3[] vertices;
    private readonly int[] polygonFirstVertex;
    private readonly byte[] polygonArea;
    private readonly Vector3[] polygonCentre;
    private readonly Vector3[] polygonNormal;
    private readonly Vector3[] polygonMin;
    private readonly Vector3[] polygonMax;
    private readonly float[] polygonRadius;
    private readonly int[] polygonFirstLink;
    private readonly Portal[] links;
    private readonly int[] linkSource;
    private readonly int[] blockCount;
    private readonly string?[] areaNames;
    private readonly int[] authoredPolygon;

    internal NavMesh(List<Vector3[]> polygons, List<int> areas, string?[] names, float weldTolerance, float maxStepHeight,
        int[] authored)
    {
        var n = polygons.Count;
        PolygonCount = n;
        authoredPolygon = authored;
        areaNames = (string?[])names.Clone();
        polygonFirstVertex = new int[n + 1];
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            polygonFirstVertex[i] = total;
            total += polygons[i].Length;
        }
        polygonFirstVertex[n] = total;
        vertices = new Vector3[total];
        polygonArea = new byte[n];
        polygonCentre = new Vector3[n];
        polygonNormal = new Vector3[n];
        polygonMin = new Vector3[n];
        polygonMax = new Vector3[n];
        polygonRadius = new float[n];
        blockCount = new int[n];
        for (var i = 0; i < n; i++)
        {
            var poly = polygons[i];
            poly.CopyTo(vertices, polygonFirstVertex[i]);
            polygonArea[i] = (byte)areas[i];
            var centre = Vector3.Zero;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var normal = Vector3.Zero;
            for (var k = 0; k < poly.Length; k++)
            {
                var a = poly[k];
                var b = poly[(k + 1) % poly.Length];
                centre += a;
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, a);
                normal.X += (a.Y - b.Y) * (a.Z + b.Z);
                normal.Y += (a.Z - b.Z) * (a.X + b.X);
                normal.Z += (a.X - b.X) * (a.Y + b.Y);
            }
            centre /= poly.Length;
            if (normal.Y < 0f)
            {
                normal = -normal;
            }
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (normal.Y < 0.05f)
            {
                // A near-vertical polygon has no usable height function; treat it as flat rather than divide by zero.
                normal = Vector3.UnitY;
            }
            var radius = 0f;
            foreach (var v in poly)
            {
                radius = MathF.Max(radius, Vector3.Distance(v, centre));
            }
            polygonCentre[i] = centre;
            polygonNormal[i] = normal;
            polygonMin[i] = min;
            polygonMax[i] = max;
            polygonRadius[i] = radius;
        }

        var found = NavMeshLinker.Link(polygons, weldTolerance, maxStepHeight);
        polygonFirstLink = new int[n + 1];
        links = new Portal[found.Count];
        linkSource = new int[found.Count];
        var li = 0;
        for (var i = 0; i < n; i++)
        {
            polygonFirstLink[i] = li;
            while (li < found.Count && found[li].From == i)
            {
                linkSource[li] = i;
                links[li] = new Portal
                {
                    Target = found[li].To,
                    TargetAreaBit = 1 << areas[found[li].To],
                    Left = found[li].Left,
                    Right = found[li].Right,
                };
                li++;
            }
        }
        polygonFirstLink[n] = li;
        LinkCount = li;

        BuildGrid();
        nodes = new SearchNode[n];
        sampleStamp = new int[n];
    }

    /// <summary>A mesh without polygons: every query on it fails.</summary>
    public static NavMesh CreateEmpty() => new NavMeshBuilder().Build();

    public int PolygonCount { get; }

    /// <summary>Number of one-way links between neighbouring polygons (each shared edge counts twice).</summary>
    public int LinkCount { get; }

    /// <summary>
    /// How far in metres the start of a path may lie from the mesh and still be moved onto it, and how far its goal
    /// may lie before the goal counts as off the mesh. Characters stand on the surface and a car's planning point
    /// sits a little above the road, so this covers a body's height over the ground rather than a lateral miss.
    /// </summary>
    public float SnapDistance { get; set; } = 1.5f;

    /// <summary>Rises whenever a polygon becomes blocked or unblocked; paths compare it to notice blocking cheaply.</summary>
    public int BlockVersion { get; private set; }

    /// <summary>The area index with that name, or −1 when no area has it.</summary>
    public int GetAreaFromName(string name)
    {
        for (var i = 0; i < areaNames.Length; i++)
        {
            if (areaNames[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of an area, or null when it has none.</summary>
    public string? GetAreaName(int area) => area is >= 0 and < NavMeshAreas.Count ? areaNames[area] : null;

    /// <summary>The mask bit of the area with that name, or 0 when no area has it.</summary>
    public int GetAreaMask(string name) => NavMeshAreas.MaskOf(GetAreaFromName(name));

    public int GetPolygonArea(int polygon) => polygonArea[polygon];

    /// <summary>The index <see cref="NavMeshBuilder.AddPolygon"/> returned for the authored polygon this one was cut from.</summary>
    public int GetAuthoredPolygon(int polygon) => authoredPolygon[polygon];

    /// <summary>A polygon's vertices, counter-clockwise seen from above (x right, z up the page).</summary>
    public ReadOnlySpan<Vector3> GetPolygonVertices(int polygon) =>
        vertices.AsSpan(polygonFirstVertex[polygon], polygonFirstVertex[polygon + 1] - polygonFirstVertex[polygon]);

    public Vector3 GetPolygonCentre(int polygon) => polygonCentre[polygon];

    /// <summary>Copies the neighbours of a polygon into <paramref name="results"/>; returns how many it has.</summary>
    public int GetNeighbours(int polygon, Span<int> results)
    {
        var first = polygonFirstLink[polygon];
        var count = polygonFirstLink[polygon + 1] - first;
        for (var i = 0; i < count && i < results.Length; i++)
        {
            results[i] = links[first + i].Target;
        }
        return count;
    }

    /// <summary>Whether an enabled obstacle covers the polygon.</summary>
    public bool IsBlocked(int polygon) => (uint)polygon < (uint)PolygonCount && blockCount[polygon] > 0;

    internal void Block(int polygon)
    {
        if (blockCount[polygon]++ == 0)
        {
            nodes[polygon].Stamp |= BlockedBit;
            BlockVersion++;
        }
    }

    internal void Unblock(int polygon)
    {
        if (blockCount[polygon] > 0 && --blockCount[polygon] == 0)
        {
            nodes[polygon].Stamp &= ~BlockedBit;
            BlockVersion++;
        }
    }

    /// <summary>One side of a portal: the polygon it leads to and the portal's ends seen from this side.</summary>
    private struct Portal
    {
        public int Target;
        public int TargetAreaBit;
        public Vector3 Right;
        public Vector3 Left;
    }

    /// <summary>
    /// Per-polygon search state, kept together so one relaxation reads one record, and at 32 bytes never split over
    /// two cache lines. <see cref="Stamp"/> is four times the search that last reached the polygon, plus
    /// <c>ClosedBit</c> once that search expanded it, plus <c>BlockedBit</c> while an obstacle covers it (mirroring the
    /// obstacle count, so a relaxation needs no second lookup); the parent polygon is the source of
    /// <see cref="ParentLink"/>.
    /// </summary>
    private struct SearchNode
    {
        public Vector3 Position;
        public float Cost;
        public float Total;
        public int ParentLink;
        public int Stamp;
        public float LandmarkEstimate;
    }

    private float HeightAt(int polygon, float x, float z)
    {
        var c = polygonCentre[polygon];
        var n = polygonNormal[polygon];
        return c.Y - (n.X * (x - c.X) + n.Z * (z - c.Z)) / n.Y;
    }

    /// <summary>The nearest point of a polygon to p: straight below or above p when p lies over it, else on its rim.</summary>
    private Vector3 ClosestPointOnPolygon(int polygon, Vector3 p)
    {
        var first = polygonFirstVertex[polygon];
        var end = polygonFirstVertex[polygon + 1];
        var inside = true;
        for (var i = first; i < end; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1 == end ? first : i + 1];
            if (NavGeometry.Cross2(a, b, p) < 0f)
            {
                inside = false;
                break;
            }
        }
        if (inside)
        {
            return new Vector3(p.X, HeightAt(polygon, p.X, p.Z), p.Z);
        }
        var best = vertices[first];
        var bestDistance = float.MaxValue;
        for (var i = first; i < end; i++)
        {
            var candidate = NavGeometry.ClosestPointOnSegment(p, vertices[i], vertices[i + 1 == end ? first : i + 1]);
            var d = Vector3.DistanceSquared(candidate, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }
}
