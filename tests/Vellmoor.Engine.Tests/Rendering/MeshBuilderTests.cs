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
        var builder = new MeshBuilder("Small", limit);
        for (var i = 0; i < boxes; i++)
        {
            builder.Append(ProceduralMeshes.Box(Vector3.One), Matrix4x4.Identity);
        }

        var meshes = builder.Build();

        Assert.Equal(expectedMeshes, meshes.Count);
        Assert.All(meshes, m => Assert.True(m.VertexCount <= limit));
        Assert.Empty(builder.Build());
    }

    [Fact]
    public void Append_MovesRotatesAndTintsTheVertices()
    {
        var builder = new MeshBuilder("One");
        var plane = ProceduralMeshes.Plane(2f, 2f);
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
        builder.Append(ProceduralMeshes.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f));

        var mesh = Assert.Single(builder.Build());

        MeshAssert.FacesOutward(mesh, Vector3.Zero);
    }
}
