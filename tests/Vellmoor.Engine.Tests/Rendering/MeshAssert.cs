using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

internal static class MeshAssert
{
    /// <summary>
    /// Every triangle winds so that cross(b - a, c - a) points along its vertex normals and away from
    /// <paramref name="centre"/> (true of convex shapes), and every normal has unit length.
    /// </summary>
    public static void FacesOutward(Mesh mesh, Vector3 centre)
    {
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{mesh.Name}: triangle {t / 3} is degenerate");
            var normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{mesh.Name}: triangle {t / 3} winds against its normals");
            var middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > -1e-5f, $"{mesh.Name}: triangle {t / 3} faces inward");
        }
    }
}
