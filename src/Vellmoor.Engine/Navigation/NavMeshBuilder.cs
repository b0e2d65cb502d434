using System.Numerics;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// Collects authored convex polygons (world-space vertices, mostly flat, with small steps such as kerbs) and their
/// areas, then builds a <see cref="NavMesh"/>. Polygons are connected wherever their edges lie on one line in the
/// ground plane and overlap, within <see cref="WeldTolerance"/> sideways and <see cref="MaxStepHeight"/> in height;
/// an edge may meet several neighbours, and the overlapping part of each pair becomes the portal between them.
/// </summary>
public sealed class NavMeshBuilder
{
    private readonly List<Vector3[]> polygons = [];
    private readonly List<int> areas = [];
    private readonly string?[] areaNames = new string?[NavMeshAreas.Count];

    public NavMeshBuilder()
    {
        areaNames[NavMeshAreas.Road] = NavMeshAreas.RoadName;
        areaNames[NavMeshAreas.Sidewalk] = NavMeshAreas.SidewalkName;
        areaNames[NavMeshAreas.Walkable] = NavMeshAreas.WalkableName;
    }

    /// <summary>How far apart, in metres across the ground, two edges may lie and still be joined.</summary>
    public float WeldTolerance { get; set; } = 0.05f;

    /// <summary>The largest height difference in metres at a shared edge that still joins two polygons (a kerb).</summary>
    public float MaxStepHeight { get; set; } = 0.4f;

    /// <summary>
    /// When above 0, polygons longer than this many metres across are cut into pieces along a world-aligned grid of
    /// this spacing as the mesh is built. Obstacles block whole polygons, so this sets how much of a street a parked
    /// car closes; 8–12 m suits a city. Built polygon indices then differ from the indices <see cref="AddPolygon"/>
    /// returned: <see cref="NavMesh.GetAuthoredPolygon"/> maps back. 0 (the default) keeps polygons as authored.
    /// </summary>
    public float MaxPieceSize { get; set; }

    /// <summary>Number of polygons added (before any cutting into pieces).</summary>
    public int PolygonCount => polygons.Count;

