using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// One point of a lane, on its own child node of the segment. <see cref="Position"/> is captured once, when the
/// waypoint is created, and never follows the node afterwards: drivers read it every frame.
/// </summary>
public sealed class Waypoint : Component
{
    private bool captured;
    private Vector3 position;

    /// <summary>The traffic system the editor view draws with; set by the traffic system that owns the waypoints.</summary>
    public static TrafficSystem? trafficSystem;

    /// <summary>Index of this waypoint in its segment.</summary>
    public int id;

    public Segment? segment;

    public Vector3 Position
    {
        get
        {
            if (!captured)
            {
                Capture();
            }
            return position;
        }
    }

    protected override void Awake()
    {
        if (!captured)
        {
            Capture();
        }
    }

    /// <summary>Takes the node's world position as the waypoint's position (done once on creation).</summary>
    internal void Capture()
    {
        position = Transform.Position;
        captured = true;
    }
}
