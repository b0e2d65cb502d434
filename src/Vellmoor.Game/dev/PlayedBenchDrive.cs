using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The played benchmark's drive: after <see cref="WalkSeconds"/> of the walk, the player's car is put on the lane
/// nearest the player, the player gets in, and it drives the lane network as a player would — W held, A or D toward
/// the next lane point, easing off in sharp turns and above a city speed — taking each lane's first successor. Runs
/// after the walk's key (and before the input system reads the keyboard), so its keys count like real ones.
/// </summary>
public sealed class PlayedBenchDrive(PlayerCarControl car, TrafficSystem traffic, float walkSeconds) : EngineSystem
{
    /// <summary>Metres from a lane point at which the drive turns to the next one.</summary>
    public const float ReachMetres = 7f;

    /// <summary>Degrees off the way ahead beyond which the car steers.</summary>
    public const float SteerDeadZoneDegrees = 4f;

    public const float CruiseKmh = 45f;

    private readonly List<Vector3> route = [];
    private int next;
    private bool started;

    public override int Order => -940;

    public float WalkSeconds => walkSeconds;

    /// <summary>The drive has begun (the player is in the car).</summary>
    public bool Driving => started;

    /// <summary>Lane points reached so far.</summary>
    public int PointsReached => next;

    protected override void FrameStart()
    {
        if (!started)
        {
            if (App.Time.RealTime >= walkSeconds)
            {
                started = Begin();
            }
            return;
        }
        if (car.Car is not { } vehicle || route.Count == 0)
        {
            return;
        }
        var position = vehicle.Transform.Position;
        while (next < route.Count - 1 && Flat(route[next] - position).Length() < ReachMetres)
        {
            next++;
        }
        var toGoal = Flat(route[next] - position);
        var forward = Flat(vehicle.Transform.Forward);
        var angle = toGoal.LengthSquared() > 1e-4f && forward.LengthSquared() > 1e-4f
            ? Mathx.SignedAngle(Vector3.Normalize(forward), Vector3.Normalize(toGoal), Vector3.UnitY)
            : 0f;
        var input = App.Input;
        input.SetKey(Key.D, angle > SteerDeadZoneDegrees);
        input.SetKey(Key.A, angle < -SteerDeadZoneDegrees);
        input.SetKey(Key.W, vehicle.SpeedKmh < CruiseKmh && MathF.Abs(angle) < 60f);
        input.SetKey(Key.S, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The route along the lanes from the one nearest the player, the car placed on it, and the player in.</summary>
    private bool Begin()
    {
        if (car.Car is not { } vehicle || traffic.segments.Count == 0)
        {
            return true;
        }
        var from = GameControllerPosition();
        Segment? segment = null;
        var best = float.MaxValue;
        foreach (var candidate in traffic.segments)
        {
            foreach (var point in candidate.waypoints)
            {
                var d = Vector3.DistanceSquared(point.Position, from);
                if (d < best)
                {
                    best = d;
                    segment = candidate;
                }
            }
        }
        for (var lanes = 0; segment is not null && lanes < 40; lanes++)
        {
            foreach (var point in segment.waypoints)
            {
                route.Add(point.Position);
            }
            segment = segment.nextSegments.Count > 0 ? segment.nextSegments[lanes % segment.nextSegments.Count] : null;
        }
        if (route.Count < 2)
        {
            return true;
        }
        var start = route[0] + Vector3.UnitY * 0.5f;
        var heading = Flat(route[1] - route[0]);
        var rotation = Mathx.LookRotation(heading.LengthSquared() > 1e-4f ? heading : Vector3.UnitZ);
        vehicle.Transform.SetPositionAndRotation(start, rotation);
        vehicle.Body?.Teleport(start, rotation);
        vehicle.ResetMotion(Vector3.Zero);
        next = 1;
        GlobalHub.Post(Messages.EnterExitCarRequest, true);
        return true;
    }

    private Vector3 GameControllerPosition() =>
        Core.Boot.GameController.Instance?.PlayerController?.Root.Transform.Position
        ?? car.Car?.Transform.Position ?? Vector3.Zero;
}
