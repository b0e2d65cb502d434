using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Keys a development build gives for the cars: on foot, V stops the traffic car nearest the player and puts the player
/// at its driver's door (E then hijacks it); in a car, N sends a pedestrian onto the road ahead of the player's car.
/// Added beside the player's car only in a development build.
/// </summary>
public sealed class CarDevelopmentKeys : Component
{
    /// <summary>Seconds of driving ahead of the player's car where N puts the pedestrian (at least <see cref="minAheadMetres"/>).</summary>
    public const float pedestrianAheadSeconds = 0.8f;

    public const float minAheadMetres = 6f;

    /// <summary>Seconds the pedestrian stands in the road before walking on.</summary>
    public const float standSeconds = 6f;

    public PlayerCarControl? carControl;
    public PlayerController? player;
    public CarSpawner? carSpawner;

    private Population.CharacterAi? standing;
    private float walkOnTime;

    protected override void Update()
    {
        if (standing is not null && App.Time.GameTime >= walkOnTime)
        {
            if (standing.IsAlive)
            {
                standing.autoFindRandomGoal = true;
            }
            standing = null;
        }
        var input = App.GetSystem<InputSystem>();
        var inCar = carControl?.Car is { IsPlayerControlled: true };
        if (!inCar && input.GetKeyDown(Key.V))
        {
            StopNearestTrafficCar();
        }
        if (inCar && input.GetKeyDown(Key.N))
        {
            PedestrianAhead(carControl!.Car!);
        }
    }

    private void StopNearestTrafficCar()
    {
        if (player is not { IsAlive: true } p || !p.SceneObject.ActiveInHierarchy || carSpawner is null)
        {
            return;
        }
        var from = p.Transform.Position;
        CarAI_RCC? nearest = null;
        var best = float.MaxValue;
        foreach (var candidate in carSpawner.SpawnedCars)
        {
            if (candidate is not { IsAlive: true, Enabled: true } || candidate.carController is null)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(candidate.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = candidate;
            }
        }
        if (nearest?.carController is not { } controller)
        {
            Log.Info("Development: no traffic car to stop.");
            return;
        }
        // Stopped on the spot, so the door stays where the player is put.
        nearest.hasToStop = true;
        nearest.currentSpeed = 0f;
        if (controller.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        controller.ResetMotion(Vector3.Zero);
        var car = controller.Transform;
        var door = nearest.GetComponent<CarLocators>()?.DoorTriggerLeft?.Position ?? car.Position - car.Right * 1.6f;
        p.TeleportTo(door with { Y = car.Position.Y }, Mathx.LookRotation(Flat(car.Position - door)));
        Log.Info($"Development: the traffic car {nearest.SceneObject.Name} stops with the player at its driver's door.");
    }

    private void PedestrianAhead(Engine.Vehicles.VehicleController car)
    {
        if (SceneObject.Scene?.FindObjectOfType<Population.CharactersManager>() is not { } characters)
        {
            return;
        }
        var forward = Flat(car.Transform.Forward);
        var ahead = MathF.Max(minAheadMetres, car.SpeedKmh / 3.6f * pedestrianAheadSeconds);
        var point = car.Transform.Position + forward * ahead;
        if (characters.SpawnCharacterOfType(CharacterTypes.Pedestrian, point) is { } pedestrian)
        {
            pedestrian.Transform.Rotation = Mathx.LookRotation(-forward);
            // It stands and looks at the car for a while instead of walking off to the sidewalk at once.
            if (pedestrian.GetComponentInChildren<Population.CharacterAi>(includeInactive: true) is { } ai)
            {
                if (standing is { IsAlive: true } previous)
                {
                    previous.autoFindRandomGoal = true;
                }
                ai.autoFindRandomGoal = false;
                standing = ai;
                walkOnTime = App.Time.GameTime + standSeconds;
            }
            Log.Info("Development: a pedestrian steps onto the road ahead of the player's car.");
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
