using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Population;

namespace Vellmoor.Game.Vehicles;

public sealed partial class TaxiController
{
    /// <summary>
    /// Gets <paramref name="ai"/> into <paramref name="car"/> once a destination is found: up to 50 random points at
    /// a distance in <see cref="taxiDestinationRange"/>, each sampled within 5 m on the road and kept only when the
    /// roads (and the crossings joining them) lead there from the car. Without one nothing changes (logged at most every 10 s) and the pedestrian is
    /// tried again on a later frame.
    /// </summary>
    private bool CharacterEnterCar(CharacterAi ai, VehicleController car)
    {
        if (!TryFindDestination(ai.Transform.Position, car.Transform.Position, out var destination))
        {
            var realNow = Time.RealTime;
            if (realNow >= lastWarningRealTime + WarningIntervalSeconds)
            {
                lastWarningRealTime = realNow;
                Log.Warning(NoDestinationWarning);
            }
            return false;
        }
        taxiDestination = destination;
        if (destinationPrefab is not null)
        {
            destinationInstance = App.Instantiate(destinationPrefab, destination, destinationPrefab.Transform.Rotation);
        }
        charactersWaitingForTaxi.Remove(ai);
        stalledNearCar.Remove(ai);
        ReturnTaxiIndicatorCanvas(ai);
        ai.EnterCar();
        characterBeingTransported = ai;
        Log.Info($"Taxi: a passenger gets in; the destination is {Vector3.Distance(ai.Transform.Position, destination):0} m away.");
        rideCar = car;
        rideDropPoint = RightDoor(car.Transform);
        if (passengerPrefab is not null && car.GetComponent<CarLocators>()?.PassengerLocation is { } seat)
        {
            passenger = App.Instantiate(passengerPrefab, seat.Position, seat.Rotation, car.Transform);
            passenger.GetComponent<PassengerPresenter>()?.UpdateSkin(ai.skinnedMeshRenderer);
        }
        return true;
    }

