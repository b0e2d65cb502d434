using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Very low-poly shapes for the furniture repeated thousands of times: every vertex counts twice (shadow and
/// colour pass) on a software rasteriser, and a tree crown a dozen metres away needs no more than a dozen.
/// </summary>
internal static class CityPropMeshes
{
    /// <summary>An icosahedron of radius 1 with smooth normals: 12 vertices, 20 faces.</summary>
    public static Mesh Crown()
    {
        var t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return Build("Crown", v, [.. v], faces);
    }

    /// <summary>An open prism of <paramref name="sides"/> sides, radius 1, from y −0.5 to 0.5 (no caps).</summary>
    public static Mesh Prism(int sides)
    {
        var positions = new Vector3[sides * 2];
        var normals = new Vector3[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            positions[i * 2] = n with { Y = -0.5f };
            positions[i * 2 + 1] = n with { Y = 0.5f };
            normals[i * 2] = n;
            normals[i * 2 + 1] = n;
        }
        var faces = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            faces.AddRange([i * 2, j * 2, j * 2 + 1, i * 2, j * 2 + 1, i * 2 + 1]);
        }
        return Build("Prism", positions, normals, [.. faces]);
    }

    /// <summary>A mesh whose triangles are wound to face away from the shape's centre.</summary>
    private static Mesh Build(string name, Vector3[] positions, Vector3[] normals, int[] faces)
    {
        var indices = new ushort[faces.Length];
        for (var f = 0; f < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            var outward = (positions[a] + positions[b] + positions[c]) with { Y = name == "Prism" ? 0 : (positions[a].Y + positions[b].Y + positions[c].Y) };
            if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) < 0f)
            {
                (b, c) = (c, b);
            }
            indices[f] = (ushort)a;
            indices[f + 1] = (ushort)b;
            indices[f + 2] = (ushort)c;
        }
        return new Mesh(name, positions, normals, new Vector2[positions.Length], indices);
    }
}
