/*
 * Checks the lane graph and waypoints of the city data that the class fixture supplies. Lanes
 * refer to their successors by number; the tests follow those links to prove that the network is
 * connected, and compare headings to tell straight on, left, right and turning back apart. A last
 * test measures the waypoints against their streets and the navigation mesh.
 */
using System.Numerics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.Tests.World;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Vehicles;

public sealed class LaneNetworkTests(CityFixture city) : IClassFixture<CityFixture>
{
    private CityData Data => city.Data;

    [Fact]
    public void EveryLane_ReachesEveryOther_AndIsReachedFromEveryOther()
    {
        // If lane 0 reaches every lane, and every lane reaches lane 0 by the reversed links below,
        // then any lane reaches any other by way of lane 0.
        Assert.Equal(Data.Lanes.Count, Reach(l => l.Next).Count);
        var previous = Data.Lanes.ToDictionary(l => l.Id, _ => new List<int>());
        foreach (var lane in Data.Lanes)
        {
            foreach (var n in lane.Next)
            {
                // Next numbers serve both as positions in Data.Lanes and as keys here, so a lane's
                // Id has to equal its position in the list.
                previous[n].Add(lane.Id);
            }
        }
        Assert.Equal(Data.Lanes.Count, Reach(l => previous[l.Id]).Count);
    }

    /// <summary>
    /// Searches breadth first from lane 0 along the given links and returns the lanes found, lane 0
    /// included. A lane is queued only when first seen, so loops in the network do not keep the
    /// search going.
    /// </summary>
    private HashSet<int> Reach(Func<LaneData, IEnumerable<int>> next)
    {
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        while (queue.Count > 0)
        {
            foreach (var n in next(Data.Lanes[queue.Dequeue()]))
            {
                if (seen.Add(n))
                {
                    queue.Enqueue(n);
                }
            }
        }
        return seen;
    }

    [Fact]
    public void EveryLane_HasSuccessors_ThatLeaveTheJunctionItEndsAt_WithoutTurningBack()
    {
        foreach (var lane in Data.Lanes)
        {
            Assert.NotEmpty(lane.Next);
            foreach (var n in lane.Next.Select(i => Data.Lanes[i]))
            {
                Assert.Equal(lane.ToJunction, n.FromJunction);
                // For unit headings the dot product is 1 straight on, 0 for a square turn and -1
                // for turning back.
                Assert.True(Vector3.Dot(lane.Heading, n.Heading) > -0.5f, $"lane {lane.Id} turns back into lane {n.Id}");
                Assert.True(Vector3.Distance(lane.Waypoints[^1], n.Waypoints[0]) < 40f);
            }
        }
    }

    [Fact]
    public void AtAnInnerJunction_EveryArrivingStreet_OffersStraightOnLeftAndRight()
    {
        // With five streets each way, only indices 1 to 3 count; junctions on the edge lack some
        // of the exits.
        var inner = Data.Junctions.Where(j => j.StreetX > 0 && j.StreetX < Data.StreetsX.Count - 1 && j.StreetZ > 0 && j.StreetZ < Data.StreetsZ.Count - 1).ToList();
        Assert.NotEmpty(inner);
        foreach (var j in inner)
        {
            // Lanes arriving on the same street in the same direction are judged together, because
            // a single lane need not offer all three exits.
            foreach (var arrival in Data.Lanes.Where(l => l.ToJunction == j.Id).GroupBy(l => (l.AlongZ, l.Direction)))
            {
                var h = arrival.First().Heading;
                // Up crossed with a heading of +Z gives +X, the right-hand side.
                var right = Vector3.Cross(Vector3.UnitY, h);
                var outs = arrival.SelectMany(l => l.Next).Select(i => Data.Lanes[i].Heading).ToList();
                Assert.Contains(outs, o => Vector3.Dot(o, h) > 0.5f);
                Assert.Contains(outs, o => Vector3.Dot(o, right) > 0.5f);
                Assert.Contains(outs, o => Vector3.Dot(o, right) < -0.5f);
            }
        }
    }

    [Fact]
    public void TwoLaneStreets_TurnLeftFromTheInnerLane_AndRightFromTheOuterLane()
    {
        // A lane along Z belongs to a street listed in StreetsX, and a lane along X to one in
        // StreetsZ.
        foreach (var lane in Data.Lanes.Where(l => (l.AlongZ ? Data.StreetsX : Data.StreetsZ)[l.StreetIndex].LanesPerDirection == 2))
        {
            var right = Vector3.Cross(Vector3.UnitY, lane.Heading);
            foreach (var n in lane.Next.Select(i => Data.Lanes[i]))
            {
                var turn = Vector3.Dot(n.Heading, right);
                if (turn > 0.5f)
                {
                    Assert.Equal(1, lane.LaneIndex);
                }
                else if (turn < -0.5f)
                {
                    Assert.Equal(0, lane.LaneIndex);
                }
            }
        }
    }

    [Fact]
    public void Waypoints_AreEightToTwelveMetresApart_AndLieOnTheRightSideOfTheirOwnRoad()
    {
        var mesh = CityNavigation.BuildNavMesh(Data);
        foreach (var lane in Data.Lanes)
        {
            Assert.True(lane.Waypoints.Count >= 2);
            var street = (lane.AlongZ ? Data.StreetsX : Data.StreetsZ)[lane.StreetIndex];
            var right = Vector3.Cross(Vector3.UnitY, lane.Heading);
            for (var i = 0; i < lane.Waypoints.Count; i++)
            {
                var p = lane.Waypoints[i];
                if (i > 0)
                {
                    Assert.InRange(Vector3.Distance(p, lane.Waypoints[i - 1]), 8f, 12f);
                }
                // The signed offset from the centre line must have the sign of the right-hand
                // direction: positive X for a lane heading +Z, negative X for one heading -Z.
                var across = lane.AlongZ ? p.X - street.Centre : p.Z - street.Centre;
                var side = lane.AlongZ ? right.X : right.Z;
                Assert.True(across * side > 0f, $"lane {lane.Id} waypoint {i} is on the wrong side");
                Assert.True(MathF.Abs(across) < street.HalfWidth, $"lane {lane.Id} waypoint {i} is off its road");
                // The small search radius of 0.05 lets through only points that practically lie on
                // a road polygon.
                Assert.True(mesh.SamplePosition(p, 0.05f, NavMeshAreas.MaskOf(NavMeshAreas.Road), out _), $"lane {lane.Id} waypoint {i} at {p} is not on a road polygon");
            }
        }
    }
}
