using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Triangle geometry as plain data: positions, normals, texture coordinates, optional vertex colours and 16-bit
/// indices, in the world's left-handed frame. Front faces wind clockwise seen from outside, so
/// <c>cross(b - a, c - a)</c> points along the outward normal. At most <see cref="MaxVertices"/> vertices, because
/// the GPU side indexes with 16 bits; <see cref="MeshBuilder"/> splits larger merges into several meshes.
/// The renderer uploads a mesh once and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65536;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} fit 16-bit indices.");
        }
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException($"Mesh '{name}': every vertex stream must have {positions.Length} entries.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        }
        foreach (var i in indices)
        {
            if (i >= positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is past the last vertex {positions.Length - 1}.");
            }
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// Per-vertex ambient occlusion baked in by the builder of the mesh: 1 is open sky, 0 fully enclosed; null means
    /// open everywhere. The lit shader darkens the ambient and sun light by it while
    /// <see cref="RenderSettings.AmbientOcclusion"/> is on; water reads it as shore foam.
    /// </summary>
    public float[]? Occlusion
    {
        get => occlusion;
        set
        {
            if (value is not null && value.Length != Positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': occlusion must have {Positions.Length} entries, not {value.Length}.");
            }
            occlusion = value;
            Version++;
        }
    }

    private float[]? occlusion;

    /// <summary>
    /// The bone each vertex follows, for meshes drawn by a <see cref="SkinnedInstancedRenderer"/> (positions and
    /// normals then lie in that bone's space); null for rigid meshes. Its length is the vertex count.
    /// </summary>
    public byte[]? BoneIndices
    {
        get => boneIndices;
        set
        {
            if (value is not null && value.Length != Positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': {value.Length} bone indices for {Positions.Length} vertices.");
            }
            boneIndices = value;
            Version++;
        }
    }

    private byte[]? boneIndices;

    /// <summary>Three indices per triangle.</summary>
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds of the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals from the triangles (shared vertices are smoothed).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (var t = 0; t < Indices.Length; t += 3)
        {
            var a = Indices[t];
            var b = Indices[t + 1];
            var c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Length; i++)
        {
            Normals[i] = Mathx.NormalizedOrZero(Normals[i]);
        }
        Version++;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
