using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Merges meshes into as few meshes as 16-bit indices allow: each appended mesh is transformed into the builder's
/// space and tinted into the vertex colours. When the next mesh would pass the vertex limit, the current mesh is
/// closed and a new one started, so no appended mesh is ever split across two outputs.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Mesh> finished = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<float> occlusion = [];
    private bool anyOcclusion;
    private readonly List<ushort> indices = [];

    public MeshBuilder(string name, int maxVerticesPerMesh = Mesh.MaxVertices)
    {
        Name = name;
        MaxVerticesPerMesh = Math.Clamp(maxVerticesPerMesh, 3, Mesh.MaxVertices);
    }

    public string Name { get; }

    public int MaxVerticesPerMesh { get; }

    /// <summary>Vertices in the mesh being filled now.</summary>
    public int PendingVertexCount => positions.Count;

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector convention, as
    /// <see cref="Core.Transform.LocalToWorldMatrix"/>) with its colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null) => Append(mesh, transform, tint, null);

    /// <summary>
    /// As <see cref="Append(Mesh, Matrix4x4, Color?)"/>, with ambient occlusion for each appended vertex from
    /// <paramref name="occlusionAt"/> (given the vertex's position in the builder's space and the mesh's own value).
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint, Func<Vector3, float, float>? occlusionAt)
    {
        var count = mesh.VertexCount;
        if (count > MaxVerticesPerMesh)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}' has {count} vertices, more than one merged mesh may hold ({MaxVerticesPerMesh}).");
        }
        if (positions.Count + count > MaxVerticesPerMesh)
        {
            Close();
        }
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        // A mirroring transform turns the winding inside out; swap two indices so faces still point outward.
        var mirrored = transform.GetDeterminant() < 0f;
        var colour = tint ?? Color.White;
        var baseIndex = positions.Count;
        for (var i = 0; i < count; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n);
            uvs.Add(mesh.Uvs[i]);
            colors.Add(mesh.Colors is null ? colour : mesh.Colors[i] * colour);
            var own = mesh.Occlusion?[i] ?? 1f;
            var ao = occlusionAt is null ? own : occlusionAt(positions[^1], own);
            anyOcclusion |= ao < 1f;
            occlusion.Add(ao);
        }
        var src = mesh.Indices;
        for (var t = 0; t < src.Length; t += 3)
        {
            indices.Add((ushort)(baseIndex + src[t]));
            indices.Add((ushort)(baseIndex + (mirrored ? src[t + 2] : src[t + 1])));
            indices.Add((ushort)(baseIndex + (mirrored ? src[t + 1] : src[t + 2])));
        }
    }

    /// <summary>The merged meshes (closing the one being filled); the builder is empty afterwards.</summary>
    public List<Mesh> Build()
    {
        Close();
        var result = new List<Mesh>(finished);
        finished.Clear();
        return result;
    }

    private void Close()
    {
        if (positions.Count == 0)
        {
            return;
        }
        var name = finished.Count == 0 ? Name : $"{Name} #{finished.Count + 1}";
        var mesh = new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices], [.. colors]);
        if (anyOcclusion)
        {
            mesh.Occlusion = [.. occlusion];
        }
        finished.Add(mesh);
        anyOcclusion = false;
        occlusion.Clear();
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }
}