    /// <summary>A road point some way from <paramref name="pickup"/> that the road network joins to <paramref name="carPosition"/>.</summary>
    public bool TryFindDestination(Vector3 pickup, Vector3 carPosition, out Vector3 destination)
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        // A car standing with its wheels on the kerb sets off from the road beside it: the reach is judged from there
        // (from its own spot over the sidewalk no road path starts, and every destination was refused).
        var from = mesh.SamplePosition(carPosition, DestinationSampleDistance, roadNavMeshAreaMask | walkableNavMeshAreaMask, out var onRoad)
            ? onRoad.Position
            : carPosition;
        for (var attempt = 0; attempt < DestinationAttempts; attempt++)
        {
            var circle = Rng.InsideUnitCircle();
            if (circle.LengthSquared() < 1e-8f)
            {
                continue;
            }
            circle = Vector2.Normalize(circle);
            var distance = Rng.Range(taxiDestinationRange.X, taxiDestinationRange.Y);
            var candidate = pickup + new Vector3(circle.X, 0f, circle.Y) * distance;
            if (!mesh.SamplePosition(candidate, DestinationSampleDistance, roadNavMeshAreaMask, out var hit))
            {
                continue;
            }
            // A piece of road the car cannot drive to (a yard, a ramp cut off from the streets) is no destination. The
            // crossings between blocks are walkable ground, which cars drive over too.
            if (mesh.CalculatePath(from, hit.Position, roadNavMeshAreaMask | walkableNavMeshAreaMask, reachPath)
                && reachPath.Status == NavMeshPathStatus.Complete)
            {
                destination = hit.Position;
                return true;
            }
        }
        destination = default;
        return false;
    }

    /// <summary>
    /// Keeps the ride tied to its car: the set-down point follows the passenger door, and a ride whose car is
    /// destroyed or is no longer the one the player drives (a car swapped under the ride) ends there without fare,
    /// so the job never keeps a hidden passenger nobody can deliver.
    /// </summary>
    private void FollowRide(VehicleController? car)
    {
        if (characterBeingTransported is null)
        {
            return;
        }
        if (rideCar is { IsAlive: true } ridden)
        {
            rideDropPoint = RightDoor(ridden.Transform) with { Y = ridden.Transform.Position.Y };
            if (car is null || car == ridden)
            {
                return;
            }
        }
        else if (car is null)
        {
            // On foot the exit message ends the ride; a car destroyed while the player stands by waits for it too.
            return;
        }
        Log.Info("Taxi: the ride's car is gone; the passenger gets out where it last stood.");
        EndRide(rideDropPoint);
    }

    /// <summary>Handler of <c>CharacterDeliveredToDestination</c>: sets the passenger down by the car and pays the fare, once per ride.</summary>
    private void OnCharacterDelivered(Rigidbody carBody)
    {
        if (characterBeingTransported is null)
        {
            Log.Warning("Taxi: a car stopped at a destination with no passenger on board; no fare.");
            return;
        }
        var car = carBody.Transform;
        DropCharacter(RightDoor(car) with { Y = car.Position.Y });
        DestroyPassengerFigure();
        destinationInstance = null;
        rideCar = null;
        var fare = Rng.Range(moneyRewardRange.Min, moneyRewardRange.Max);
        PlayerPersistentData.Money += fare;
        Log.Info($"Taxi: the passenger is set down and pays {fare}.");
        GlobalHub.Post(Messages.ShowNotificationText, string.Format(FareText, fare));
        GlobalHub.Post(Messages.PlayMoneyPickupAudio);
    }

    /// <summary>
    /// Sets the passenger down at <paramref name="point"/>, moved onto a sidewalk or walkable ground within 1 m when
    /// there is one; the passenger goes back to its day and joins the recent riders.
    /// </summary>
    public void DropCharacter(Vector3 point)
    {
        var mesh = App.GetSystem<NavigationSystem>().Mesh;
        if (mesh.SamplePosition(point, DropSampleDistance, sidewalkNavMeshAreaMask | walkableNavMeshAreaMask, out var hit))
        {
            point = hit.Position;
        }
        if (characterBeingTransported is not { } rider)
        {
            return;
        }
        characterBeingTransported = null;
        if (!rider.IsAlive)
        {
            return;
        }
        rider.TeleportToDestination(point);
        charactersWaitingForTaxi.Remove(rider);
        RememberRider(rider);
    }

    /// <summary>
    /// Handler of <c>PlayerExitCar</c>: the ride ends without fare. The passenger gets out by the car's passenger door,
    /// whether or not the seated figure still exists (a car swapped under it takes the figure along); with no car
    /// (a restart) the passenger is removed.
    /// </summary>
    private void OnPlayerExitCar(Transform? car)
    {
        if (characterBeingTransported is { } rider)
        {
            Log.Info("Taxi: the player leaves the car mid-ride; no fare.");
            if (car is not null)
            {
                DropCharacter(RightDoor(car) with { Y = car.Position.Y });
            }
            else
            {
                characterBeingTransported = null;
                if (rider.IsAlive)
                {
                    App.Destroy(rider.Transform.Root.SceneObject);
                }
            }
        }
        EndRide(null);
    }

    /// <summary>Clears the ride: the passenger set down at <paramref name="dropPoint"/> when given, the figure and the marker gone.</summary>
    private void EndRide(Vector3? dropPoint)
    {
        if (dropPoint is { } point)
        {
            DropCharacter(point);
        }
        DestroyPassengerFigure();
        if (destinationInstance is { IsAlive: true } marker)
        {
            App.Destroy(marker);
        }
        destinationInstance = null;
        rideCar = null;
    }

    private void DestroyPassengerFigure()
    {
        if (passenger is { IsAlive: true } figure)
        {
            App.Destroy(figure);
        }
        passenger = null;
    }
}
