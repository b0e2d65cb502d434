/*
 * Checks how a traffic segment decides whether a point lies on it: going from one waypoint to the
 * next by way of the point must lengthen the leg by less than the traffic system's threshold. Each
 * test describes a small road with OneSegmentScene, hands it to a GameHost and then questions the
 * Segment that the scene keeps. The segment finds its threshold through the traffic system above
 * it in the node tree, so the last test leaves that parent out.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class TrafficSystemTests
{
    private sealed class OneSegmentScene(float threshold, params Vector3[] points) : ISceneBuilder
    {
        /// <summary>
        /// When set, the system still exists and still lists the segment; only the parent link is
        /// missing, so the link alone decides whether a threshold is found.
        /// </summary>
        public bool WithoutTrafficSystem { get; init; }

        public string Name => "OneSegment";

        public Segment? Segment { get; private set; }

        public void Build(Scene scene)
        {
            var systemObject = new SceneObject("TrafficSystem");
            var system = systemObject.AddComponent<TrafficSystem>();
            system.segDetectThresh = threshold;
            var segmentObject = new SceneObject("Segment 0", WithoutTrafficSystem ? null : systemObject.Transform);
            Segment = segmentObject.AddComponent<Segment>();
            for (var i = 0; i < points.Length; i++)
            {
                var w = new SceneObject($"Waypoint {i}", segmentObject.Transform);
                w.Transform.Position = points[i];
                var waypoint = w.AddComponent<Waypoint>();
                waypoint.id = i;
                waypoint.segment = Segment;
                Segment.waypoints.Add(waypoint);
            }
            system.segments.Add(Segment);
        }
    }

    /// <summary>
    /// For the leg from 0 to 10 and the point (5, 0, 2.2), the detour is 2 × √(25 + 4.84) − 10 ≈
    /// 0.93, under the threshold of 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, true)]      // on the leg
    [InlineData(0f, 0f, 0f, true)]      // on a waypoint
    [InlineData(5f, 0f, 2.2f, true)]    // detour 0.93 m
    [InlineData(5f, 0f, 2.5f, false)]   // detour 1.18 m
    [InlineData(-0.5f, 0f, 0f, false)]  // detour exactly the threshold: the test is strict
    [InlineData(25f, 0f, 0f, false)]    // past the end
    [InlineData(15f, 0.5f, 0f, true)]   // a car's height above the second leg
    public void IsOnSegment_AcceptsPointsWhoseDetourIsUnderTheThreshold(float x, float y, float z, bool expected)
    {
        var scene = new OneSegmentScene(1f, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(20, 0, 0));
        using var host = new GameHost(scene);
        Assert.Equal(expected, scene.Segment!.IsOnSegment(new Vector3(x, y, z)));
    }

    [Fact]
    public void ASegmentWithOneWaypoint_HasNoLegToStandOn()
    {
        var scene = new OneSegmentScene(1f, Vector3.Zero);
        using var host = new GameHost(scene);
        Assert.False(scene.Segment!.IsOnSegment(Vector3.Zero));
    }

    [Fact]
    public void WaypointPosition_IsCapturedOnCreation_AndDoesNotFollowTheNode()
    {
        var scene = new OneSegmentScene(1f, Vector3.Zero, new Vector3(10, 0, 0));
        using var host = new GameHost(scene);
        var waypoint = scene.Segment!.waypoints[1];
        // Only the node moves, and a frame runs before the check, so a Position refreshed each
        // frame would read 50 instead of 10.
        waypoint.Transform.Position = new Vector3(50, 0, 0);
        host.RunFrames(1);
        Assert.Equal(new Vector3(10, 0, 0), waypoint.Position);
        Assert.Same(scene.Segment.TrafficSystem, host.Scene.FindObjectOfType<TrafficSystem>());
    }

    [Fact]
    public void ASegmentOutsideAnyTrafficSystem_HasToleranceZero_AndSaysSoOnce()
    {
        var scene = new OneSegmentScene(1f, Vector3.Zero, new Vector3(10, 0, 0)) { WithoutTrafficSystem = true };
        using var host = new GameHost(scene);
        var sink = new MemoryLogSink();
        // Added once the host is built, so the single warning counted below comes from the two
        // queries and not from building the scene.
        Log.AddSink(sink);
        try
        {
            // The detour is only about 0.002 m, yet a tolerance of 0 refuses it.
            Assert.False(scene.Segment!.IsOnSegment(new Vector3(5f, 0f, 0.1f)));
            Assert.False(scene.Segment.IsOnSegment(new Vector3(5f, 0f, 0.1f)));
            var warning = Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("Segment 0", warning.Message, StringComparison.Ordinal);
            Assert.Contains("tolerance 0", warning.Message, StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
