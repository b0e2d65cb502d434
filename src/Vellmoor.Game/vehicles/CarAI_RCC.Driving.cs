using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Vehicles;

public sealed partial class CarAI_RCC
{
    /// <summary>Steering and pedals move at most this much per second.</summary>
    private const float InputRate = 5f;

    /// <summary>Half-width of a lane: a car whose centre lies closer than this to this car's forward line is in its lane.</summary>
    private const float LaneHalfWidth = 1.5f;

    private void WaypointCheck()
    {
        if (currentWaypoint is null || currentSegment is null)
        {
            return;
        }
        var target = currentWaypoint.Position;
        // Plan only when the waypoint changed; a fresh driver's NaN destination never compares as near.
        if (!(Vector3.DistanceSquared(target, lastSetDestinationPos) < 1e-10f))
        {
            navMeshAgent?.SetDestination(target);
            lastSetDestinationPos = target;
        }
        var lifted = new Vector3(target.X, Transform.Position.Y, target.Z);
        var local = Transform.InverseTransformPoint(lifted);
        if (local.Length() >= waypointThresh)
        {
            return;
        }
        currentWaypointIndex++;
        if (currentWaypointIndex < currentSegment.waypoints.Count)
        {
            currentWaypoint = currentSegment.waypoints[currentWaypointIndex];
            return;
        }
        if (!TryTakeNextSegment(out var next))
        {
            return;
        }
        if (next is null || next.waypoints.Count == 0)
        {
            currentWaypoint = null;
            return;
        }
        EnterSegment(next);
        var position = Transform.Position;
        var best = float.MaxValue;
        for (var i = 0; i < next.waypoints.Count; i++)
        {
            var d = Vector3.DistanceSquared(next.waypoints[i].Position, position);
            if (d < best)
            {
                best = d;
                currentWaypointIndex = i;
                currentWaypoint = next.waypoints[i];
            }
        }
    }

    private void DrivingParameters()
    {
        var dt = App.Time.FrameDeltaTime;
        var rate = InputRate * dt;
        var desired = navMeshAgent is { IsActiveAndEnabled: true } agent ? agent.DesiredVelocity : Vector3.Zero;
        var steerTarget = Math.Clamp(Transform.InverseTransformDirection(desired).X, -1f, 1f);
        steering = Mathx.MoveTowards(steering, steerTarget, rate);

        targetSpeed = TargetSpeed(dt);
        if (targetSpeed > 15f && MathF.Abs(steering) > 0.2f)
        {
            // Slow for the curve, but never faster than the car ahead or a wait asked for.
            targetSpeed = MathF.Min(targetSpeed, 0.5f * initialTopSpeed);
        }

        if (!useSimpleMovement)
        {
            HandOverVelocity();
            currentSpeed = (Body?.Velocity.Length() ?? 0f) * 3.6f;
        }

        if (targetSpeed > currentSpeed)
        {
            acceleration = Mathx.MoveTowards(acceleration, Math.Clamp((targetSpeed - currentSpeed) / 10f, 0f, 1f), rate);
            brake = 0f;
        }
        else
        {
            brake = Mathx.MoveTowards(brake, Math.Clamp((currentSpeed - targetSpeed) / 10f, 0f, 1f), rate);
            acceleration = 0f;
        }
    }

    /// <summary>The speed this driver wants now (km/h), from its own top speed, the car ahead, a person ahead and its junction.</summary>
    private float TargetSpeed(float dt)
    {
        if (hasToStop || currentWaypoint is null)
        {
            // Without a waypoint the driver has nowhere to go: it stops rather than run on blind.
            return 0f;
        }
        var speed = initialTopSpeed;
        if (carLodObject?.detectedCarAi is { IsAlive: true } ahead && InLane(ahead.Transform.Position))
        {
            if (carLodObject.detectedCarAiDistance < emergencySlowDownDistance)
            {
                waitingForCarTimer += dt;
                return waitingForCarTimer < waitDurationForDetectedCars ? 0f : emergencySlowDownSpeed;
            }
            waitingForCarTimer = 0f;
            var otherSpeed = ahead.Enabled ? ahead.targetSpeed : ahead.MeasuredSpeedKmh;
            if (targetSpeed > otherSpeed)
            {
                speed = MathF.Min(speed, otherSpeed - 0.05f);
            }
        }
        if (carLodObject?.detectedCharacter is { IsAlive: true })
        {
            var waited = waitingForCharacterTimer;
            waitingForCharacterTimer += dt;
            if (waited < honkAfterWaitingSeconds && waitingForCharacterTimer >= honkAfterWaitingSeconds)
            {
                horn?.Honk();
            }
            if (waitingForCharacterTimer < waitDurationForDetectedCharacters)
            {
                speed = 0f;
            }
        }
        else
        {
            waitingForCharacterTimer = 0f;
        }
        return MathF.Max(0f, MathF.Min(speed, JunctionSpeedLimit()));
    }

    /// <summary>Whether <paramref name="point"/> lies within a lane's half-width of this car's forward line, ahead or behind.</summary>
    private bool InLane(Vector3 point)
    {
        var forward = Transform.Forward;
        var offset = point - Transform.Position;
        var along = Vector3.Dot(offset, forward);
        return (offset - forward * along).Length() < LaneHalfWidth;
    }

    /// <summary>The car's speed as its body or simple movement has it, km/h (a driver that is off keeps no target).</summary>
    public float MeasuredSpeedKmh => useSimpleMovement || Body is null ? currentSpeed : Body.Velocity.Length() * 3.6f;

    private void HandOverVelocity()
    {
        if (!(rigidbodyVelocityToContinueWith.LengthSquared() >= 1e-10f) || Body is not { } body)
        {
            return;
        }
        body.Velocity = rigidbodyVelocityToContinueWith;
        chassis?.ResetMotion();
        carController?.ResetMotion(rigidbodyVelocityToContinueWith);
        rigidbodyVelocityToContinueWith = Vector3.Zero;
    }

    /// <summary>
    /// Intersection of the lines a1→a2 and b1→b2 in the horizontal plane (y of <paramref name="a1"/>); false when they
    /// are parallel within a tolerance scaled to their lengths.
    /// </summary>
    public static bool LineIntersection(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, out Vector3 intersection)
    {
        var da = new Vector2(a2.X - a1.X, a2.Z - a1.Z);
        var db = new Vector2(b2.X - b1.X, b2.Z - b1.Z);
        var cross = da.X * db.Y - da.Y * db.X;
        var scale = da.Length() * db.Length();
        if (MathF.Abs(cross) <= MathF.Max(scale * 1e-6f, 8f * float.Epsilon))
        {
            intersection = a1;
            return false;
        }
        var diff = new Vector2(b1.X - a1.X, b1.Z - a1.Z);
        var t = (diff.X * db.Y - diff.Y * db.X) / cross;
        intersection = new Vector3(a1.X + da.X * t, a1.Y, a1.Z + da.Y * t);
        return true;
    }
}
