using System.Numerics;

namespace Vellmoor.Game.Vehicles;

public sealed partial class CarAI_RCC
{
    /// <summary>Braking a car plans for when it stops at a stop line, m/s².</summary>
    private const float StopLineDeceleration = 3f;

    /// <summary>Speed below which a car counts as standing, km/h.</summary>
    private const float StandingKmh = 1f;

    private Segment? nextSegmentChoice;
    private TrafficJunction? heldJunction;
    private float stoppedSeconds;

    /// <summary>Seconds this car has stood still, without a break (0 while it moves or its driver is off).</summary>
    public float StoppedSeconds => stoppedSeconds;

    /// <summary>The longest this car ever stood still while driven, seconds.</summary>
    public float LongestStopSeconds { get; private set; }

    /// <summary>Half the car's length, metres: from its centre to its nose.</summary>
    public float halfLength = 2.2f;

    /// <summary>The lane the car takes after this one (drawn when it enters this one).</summary>
    public Segment? NextSegment => nextSegmentChoice;

    private void EnterSegment(Segment segment)
    {
        currentSegment?.cars.Remove(this);
        currentSegment = segment;
        segment.cars.Add(this);
        nextSegmentChoice = DrawNextSegment(segment);
    }

    /// <summary>A successor drawn uniformly, or the network's first segment when the lane leads nowhere.</summary>
    private Segment? DrawNextSegment(Segment segment)
    {
        if (segment.nextSegments.Count > 0)
        {
            return segment.nextSegments[App.Random.Range(0, segment.nextSegments.Count)];
        }
        return trafficSystem is { segments.Count: > 0 } system ? system.segments[0] : null;
    }

    /// <summary>
    /// The lane to continue on at the end of this one. False while the junction ahead is not the car's to cross: it
    /// then stays on the last waypoint of this lane.
    /// </summary>
    private bool TryTakeNextSegment(out Segment? next)
    {
        next = nextSegmentChoice ?? (currentSegment is null ? null : DrawNextSegment(currentSegment));
        if (currentSegment is { junction: { } junction } segment)
        {
            if (!junction.TryEnter(this, segment.approach, next))
            {
                currentWaypointIndex = segment.waypoints.Count - 1;
                currentWaypoint = segment.waypoints[currentWaypointIndex];
                return false;
            }
            heldJunction = junction;
        }
        return true;
    }

    /// <summary>
    /// The speed that still lets the car stop at the stop line while the junction ahead is not yet its to cross, and
    /// gives the box back once the car has reached its new lane. Unlimited otherwise.
    /// </summary>
    private float JunctionSpeedLimit()
    {
        if (heldJunction is not null && currentSegment?.junction != heldJunction && currentWaypointIndex >= 1)
        {
            ReleaseJunction();
        }
        if (currentSegment is not { junction: { } junction } segment || segment.waypoints.Count == 0 || junction.Holds(this))
        {
            return float.PositiveInfinity;
        }
        var stopLine = segment.waypoints[^1].Position;
        var position = Transform.Position;
        var distance = new Vector2(stopLine.X - position.X, stopLine.Z - position.Z).Length() - halfLength;
        var speed = currentSpeed / 3.6f;
        var lookAhead = 6f + speed * speed / (2f * StopLineDeceleration);
        if (distance > lookAhead)
        {
            return float.PositiveInfinity;
        }
        if (junction.TryEnter(this, segment.approach, nextSegmentChoice))
        {
            heldJunction = junction;
            return float.PositiveInfinity;
        }
        var room = MathF.Max(0f, distance - 0.3f);
        return MathF.Sqrt(2f * StopLineDeceleration * room) * 3.6f;
    }

    private void ReleaseJunction()
    {
        heldJunction?.Leave(this);
        heldJunction = null;
    }

    /// <summary>A car on physics that wants to move but has stood this long is wedged.</summary>
    public const float UnstickAfterSeconds = 12f;

    /// <summary>Seconds a wedged car drives in simple movement to get free.</summary>
    public const float UnstickSeconds = 4f;

    /// <summary>Game time until which the car keeps to simple movement to get free of a wedge.</summary>
    public float UnstickUntil { get; private set; } = float.NegativeInfinity;

    private void TrackStops(float dt)
    {
        // A car the player took, or one still waiting for its first frame of driving, is not traffic standing still.
        if (!(dt > 0f))
        {
            return;
        }
        if (MeasuredSpeedKmh < StandingKmh)
        {
            stoppedSeconds += dt;
            if (stoppedSeconds > UnstickAfterSeconds && targetSpeed > StandingKmh && !useSimpleMovement)
            {
                // Wedged against another car or a kerb on physics while it wants to go: drive through it in simple
                // movement for a moment, as the far traffic does.
                UnstickUntil = App.Time.GameTime + UnstickSeconds;
            }
            LongestStopSeconds = MathF.Max(LongestStopSeconds, stoppedSeconds);
        }
        else
        {
            stoppedSeconds = 0f;
        }
    }

    /// <summary>
    /// Puts the car on waypoint <paramref name="w"/> of <paramref name="segment"/> (never its last), facing along the
    /// lane and driving on to the next waypoint at the speed it had, its height above the road kept. Any junction it
    /// held is given back and its waits start afresh.
    /// </summary>
    public void PlaceOnLane(Segment segment, int w)
    {
        if (w < 0 || w >= segment.waypoints.Count - 1)
        {
            return;
        }
        var start = segment.waypoints[w].Position;
        var to = segment.waypoints[w + 1].Position;
        var forward = Vellmoor.Engine.Mathematics.Mathx.NormalizedOrZero(new Vector3(to.X - start.X, 0f, to.Z - start.Z));
        var rotation = forward == Vector3.Zero ? Quaternion.Identity : Vellmoor.Engine.Mathematics.Mathx.LookRotation(forward);
        var lift = Transform.Position.Y - (currentWaypoint?.Position.Y ?? start.Y);
        var position = start with { Y = start.Y + lift };
        ReleaseJunction();
        Transform.SetPositionAndRotation(position, rotation);
        Body?.Teleport(position, rotation);
        yPositionForSimpleMovement = position.Y;
        EnterSegment(segment);
        currentWaypointIndex = w + 1;
        currentWaypoint = segment.waypoints[w + 1];
        lastSetDestinationPos = new Vector3(float.NaN, float.NaN, float.NaN);
        steering = 0f;
        simpleMovementSteering = 0f;
        waitingForCarTimer = 0f;
        waitingForCharacterTimer = 0f;
        stoppedSeconds = 0f;
        if (navMeshAgentTransform is not null && raycastAnchor is not null)
        {
            navMeshAgentTransform.Position = raycastAnchor.Position;
        }
        navMeshAgent?.ResetPath();
    }
}
