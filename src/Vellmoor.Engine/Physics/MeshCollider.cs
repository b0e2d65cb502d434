using System.Numerics;
using Jitter2.Collision.Shapes;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// A triangle mesh for static or kinematic geometry (ground, ramps, building shells). Triangles are one-sided:
/// rays hit a triangle a, b, c only from the side that (b − a) × (c − a) points to, so wind ground triangles with
/// that cross product pointing up. On a dynamic body a mesh adds no mass.
/// Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the mesh in local units; <paramref name="triangleIndices"/> holds three indices a triangle.
    /// A bad index buffer is logged and leaves the collider empty.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> triangleIndices)
    {
        if (triangleIndices.Count % 3 != 0 || triangleIndices.Any(i => i < 0 || i >= meshVertices.Count))
        {
            Log.Warning($"MeshCollider on '{Name}': index buffer is not whole triangles within {meshVertices.Count} vertices; mesh left empty.");
            vertices = [];
            indices = [];
        }
        else
        {
            vertices = meshVertices.ToArray();
            indices = triangleIndices.ToArray();
        }
        Changed();
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale, bool owned, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return null;
    }

    /// <summary>Triangle shapes with vertices already in the body's frame.</summary>
    internal IEnumerable<RigidBodyShape> CreateTriangles(Func<Vector3, Vector3> toBody)
    {
        if (indices.Length < 3)
        {
            return [];
        }
        var transformed = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            transformed[i] = toBody(vertices[i]);
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(transformed, indices, true);
        }
        catch (Exception exception)
        {
            Log.Warning($"MeshCollider on '{Name}': mesh rejected ({exception.Message}).");
            return [];
        }
        var list = new List<RigidBodyShape>(indices.Length / 3);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            list.Add(new ColliderTriangleShape(this, mesh, i));
        }
        return list;
    }
}
