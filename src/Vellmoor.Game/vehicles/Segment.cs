using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Vehicles;

/// <summary>One lane between two junctions: its waypoints in driving order and the lanes a car may take next.</summary>
public sealed class Segment : Component
{
    private TrafficSystem? owner;
    private bool reportedNoTrafficSystem;

    public List<Segment> nextSegments = [];

    public int id;

    public List<Waypoint> waypoints = [];

    /// <summary>The junction at the segment's end, where its cars ask for right of way; none at an open end.</summary>
    public TrafficJunction? junction;

    /// <summary>Which way the segment enters <see cref="junction"/> (see <see cref="TrafficJunction.ApproachOf"/>).</summary>
    public int approach;

    /// <summary>Traffic drivers whose current segment this is (kept by the drivers themselves).</summary>
    public readonly List<CarAI_RCC> cars = [];

    /// <summary>The traffic system among the segment's ancestors, found on first use.</summary>
    public TrafficSystem? TrafficSystem => owner ??= GetComponentInParent<TrafficSystem>(includeInactive: true);

    /// <summary>
    /// True when <paramref name="p"/> lies on one of the segment's legs: for some pair of consecutive waypoints
    /// the detour |p − a| + |p − b| − |a − b| is within the traffic system's tolerance. A segment outside any
    /// traffic system has no tolerance (0, so no point is on it); it says so in the log once.
    /// </summary>
    public bool IsOnSegment(Vector3 p)
    {
        var system = TrafficSystem;
        if (system is null && !reportedNoTrafficSystem)
        {
            reportedNoTrafficSystem = true;
            Log.Warning($"Segment '{Name}' (id {id}) has no traffic system above it; it uses tolerance 0, so no point lies on it.");
        }
        var threshold = system?.segDetectThresh ?? 0f;
        for (var i = 0; i + 1 < waypoints.Count; i++)
        {
            var a = waypoints[i].Position;
            var b = waypoints[i + 1].Position;
            var d = Vector3.Distance(p, a) + Vector3.Distance(p, b) - Vector3.Distance(a, b);
            if (d > -threshold && d < threshold)
            {
                return true;
            }
        }
        return false;
    }
}
