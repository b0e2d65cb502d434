/*
 * Checks that MeshBuilder merges transformed copies of meshes into as few meshes as its vertex
 * limit allows, without damaging what they carry. Each test appends procedural shapes with a
 * matrix, and in places a tint or an occlusion callback, then calls Build and inspects the
 * positions, normals, winding, colours or occlusion that come out. The last test covers the
 * occlusion setter of Mesh itself.
 */
using System.Numerics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Fact]
    public void Merging_MoreVerticesThanSixteenBitIndicesReach_SplitsIntoMeshesUnderTheLimit()
    {
        var box = ProceduralMeshes.Box(Vector3.One);
        var builder = new MeshBuilder("City");
        const int boxes = 3000;
        for (var i = 0; i < boxes; i++)
        {
            // The boxes are one unit wide and two apart, so box i begins at x = 2i - 0.5 and a
            // position tells which box a vertex came from.
            builder.Append(box, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f));
        }

        var meshes = builder.Build();

        // 65,536 / 24 leaves room for 2,730 whole boxes in the first mesh.
        Assert.Equal(2, meshes.Count);
        Assert.Equal(2730 * 24, meshes[0].VertexCount);
        Assert.Equal(boxes * 24, meshes.Sum(m => m.VertexCount));
        Assert.Equal(boxes * 12, meshes.Sum(m => m.TriangleCount));
        Assert.All(meshes, m =>
        {
            Assert.True(m.VertexCount <= Mesh.MaxVertices);
            // Indices must be relative to their own mesh, so those after a split start again from
            // zero.
            Assert.All(m.Indices, i => Assert.True(i < m.VertexCount));
        });
        // No box straddles two meshes: the second one starts with the first box that did not fit.
        Assert.Equal(2730 * 2f - 0.5f, meshes[1].Positions.Min(p => p.X), 3);
    }

    [Theory]
    [InlineData(24, 5, 5)]
    [InlineData(48, 5, 3)]
    [InlineData(100, 5, 2)]
    [InlineData(120, 5, 1)]
    public void SmallLimit_ClosesAMeshWhenTheNextOneWouldNotFit(int limit, int boxes, int expectedMeshes)
    {
        // A box has 24 vertices and is never divided. A limit of 48 takes two, so five boxes split
        // 2, 2, 1; 100 takes four, leaving one over; 120 is filled exactly, as the limit is
        // inclusive.
        var builder = new MeshBuilder("Small", limit);
        for (var i = 0; i < boxes; i++)
        {
            builder.Append(ProceduralMeshes.Box(Vector3.One), Matrix4x4.Identity);
        }

        var meshes = builder.Build();

        Assert.Equal(expectedMeshes, meshes.Count);
        Assert.All(meshes, m => Assert.True(m.VertexCount <= limit));
        // Build hands over what was gathered and empties the builder, so a second call yields
        // nothing.
        Assert.Empty(builder.Build());
    }

    [Fact]
    public void Append_MovesRotatesAndTintsTheVertices()
    {
        var builder = new MeshBuilder("One");
        var plane = ProceduralMeshes.Plane(2f, 2f);
        // Matrices apply from left to right here: the plane is first turned so that its +Y normal
        // points to +X, then moved to x = 10. The normals must take the turn but not the move.
        var turnOntoSide = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);

        builder.Append(plane, turnOntoSide, new Color(1f, 0.5f, 0.25f));
        var mesh = Assert.Single(builder.Build());

        Assert.All(mesh.Positions, p => Assert.Equal(10f, p.X, 4));
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitX) < 1e-4f, $"normal {n}"));
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color(1f, 0.5f, 0.25f), c));
    }

    [Fact]
    public void Append_WithAMirroringTransform_KeepsTrianglesFacingOutward()
    {
        var builder = new MeshBuilder("Mirrored");
        // A negative scale on one axis reverses the winding of each triangle, so the builder has
        // to swap the index order to keep faces and normals in agreement.
        builder.Append(ProceduralMeshes.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f));

        var mesh = Assert.Single(builder.Build());

        MeshAssert.FacesOutward(mesh, Vector3.Zero);
    }

    [Fact]
    public void Occlusion_IsCarriedThroughAMerge_AndLeftOutWhereEverythingIsOpen()
    {
        var box = ProceduralMeshes.Box(Vector3.One);
        var open = new MeshBuilder("Open");
        open.Append(box, Matrix4x4.Identity);
        Assert.Null(Assert.Single(open.Build()).Occlusion);

        // Darker toward the ground: the callback sees each vertex where it lands in the merge.
        var shaded = new MeshBuilder("Shaded");
        shaded.Append(box, Matrix4x4.CreateTranslation(0f, 0.5f, 0f), null, (p, own) => own * Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f));
        // This box has no callback, so its vertices must be filled in as fully open, 1, once the
        // mesh carries occlusion at all.
        shaded.Append(box, Matrix4x4.CreateTranslation(5f, 0.5f, 0f));
        var mesh = Assert.Single(shaded.Build());
        Assert.NotNull(mesh.Occlusion);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The first box spans x from -0.5 to 0.5 and the second from 4.5 to 5.5, so x = 2
            // separates them. The first goes from 0.5 at the ground to 1 at its top.
            var expected = mesh.Positions[i].X > 2f ? 1f : 0.5f + mesh.Positions[i].Y * 0.5f;
            Assert.Equal(expected, mesh.Occlusion![i], 4);
        }
    }

    [Fact]
    public void Occlusion_OfTheWrongLength_IsRefused()
    {
        var box = ProceduralMeshes.Box(Vector3.One);
        Assert.Throws<ArgumentException>(() => box.Occlusion = new float[box.VertexCount - 1]);
        // Read after the refused assignment, so the rise checked below can come only from the
        // accepted one.
        var version = box.Version;
        box.Occlusion = new float[box.VertexCount];
        Assert.True(box.Version > version, "a new occlusion must reach the GPU copy");
    }
}
