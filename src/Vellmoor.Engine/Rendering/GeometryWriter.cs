using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for procedural shapes (the engine's primitives, the game's body parts). Triangles
/// are given with the direction they should face, and the winding is chosen from it, so every shape faces outward by
/// construction. Indices are 16-bit: a shape holds at most <see cref="Mesh.MaxVertices"/> vertices.
/// </summary>
public sealed class GeometryWriter
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<ushort> indices = [];

    public int Count => positions.Count;

    public Vector3 Normal(int index) => normals[index];

    /// <summary>Adds a vertex without texture coordinates and returns its index.</summary>
    public int Add(Vector3 position, Vector3 normal) => Add(position, normal, Vector2.Zero);

    /// <summary>Adds a vertex and returns its index; throws past <see cref="Mesh.MaxVertices"/>.</summary>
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

    /// <summary>
    /// A flat quad (a, b, c, d round its edge) with its own four vertices, facing away from <paramref name="inside"/>;
    /// a degenerate quad adds nothing.
    /// </summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        var mid = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, mid - inside) < 0f)
        {
            n = -n;
        }
        var ia = Add(a, n);
        var ib = Add(b, n);
        var ic = Add(c, n);
        var id = Add(d, n);
        Triangle(ia, ib, ic, n);
        Triangle(ia, ic, id, n);
    }

    public Mesh ToMesh(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
}
