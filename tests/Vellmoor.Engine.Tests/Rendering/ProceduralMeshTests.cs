/*
 * Checks the geometry of the procedural shapes, of Mesh validation and of GeometryWriter. Make
 * turns a shape name into a mesh, so that theories can run over plain strings, and
 * MeshAssert.FacesOutward judges winding and normals. The extrusion test goes further: it sums the
 * top area and uses Inside to probe both sides of each wall.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class ProceduralMeshTests
{
    public static TheoryData<string> Shapes => ["box", "plane", "cylinder", "capsule", "sphere", "extruded square"];

    /// <summary>
    /// The solids are centred on the origin, which lets the tests use zero as the inner point. The
    /// extruded square runs from -1 to 1 for the same reason and asks for its bottom cap to be
    /// closed.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => ProceduralMeshes.Box(new Vector3(2f, 3f, 4f)),
        "plane" => ProceduralMeshes.Plane(4f, 6f, 3, 2),
        "cylinder" => ProceduralMeshes.Cylinder(0.5f, 2f, 12),
        "capsule" => ProceduralMeshes.Capsule(0.4f, 1.8f, 12, 8),
        "sphere" => ProceduralMeshes.Sphere(1f, 16, 12),
        "extruded square" => ProceduralMeshes.Extrude([new(-1f, -1f), new(-1f, 1f), new(1f, 1f), new(1f, -1f)], -1f, 1f, bottomCap: true),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_HasUnitNormalsAndTrianglesFacingOutward(string shape)
    {
        var mesh = Make(shape);

        // The plane is flat at y = 0: "outward" is its +Y side, seen from below the centre.
        MeshAssert.FacesOutward(mesh, shape == "plane" ? new Vector3(0f, -1f, 0f) : Vector3.Zero);
    }

    [Theory]
    [InlineData("box", 2f, 3f, 4f)]
    [InlineData("capsule", 0.8f, 1.8f, 0.8f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    public void Shape_BoundsMatchTheAskedSize(string shape, float x, float y, float z)
    {
        // Sizes are full extents: the capsule's 1.8 includes its rounded ends, and a radius of 0.4
        // gives a width of 0.8.
        var bounds = Make(shape).Bounds;

        Assert.Equal(Vector3.Zero, bounds.Center);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), bounds.Size) < 1e-3f, $"size {bounds.Size}");
    }

    [Fact]
    public void Extrude_OfAConcaveOutlineInEitherWinding_CoversExactlyItsAreaOnTopFacingUp()
    {
        // The L is a 4 by 1 foot with a 1 by 2 upright on it, an area of 6. Filling in its inner
        // corner would give more.
        Vector2[] lShape = [new(0f, 0f), new(4f, 0f), new(4f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];
        foreach (var outline in new[] { lShape, lShape.Reverse().ToArray() })
        {
            // No bottom cap is asked for, so each triangle not wholly at y = 5 is taken for a
            // wall. A horizontal one would fail there, since both probes would land on the same
            // point.
            var mesh = ProceduralMeshes.Extrude(outline, 0f, 5f);

            var topArea = 0f;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                if (a.Y == 5f && b.Y == 5f && c.Y == 5f)
                {
                    Assert.True(face.Y > 0f, "a top triangle faces down");
                    topArea += face.Length() * 0.5f;
                }
                else
                {
                    // A wall faces away from the solid: a step along its face leaves the outline, a step back enters it.
                    var middle = (a + b + c) / 3f;
                    var n = Vector3.Normalize(face) * 0.01f;
                    Assert.False(Inside(lShape, new Vector2(middle.X + n.X, middle.Z + n.Z)), "a wall faces inward");
                    Assert.True(Inside(lShape, new Vector2(middle.X - n.X, middle.Z - n.Z)), "a wall faces inward");
                }
            }
            Assert.Equal(6f, topArea, 3);
        }
    }

    /// <summary>
    /// Counts the edges crossed by a line going from p toward +X; an odd number means inside. In
    /// the L, (0.5, 2) crosses only the edge at x = 1 and is inside, while (2, 2) crosses none and
    /// is outside.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        // Here j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first test passes only when the edge's ends lie on different sides of p's
            // height. That skips horizontal edges, which would divide by zero, and counts a corner
            // shared by two edges once.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    [Fact]
    public void Extrude_WithFewerThanThreeDistinctPoints_IsRefused()
    {
        // Three points are given but the last two coincide, leaving only a line.
        Assert.Throws<ArgumentException>(() => ProceduralMeshes.Extrude([new(0f, 0f), new(1f, 0f), new(1f, 0f)], 0f, 1f));
    }

    [Fact]
    public void Mesh_WithIndexPastItsVertices_IsRefused()
    {
        // Three vertices allow indices 0 to 2, so 3 is one past the end.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));
    }

    [Fact]
    public void GeometryWriterFace_FacesAwayFromTheInside_InEitherCornerOrder_AndDropsDegenerateQuads()
    {
        var w = new GeometryWriter();
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        // The last argument is a point on the inner side. Below the square it makes the face look
        // up; the next call reverses the corners and puts the point above, so that face looks
        // down.
        w.Face(square[0], square[1], square[2], square[3], new Vector3(0.5f, -1f, 0.5f));
        w.Face(square[3], square[2], square[1], square[0], new Vector3(0.5f, 1f, 0.5f));
        // All four corners lie on the x axis, so the quad has no area and must add neither
        // vertices nor triangles.
        w.Face(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, 3f * Vector3.UnitX, Vector3.UnitY);

        var mesh = w.ToMesh("Faces");
        Assert.Equal(8, w.Count);
        Assert.Equal(4, mesh.TriangleCount);
        Assert.All(mesh.Normals.Take(4), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Normals.Skip(4), n => Assert.Equal(-Vector3.UnitY, n));
        MeshAssert.FacesOutward(w.ToMesh("Top"), new Vector3(0.5f, 0f, 0.5f));
    }
}
