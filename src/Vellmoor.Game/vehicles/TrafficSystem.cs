using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>The scene component holding the whole lane network.</summary>
public sealed class TrafficSystem : Component
{
    public List<Segment> segments = [];

    /// <summary>Tolerance of <see cref="Segment.IsOnSegment"/>, metres.</summary>
    public float segDetectThresh = 1f;

    // Editor drawing settings; the game itself never reads them.
    public bool hideGizmos;
    public ArrowDraw arrowDrawType = ArrowDraw.ByLength;
    public int arrowCount = 1;
    public float arrowDistance = 5f;
    public float arrowSizeWaypoint = 1f;
    public float arrowSizeIntersection = 0.5f;
    public float waypointSize = 0.5f;
    public Segment? curSegment;

    /// <summary>Takes a driver that is going away out of every lane's list.</summary>
    public void Forget(CarAI_RCC car)
    {
        car.currentSegment?.cars.Remove(car);
    }

    protected override void Awake() => Waypoint.trafficSystem ??= this;

    protected override void OnDestroy()
    {
        if (Waypoint.trafficSystem == this)
        {
            Waypoint.trafficSystem = null;
        }
    }
}
