using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Collects flat-shaded, vertex-coloured car parts (boxes, prisms over a side profile, wheels) into one mesh, so a
/// car's trim, lights or body each cost one draw call. Coordinates are the car's frame: +z forward, +x right, y up.
/// Triangles face the way their part's outside faces, so back-face culling keeps only what is seen.
/// </summary>
internal sealed class CarMeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colours = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => positions.Count;

    /// <summary>An axis-aligned box around <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color colour)
    {
        var h = size * 0.5f;
        var min = centre - h;
        var max = centre + h;
        Face(new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitZ, colour);
        Face(new(max.X, min.Y, min.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), -Vector3.UnitZ, colour);
        Face(new(max.X, min.Y, max.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), Vector3.UnitX, colour);
        Face(new(min.X, min.Y, min.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), -Vector3.UnitX, colour);
        Face(new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), Vector3.UnitY, colour);
        Face(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitY, colour);
    }

    /// <summary>
    /// A convex side profile, points (z, y) going round it in either order, extruded across from x = <paramref name="left"/>
    /// to x = <paramref name="right"/>: the car's hull, cabin or roof.
    /// </summary>
    public void Prism(IReadOnlyList<Vector2> profile, float left, float right, Color colour, bool caps = true)
    {
        var n = profile.Count;
        var centre = Vector2.Zero;
        foreach (var p in profile)
        {
            centre += p;
        }
        centre /= n;
        for (var i = 0; i < n; i++)
        {
            var a = profile[i];
            var b = profile[(i + 1) % n];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-8f)
            {
                continue;
            }
            // Outward in the profile plane: perpendicular to the edge, away from the centre.
            var outward = new Vector2(-edge.Y, edge.X);
            if (Vector2.Dot(outward, (a + b) * 0.5f - centre) < 0f)
            {
                outward = -outward;
            }
            var normal = Vector3.Normalize(new Vector3(0f, outward.Y, outward.X));
            Face(new(left, a.Y, a.X), new(right, a.Y, a.X), new(right, b.Y, b.X), new(left, b.Y, b.X), normal, colour);
        }
        if (!caps)
        {
            return;
        }
        foreach (var (x, facing) in new[] { (left, -Vector3.UnitX), (right, Vector3.UnitX) })
        {
            var first = positions.Count;
            foreach (var p in profile)
            {
                Add(new Vector3(x, p.Y, p.X), facing, colour);
            }
            for (var i = 1; i + 1 < n; i++)
            {
                Triangle(first, first + i, first + i + 1, facing);
            }
        }
    }

    /// <summary>A wheel standing on its tread: a cylinder along x of <paramref name="radius"/> and <paramref name="width"/>, with a hub on its outer face.</summary>
    public void Wheel(float radius, float width, int segments, Color tyre, Color rim, Color hub)
    {
        var half = width * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var mid = Vector3.Normalize(new Vector3(0f, (p0.Y + p1.Y) * 0.5f, (p0.X + p1.X) * 0.5f));
            Face(new(-half, p0.Y * radius, p0.X * radius), new(half, p0.Y * radius, p0.X * radius),
                new(half, p1.Y * radius, p1.X * radius), new(-half, p1.Y * radius, p1.X * radius), mid, tyre);
            foreach (var (x, facing) in new[] { (-half, -Vector3.UnitX), (half, Vector3.UnitX) })
            {
                // Sidewall ring, then the rim disc inside it.
                var inner = radius * 0.62f;
                Face(new(x, p0.Y * radius, p0.X * radius), new(x, p1.Y * radius, p1.X * radius),
                    new(x, p1.Y * inner, p1.X * inner), new(x, p0.Y * inner, p0.X * inner), facing, tyre);
                var c = Add(new Vector3(x, 0f, 0f), facing, hub);
                var b0 = Add(new Vector3(x, p0.Y * inner, p0.X * inner), facing, rim);
                var b1 = Add(new Vector3(x, p1.Y * inner, p1.X * inner), facing, rim);
                Triangle(c, b0, b1, facing);
            }
        }
    }

    /// <summary>A quad with corners going round it, facing along <paramref name="normal"/>.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color colour)
    {
        var i0 = Add(a, normal, colour);
        var i1 = Add(b, normal, colour);
        var i2 = Add(c, normal, colour);
        var i3 = Add(d, normal, colour);
        Triangle(i0, i1, i2, normal);
        Triangle(i0, i2, i3, normal);
    }

    private int Add(Vector3 position, Vector3 normal, Color colour)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(Vector2.Zero);
        colours.Add(colour);
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c, Vector3 facing)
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

    public Mesh ToMesh(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices], [.. colours]);
}
