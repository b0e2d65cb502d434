using System.Numerics;

namespace Vellmoor.Engine.Navigation;

/// <summary>
/// A computed path: its status, its corner points from start to end, and the polygons it crosses. Reuse one
/// instance for many queries; its buffers grow to the longest path seen and are never shrunk.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = new Vector3[8];
    private int[] cornerPolygonIndex = new int[8];
    private int[] polygons = new int[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The mesh the path was computed on; null until a query filled it.</summary>
    public NavMesh? Mesh { get; internal set; }

    public int CornerCount { get; private set; }

    /// <summary>The corners, start first. Valid until the path is next written.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    /// <summary>The polygons the path crosses, start polygon first.</summary>
    public ReadOnlySpan<int> Polygons => polygons.AsSpan(0, PolygonCount);

    public int PolygonCount { get; private set; }

    /// <summary>Length of the corner polyline in metres.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                total += Vector3.Distance(corners[i - 1], corners[i]);
            }
            return total;
        }
    }

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        var n = Math.Min(results.Length, CornerCount);
        corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Empties the path; its status becomes invalid.</summary>
    public void ClearCorners()
    {
        CornerCount = 0;
        PolygonCount = 0;
        Status = NavMeshPathStatus.Invalid;
        Mesh = null;
    }

    /// <summary>Makes this path an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        EnsureCorners(other.CornerCount);
        EnsurePolygons(other.PolygonCount);
        Array.Copy(other.corners, corners, other.CornerCount);
        Array.Copy(other.cornerPolygonIndex, cornerPolygonIndex, other.CornerCount);
        Array.Copy(other.polygons, polygons, other.PolygonCount);
        CornerCount = other.CornerCount;
        PolygonCount = other.PolygonCount;
        Status = other.Status;
        Mesh = other.Mesh;
    }

    /// <summary>Index into <see cref="Polygons"/> of the polygon that holds a corner.</summary>
    internal int CornerPolygonIndex(int corner) => cornerPolygonIndex[corner];

    internal void BeginWrite(NavMesh mesh)
    {
        CornerCount = 0;
        PolygonCount = 0;
        Mesh = mesh;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void AddCorner(Vector3 point, int polygonIndex)
    {
        EnsureCorners(CornerCount + 1);
        corners[CornerCount] = point;
        cornerPolygonIndex[CornerCount] = polygonIndex;
        CornerCount++;
    }

    internal Span<int> PreparePolygons(int count)
    {
        EnsurePolygons(count);
        PolygonCount = count;
        return polygons.AsSpan(0, count);
    }

    private void EnsureCorners(int count)
    {
        if (count > corners.Length)
        {
            var size = Math.Max(count, corners.Length * 2);
            Array.Resize(ref corners, size);
            Array.Resize(ref cornerPolygonIndex, size);
        }
    }

    private void EnsurePolygons(int count)
    {
        if (count > polygons.Length)
        {
            Array.Resize(ref polygons, Math.Max(count, polygons.Length * 2));
        }
    }
}