    /// <summary>Names an area (0..31); "Road" = 3, "Sidewalk" = 4 and "Walkable" = 5 are named from the start.</summary>
    public void SetAreaName(int area, string? name)
    {
        if (area is < 0 or >= NavMeshAreas.Count)
        {
            Log.Warning($"Navigation area {area} is outside 0..31; its name '{name}' is ignored.");
            return;
        }
        areaNames[area] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>
    /// Adds one convex polygon of at least three vertices in either winding. Returns its index in the built mesh,
    /// or −1 when it is rejected (logged): an area outside 0..31, a non-finite vertex, no area, or not convex.
    /// </summary>
    public int AddPolygon(ReadOnlySpan<Vector3> vertices, int area)
    {
        if (area is < 0 or >= NavMeshAreas.Count)
        {
            Log.Warning($"Navigation polygon {polygons.Count} skipped: area {area} is outside 0..31.");
            return -1;
        }
        var cleaned = new List<Vector3>(vertices.Length);
        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Log.Warning($"Navigation polygon {polygons.Count} skipped: a vertex is not a finite number.");
                return -1;
            }
            if (cleaned.Count == 0 || NavGeometry.DistanceSquared2(cleaned[^1], v) > WeldTolerance * WeldTolerance * 0.01f)
            {
                cleaned.Add(v);
            }
        }
        while (cleaned.Count > 1 && NavGeometry.DistanceSquared2(cleaned[0], cleaned[^1]) <= WeldTolerance * WeldTolerance * 0.01f)
        {
            cleaned.RemoveAt(cleaned.Count - 1);
        }
        if (cleaned.Count < 3)
        {
            Log.Warning($"Navigation polygon {polygons.Count} skipped: fewer than three distinct vertices.");
            return -1;
        }
        var twiceArea = 0f;
        for (var i = 0; i < cleaned.Count; i++)
        {
            var a = cleaned[i];
            var b = cleaned[(i + 1) % cleaned.Count];
            twiceArea += a.X * b.Z - b.X * a.Z;
        }
        if (MathF.Abs(twiceArea) < 1e-6f)
        {
            Log.Warning($"Navigation polygon {polygons.Count} skipped: it has no area in the ground plane.");
            return -1;
        }
        if (twiceArea < 0f)
        {
            cleaned.Reverse();
        }
        for (var i = 0; i < cleaned.Count; i++)
        {
            var a = cleaned[i];
            var b = cleaned[(i + 1) % cleaned.Count];
            var c = cleaned[(i + 2) % cleaned.Count];
            var scale = MathF.Sqrt(NavGeometry.DistanceSquared2(a, b) * NavGeometry.DistanceSquared2(b, c));
            if (NavGeometry.Cross2(a, b, c) < -1e-4f * scale)
            {
                Log.Warning($"Navigation polygon {polygons.Count} skipped: it is not convex.");
                return -1;
            }
        }
        polygons.Add(cleaned.ToArray());
        areas.Add(area);
        return polygons.Count - 1;
    }

    /// <summary>Adds an axis-aligned rectangle at one height, from (minX, minZ) to (maxX, maxZ).</summary>
    public int AddRectangle(float minX, float minZ, float maxX, float maxZ, float height, int area)
    {
        ReadOnlySpan<Vector3> corners =
        [
            new(minX, height, minZ), new(maxX, height, minZ), new(maxX, height, maxZ), new(minX, height, maxZ),
        ];
        return AddPolygon(corners, area);
    }

    /// <summary>Builds the mesh: polygon data, adjacency and the spatial grid. The builder can be reused afterwards.</summary>
    public NavMesh Build()
    {
        var tolerance = Math.Max(WeldTolerance, 1e-4f);
        var step = Math.Max(MaxStepHeight, 0f);
        if (!(MaxPieceSize > 0f) || !float.IsFinite(MaxPieceSize))
        {
            var identity = new int[polygons.Count];
            for (var i = 0; i < identity.Length; i++)
            {
                identity[i] = i;
            }
            return new NavMesh(polygons, areas, areaNames, tolerance, step, identity);
        }
        var size = Math.Max(MaxPieceSize, 4f * tolerance);
        var pieces = new List<Vector3[]>();
        var pieceAreas = new List<int>();
        var authored = new List<int>();
        for (var i = 0; i < polygons.Count; i++)
        {
            foreach (var piece in Cut(polygons[i], size))
            {
                pieces.Add(piece);
                pieceAreas.Add(areas[i]);
                authored.Add(i);
            }
        }
        return new NavMesh(pieces, pieceAreas, areaNames, tolerance, step, authored.ToArray());
    }

    /// <summary>Cuts a convex counter-clockwise polygon along the grid lines x = k·size and z = k·size that cross it.</summary>
    private static List<Vector3[]> Cut(Vector3[] polygon, float size)
    {
        var min = polygon[0];
        var max = polygon[0];
        foreach (var v in polygon)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var result = new List<Vector3[]>();
        if (max.X - min.X <= size && max.Z - min.Z <= size)
        {
            result.Add(polygon);
            return result;
        }
        var columns = Lines(min.X, max.X, size);
        var rows = Lines(min.Z, max.Z, size);
        var whole = new List<Vector3>(polygon);
        for (var c = 0; c + 1 < columns.Count; c++)
        {
            var column = Clip(Clip(whole, axisX: true, columns[c], keepAbove: true), axisX: true, columns[c + 1], keepAbove: false);
            for (var r = 0; r + 1 < rows.Count && column.Count >= 3; r++)
            {
                var piece = Clip(Clip(column, axisX: false, rows[r], keepAbove: true), axisX: false, rows[r + 1], keepAbove: false);
                Deduplicate(piece);
                if (piece.Count >= 3 && TwiceArea(piece) > 1e-4f)
                {
                    result.Add(piece.ToArray());
                }
            }
        }
        return result;
    }

    /// <summary>The span's ends with every grid line strictly between them, in order.</summary>
    private static List<float> Lines(float from, float to, float size)
    {
        var lines = new List<float> { from };
        if (to - from > size)
        {
            for (var k = MathF.Floor(from / size) + 1f; k * size < to - 1e-3f; k++)
            {
                if (k * size > from + 1e-3f)
                {
                    lines.Add(k * size);
                }
            }
        }
        lines.Add(to);
        return lines;
    }

    /// <summary>One step of clipping a convex polygon against an axis-aligned half-plane; heights follow the edges.</summary>
    private static List<Vector3> Clip(List<Vector3> polygon, bool axisX, float value, bool keepAbove)
    {
        var result = new List<Vector3>(polygon.Count + 2);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = ((axisX ? a.X : a.Z) - value) * (keepAbove ? 1f : -1f);
            var db = ((axisX ? b.X : b.Z) - value) * (keepAbove ? 1f : -1f);
            if (da >= 0f)
            {
                result.Add(a);
            }
            if ((da >= 0f) != (db >= 0f))
            {
                var crossing = Vector3.Lerp(a, b, da / (da - db));
                // Land exactly on the line so the pieces either side share their edge.
                if (axisX)
                {
                    crossing.X = value;
                }
                else
                {
                    crossing.Z = value;
                }
                result.Add(crossing);
            }
        }
        return result;
    }

    private static void Deduplicate(List<Vector3> polygon)
    {
        for (var i = polygon.Count - 1; i >= 0 && polygon.Count > 0; i--)
        {
            var next = polygon[(i + 1) % polygon.Count];
            if (polygon.Count > 1 && NavGeometry.DistanceSquared2(polygon[i], next) < 1e-10f)
            {
                polygon.RemoveAt(i);
            }
        }
    }

    private static float TwiceArea(List<Vector3> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            sum += a.X * b.Z - b.X * a.Z;
        }
        return sum;
    }
}
