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
    public NavMesh Build() => new(polygons, areas, areaNames, Math.Max(WeldTolerance, 1e-4f), Math.Max(MaxStepHeight, 0f));
}
