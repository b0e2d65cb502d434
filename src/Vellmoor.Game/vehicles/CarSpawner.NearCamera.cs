using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Game.Vehicles;

public sealed partial class CarSpawner
{
    /// <summary>Cars looked at per frame for a move nearer the camera, so the check costs the same however many drive.</summary>
    public const int RelocationChecksPerFrame = 4;

    public const int RelocationAttempts = 10;

    /// <summary>No car is put on a waypoint with another car nearer than this, metres.</summary>
    public const float RelocationSpacing = 25f;

    /// <summary>How big a car is for the view test, metres.</summary>
    private static readonly Vector3 CarViewBox = new(3f, 2f, 5f);

    /// <summary>Move far, unseen cars nearer the camera (off: the traffic stays where it drives).</summary>
    public bool keepTrafficNearCamera;

    /// <summary>A car unseen this long, this far from the camera, may be moved.</summary>
    public float relocateUnseenSeconds = 10f;

    public float relocateMinCameraDistance = 150f;

    /// <summary>A moved car goes onto a lane between these distances from the camera, out of its view.</summary>
    public float relocateMinSpawnDistance = 50f;

    public float relocateMaxSpawnDistance = 120f;

    private readonly Dictionary<CarAI_RCC, float> lastSeenTime = new(ReferenceEqualityComparer.Instance);
    private int relocationCursor;

    /// <summary>Cars moved nearer the camera so far.</summary>
    public int RelocatedCount { get; private set; }

    /// <summary>
    /// Keeps the streets around the camera busy, as the population keeps them peopled: a traffic car driving in simple
    /// movement that has been far from the camera and out of its view for a while, with nothing near it, is put on a
    /// free lane waypoint at a middle distance from the camera and out of its view, where it drives on. Cars are only
    /// moved, never added or removed.
    /// </summary>
    protected override void Update()
    {
        if (!Done || !keepTrafficNearCamera || SpawnedCars.Count == 0 || trafficSystem is not { segments.Count: > 0 }
            || Camera.MainOf(App) is not { } camera)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var view = camera.CalculateFrustum();
        var far = camera.FarClipPlane;
        var now = App.Time.GameTime;
        for (var i = 0; i < RelocationChecksPerFrame; i++)
        {
            relocationCursor = (relocationCursor + 1) % SpawnedCars.Count;
            var car = SpawnedCars[relocationCursor];
            if (!car.IsAlive)
            {
                continue;
            }
            var position = car.Transform.Position;
            if (Seen(view, far, eye, position))
            {
                lastSeenTime[car] = now;
                continue;
            }
            // A car nobody has seen yet has been out of sight since the street filled: the streets around the camera
            // are busy from the start.
            var seen = lastSeenTime.GetValueOrDefault(car, float.NegativeInfinity);
            if (now - seen < relocateUnseenSeconds || !Movable(car) || FindHiddenSpot(view, far, eye) is not var (segment, w))
            {
                continue;
            }
            car.PlaceOnLane(segment, w);
            lastSeenTime[car] = now;
            RelocatedCount++;
        }
    }

    /// <summary>Near the camera, or where the camera could see it.</summary>
    private bool Seen(Frustum view, float far, Vector3 eye, Vector3 position)
    {
        var distance = Vector3.Distance(eye, position);
        return distance < relocateMinCameraDistance || distance < far && view.Intersects(new Bounds(position + Vector3.UnitY, CarViewBox));
    }

    /// <summary>Driving on its own in simple movement, not told to stop, and with nobody and nothing at its sensing volume.</summary>
    private static bool Movable(CarAI_RCC car) =>
        car is { Enabled: true, UseSimpleMovement: true, hasToStop: false }
        && car.carController is not { IsPlayerControlled: true }
        && car.carLodObject is not { ActivationTriggersEntered.Count: > 0 };

    /// <summary>A waypoint (never a lane's last) between the two distances from the camera, out of its view, with no car near.</summary>
    private (Segment Segment, int Waypoint)? FindHiddenSpot(Frustum view, float far, Vector3 eye)
    {
        var segments = trafficSystem!.segments;
        var player = App.FindSystem<PlayerVehicleRegistry>()?.ActivePlayerVehicle;
        for (var attempt = 0; attempt < RelocationAttempts; attempt++)
        {
            var segment = segments[App.Random.Range(0, segments.Count)];
            if (segment.waypoints.Count < 2)
            {
                continue;
            }
            var w = App.Random.Range(0, segment.waypoints.Count - 1);
            var point = segment.waypoints[w].Position;
            var flat = new Vector2(point.X - eye.X, point.Z - eye.Z).Length();
            if (flat < relocateMinSpawnDistance || flat > relocateMaxSpawnDistance
                || Vector3.Distance(point, eye) < far && view.Intersects(new Bounds(point + Vector3.UnitY, CarViewBox))
                || Crowded(point, player))
            {
                continue;
            }
            return (segment, w);
        }
        return null;
    }

    private bool Crowded(Vector3 point, VehicleController? player)
    {
        const float spacingSq = RelocationSpacing * RelocationSpacing;
        if (player is { IsAlive: true } && Vector3.DistanceSquared(player.Transform.Position, point) < spacingSq)
        {
            return true;
        }
        foreach (var other in SpawnedCars)
        {
            if (other.IsAlive && Vector3.DistanceSquared(other.Transform.Position, point) < spacingSq)
            {
                return true;
            }
        }
        return false;
    }
}
