namespace Vellmoor.Engine.Vehicles;

/// <summary>Where the car camera looks from.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the car, following its heading.</summary>
    ThirdPerson,

    /// <summary>From the driver's seat.</summary>
    FirstPerson,

    /// <summary>From the front of the bonnet.</summary>
    Hood,
}
