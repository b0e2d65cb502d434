/*
 * Hands out transforms that nothing here looks up, so each may be null; CarDevelopmentKeys then
 * falls back to 1.6 m left of the car.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>The door and passenger points of a car.</summary>
public sealed class CarLocators : Component
{
    public Transform? passengerLocation;
    public Transform? doorTriggerLeft;
    public Transform? doorTriggerRight;

    public Transform? PassengerLocation => passengerLocation;

    public Transform? DoorTriggerLeft => doorTriggerLeft;

    public Transform? DoorTriggerRight => doorTriggerRight;
}
