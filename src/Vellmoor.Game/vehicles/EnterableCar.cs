using Vellmoor.Engine.Core;
using Vellmoor.Engine.Vehicles;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Vehicles;

/// <summary>What the player's door detector finds above a car's driver-door trigger: the car, and whether taking it is a hijack.</summary>
public sealed class EnterableCar : Component, IEnterableCar
{
    public VehicleController? carController;

    public Transform CarTransform => Transform;

    /// <summary>Read from the controller's external flag, which the traffic driver sets and clears.</summary>
    public bool IsDrivenByTrafficDriver => carController is { ExternalController: true };

    protected override void Awake() => carController ??= GetComponent<VehicleController>();
}
