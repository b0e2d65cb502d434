using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the procedural shapes. Triangles are given with the direction they should
/// face, and the winding is chosen from it, so every shape faces outward by construction.
/// </summary>
internal sealed class GeometryWriter
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<ushort> indices = [];

    public int Count => positions.Count;

    public Vector3 Normal(int index) => normals[index];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"A procedural shape may have at most {Mesh.MaxVertices} vertices; lower its segment counts.");
        }
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Adds a triangle facing along the average normal of its vertices.</summary>
    public void Triangle(int a, int b, int c) => Triangle(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>Two triangles over a quad whose corners go round its edge (a, b, c, d).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh ToMesh(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
}
