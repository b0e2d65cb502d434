/*
 * Checks three tools that work on ground areas: rectangular zones, the splitting of polygons with
 * holes into rectangles, and a probe that samples and plans on a navigation mesh. Tests that need
 * live components build them in a GameHost through LambdaScene and keep them in captured locals,
 * while the plain geometry tests call the decomposer directly through Poly and Decompose. Tests
 * that read the log add a sink to the static Log and take it off again in a finally block, so a
 * failed assert leaves none behind.
 */
using System.Drawing;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Tests.Population;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because Log is
/// shared by the whole process.
/// </summary>
[Collection("Game")]
public sealed class AreaToolsTests
{
    /// <summary>
    /// Lets a test pass its scene as a lambda, which can hand the objects it makes back through
    /// captured variables.
    /// </summary>
    private sealed class LambdaScene(Action<Scene> build) : ISceneBuilder
    {
        public string Name => "Areas";

        public void Build(Scene scene) => build(scene);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1f)]
    [InlineData(90f, 3f)]
    public void Zone_ReportsItsAreaAndWorldBounds_WhateverTheRotationAndScaleOfItsNode(float yaw, float scale)
    {
        Zone2D? zone = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject("Zone");
            obj.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), Mathx.Euler(10f, yaw, 5f));
            obj.Transform.LocalScale = new Vector3(scale);
            zone = obj.AddComponent<Zone2D>();
            zone.zoneSize = new Vector2(10, 4);
        }));
        // The area is zoneSize alone, 10 × 4 = 40; a scale of 3 would make it 360 if the node's
        // scale counted.
        Assert.Equal(40f, zone!.Area);
        var bounds = zone.WorldSpaceBounds;
        Assert.Equal(new Vector3(3, 1, -2), bounds.Center);
        // Half of 10 and half of 4, with no height. The bounds follow the node's position but
        // neither its tilt, its yaw nor its scale.
        Assert.Equal(new Vector3(5, 0, 2), bounds.Extents);
    }

    [Fact]
    public void ZoneRandomPositions_FillTheRectangle_AtTheCentresHeight()
    {
        Zone2D? zone = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject("Zone");
            obj.Transform.SetPositionAndRotation(new Vector3(100, 0.15f, 50), Mathx.Euler(0f, 30f, 0f));
            zone = obj.AddComponent<Zone2D>();
            zone.zoneSize = new Vector2(10, 4);
        }));
        // Starting from the opposite extremes makes the first sample set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The final check wants a hit in a strip 1 m wide at either X end and 0.5 m wide at either
        // Z end, at least a tenth of the zone each. For evenly spread points, the chance that 400
        // draws all miss such a strip is 0.9 to the power 400, which is practically nil.
        for (var i = 0; i < 400; i++)
        {
            var p = zone!.GetRandomPosition();
            Assert.Equal(0.15f, p.Y);
            // The node is turned by 30°, yet the limits are simply 100 ± 5 and 50 ± 2: the
            // rectangle stays along the world axes, as the bounds do.
            Assert.InRange(p.X, 95f, 105f);
            Assert.InRange(p.Z, 48f, 52f);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Spread over (nearly) the whole rectangle, not one corner of it.
        Assert.True(min.X < 96f && max.X > 104f && min.Z < 48.5f && max.Z > 51.5f);
    }

    /// <summary>
    /// Takes the vertices as x, y pairs, so the number of values must be even; an odd one would
    /// read past the end of the array.
    /// </summary>
    private static PolygonDecomposer.Polygon Poly(params float[] xy)
    {
        var p = new PolygonDecomposer.Polygon();
        for (var i = 0; i < xy.Length; i += 2)
        {
            p.vertices.Add(new Vector2(xy[i], xy[i + 1]));
        }
        return p;
    }

    private static List<RectangleF> Decompose(PolygonDecomposer.Polygon outer, params PolygonDecomposer.Polygon[] holes)
    {
        // The decomposer is made without a scene object, since splitting needs only the outer
        // polygon and the holes.
        var d = new PolygonDecomposer { outer = outer, holes = [.. holes] };
        return d.DecomposePolygon();
    }

    [Fact]
    public void Square_GivesOneRectangle_EqualToItsBoundingBox()
    {
        Assert.Equal([new RectangleF(0, 0, 4, 3)], Decompose(Poly(0, 0, 4, 0, 4, 3, 0, 3)));
    }

    [Fact]
    public void LShape_GivesTheWideBottomStrip_AndTheNarrowTopPiece()
    {
        // The cut runs along y = 1, so the bottom strip keeps its full width of 2. Assert.Equal
        // compares lists in order, so the order of the pieces is part of the expectation.
        Assert.Equal([new RectangleF(0, 0, 2, 1), new RectangleF(0, 1, 1, 1)], Decompose(Poly(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2)));
    }

    [Fact]
    public void SquareWithAHole_GivesFullStripsAboveAndBelow_AndPiecesBesideTheHole()
    {
        var result = Decompose(Poly(0, 0, 3, 0, 3, 3, 0, 3), Poly(1, 1, 2, 1, 2, 2, 1, 2));
        // The pieces are ordered by X and then by Y, which puts the one to the right of the hole
        // last. Their areas 3 + 1 + 3 + 1 make 8, the square's 9 less the hole's 1.
        Assert.Equal([new RectangleF(0, 0, 3, 1), new RectangleF(0, 1, 1, 1), new RectangleF(0, 2, 3, 1), new RectangleF(2, 1, 1, 1)], result);
    }

    [Fact]
    public void CellsWhoseSharedEdgeDiffersInTheLastBit_AreNotMerged()
    {
        // The next float after 1 is about 1.00000012. Edges are compared exactly, so even this gap
        // keeps two cells apart, while the pair that meets at exactly 1 further down becomes one.
        var next = MathF.BitIncrement(1f);
        Assert.Equal(2, PolygonDecomposer.MergeCellsHorizontally([new RectangleF(0, 0, 1, 1), new RectangleF(next, 0, 1, 1)]).Count);
        Assert.Equal(2, PolygonDecomposer.MergeCellsVertically([new RectangleF(0, 0, 1, 1), new RectangleF(0, next, 1, 1)]).Count);
        Assert.Single(PolygonDecomposer.MergeCellsHorizontally([new RectangleF(0, 0, 1, 1), new RectangleF(1, 0, 1, 1)]));
        Assert.Empty(PolygonDecomposer.MergeCellsVertically([]));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)]   // in the notch of the L
    [InlineData(-0.1f, 0.5f, false)]
    [InlineData(0.5f, 1.5f, true)]
    public void PointInPolygon_FollowsTheEvenOddRule(float x, float y, bool inside)
    {
        // By this rule a ray going right from (0.5, 1.5) crosses one edge, at x = 1, and the point
        // is inside. From (1.5, 1.5) it crosses none and from (-0.1, 0.5) it crosses two, so both
        // are outside.
        Assert.Equal(inside, PolygonDecomposer.IsPointInPolygon(new Vector2(x, y), Poly(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2)));
        // A polygon without vertices has no edges to cross, so it contains no point.
        Assert.False(PolygonDecomposer.IsPointInPolygon(new Vector2(x, y), new PolygonDecomposer.Polygon()));
    }

    [Fact]
    public void Colliders_AreMadeAsChildrenAtTheOrigin_AndDeletedAtOnce()
    {
        PolygonDecomposer? decomposer = null;
        using var host = new GameHost(new LambdaScene(_ =>
        {
            var obj = new SceneObject("Decomposer");
            // The node stands away from the origin so that the zero positions checked below show
            // that the children do not follow their parent.
            obj.Transform.Position = new Vector3(7, 2, 7);
            decomposer = obj.AddComponent<PolygonDecomposer>();
            decomposer.outer = Poly(0, 0, 3, 0, 3, 3, 0, 3);
            decomposer.holes.Add(Poly(1, 1, 2, 1, 2, 2, 1, 2));
        }));
        decomposer!.DecomposeAndCreateColliders();
        // The polygon is the square with a hole from the test above, hence one box for each of its
        // four rectangles.
        Assert.Equal(4, decomposer.Transform.ChildCount);
        var boxes = new List<BoxCollider>();
        foreach (var child in decomposer.Transform.Children)
        {
            Assert.Equal("BoxCollider", child.Name);
            Assert.Equal(Vector3.Zero, child.Position);
            Assert.Equal(Quaternion.Identity, child.Rotation);
            var box = child.SceneObject.GetComponent<BoxCollider>()!;
            Assert.Equal((0.5f, 1f), (box.Center.Y, box.Size.Y));
            boxes.Add(box);
        }

        // In world coordinates the boxes tile the square ring from 0 to 1 high: each unit cell of the 3 × 3 square
        // but the hole lies in exactly one box, the hole in none, and the boxes add up to the ring's 8 m².
        static bool Covers(BoxCollider box, float x, float z) =>
            MathF.Abs(x - box.Center.X) < box.Size.X / 2f && MathF.Abs(z - box.Center.Z) < box.Size.Z / 2f;
        // Cells are probed at their centres, half a unit from any edge, so the strict comparisons
        // in Covers never have to decide a point on a border.
        for (var x = 0; x < 3; x++)
        {
            for (var z = 0; z < 3; z++)
            {
                var covering = boxes.Count(b => Covers(b, x + 0.5f, z + 0.5f));
                Assert.True(covering == (x == 1 && z == 1 ? 0 : 1), $"cell ({x}, {z}) lies in {covering} boxes");
            }
        }
        Assert.Equal(8f, boxes.Sum(b => b.Size.X * b.Size.Z), 3);
        decomposer.DeleteColliders();
        // No frame runs in between, so the children must be gone as soon as DeleteColliders
        // returns.
        Assert.Equal(0, decomposer.Transform.ChildCount);
    }

    [Fact]
    public void SerializePolygons_WritesOuterAndHoleVertices_OneLineEach()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var d = new PolygonDecomposer { outer = Poly(0, 0, 2.5f, 0, 2.5f, 1) };
            d.holes.Add(Poly(1, 0.25f, 1.5f, 0.25f, 1.5f, 0.5f));
            d.SerializePolygons();
            // Line endings are made uniform so that the expected text holds on every platform.
            var text = sink.Entries.Last().Message.ReplaceLineEndings("\n");
            Assert.Equal("OuterPolygon:\n0,0\n2.5,0\n2.5,1\nHoles:\nHole:\n1,0.25\n1.5,0.25\n1.5,0.5\n", text);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Lays two 10 × 10 areas side by side, sidewalk for X from 0 to 10 and road from 10 to 20,
    /// with the probe in the middle of the road. The caller owns the host and must dispose it.
    /// </summary>
    private static NavMeshProbe ProbeScene(out GameHost host)
    {
        NavMeshProbe? probe = null;
        host = new GameHost(new LambdaScene(scene =>
        {
            var builder = new NavMeshBuilder();
            builder.AddRectangle(0, 0, 10, 10, 0f, NavMeshAreas.Sidewalk);
            builder.AddRectangle(10, 0, 20, 10, 0f, NavMeshAreas.Road);
            scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();
            var obj = new SceneObject("Probe");
            obj.Transform.Position = new Vector3(15, 0, 5);
            probe = obj.AddComponent<NavMeshProbe>();
            probe.maxSampleDistance = 6f;
        }));
        return probe!;
    }

    [Theory]
    [InlineData("Sidewalk", 10f, NavMeshAreas.Sidewalk)]
    [InlineData("Road", 15f, NavMeshAreas.Road)]
    public void Probe_SamplesOnlyItsNamedArea(string area, float expectedX, int expectedArea)
    {
        var probe = ProbeScene(out var host);
        using (host)
        {
            probe.layerName = area;
            probe.targetPosition = new Vector3(2, 0, 2);
            // Sampling starts at the probe, not at the target. From X = 15 the nearest sidewalk
            // point is at X = 10, 5 m off and within the 6 m limit; the road is right under the
            // probe.
            probe.Probe();
            Assert.NotNull(probe.SampleHit);
            Assert.Equal(expectedArea, probe.SampleHit!.Value.Area);
            Assert.Equal(expectedX, probe.SampleHit.Value.Position.X, 2);
        }
    }

    [Fact]
    public void Probe_WithAnUnknownArea_SamplesNothingAndSaysSo()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        var probe = ProbeScene(out var host);
        try
        {
            probe.layerName = "Lava";
            probe.Probe();
            Assert.Null(probe.SampleHit);
            Assert.Contains(sink.Entries, e => e.Message.Contains("'Lava'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
            host.Dispose();
        }
    }

    [Fact]
    public void Probe_PlansAgainOnlyWhenTheTargetMoves_AndShowsCornersHalfAMetreUp()
    {
        var probe = ProbeScene(out var host);
        using (host)
        {
            probe.targetPosition = new Vector3(2, 0, 2);
            probe.Probe();
            probe.Probe();
            Assert.Equal(1, probe.PlanCount);
            // The nudge does change the float, as neighbouring values near 2 lie about 0.00000024
            // apart, so the probe must compare targets with a tolerance to keep its plan.
            probe.targetPosition += new Vector3(1e-6f, 0, 0);
            probe.Probe();
            Assert.Equal(1, probe.PlanCount);
            probe.targetPosition = new Vector3(3, 0, 8);
            probe.Probe();
            Assert.Equal(2, probe.PlanCount);
            Assert.Equal(NavMeshPathStatus.Complete, probe.path.Status);
            var corners = probe.DisplayCorners();
            // The last corner is the target itself, raised by 0.5.
            Assert.Equal(new Vector3(3, 0.5f, 8), corners[^1]);
        }
    }
}
