using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// Which car is the player's, for the car camera and whoever asks "what does the player drive". One per running
/// game (an engine system, so tests never share it); main thread only. A destroyed car reads as none.
/// </summary>
public sealed class PlayerVehicleRegistry : EngineSystem
{
    private VehicleController? current;

    /// <summary>The registered player car, or null when none is registered or it was destroyed.</summary>
    public VehicleController? ActivePlayerVehicle => current is { IsAlive: true } ? current : null;

    /// <summary>Raised when the registered car changes (null when deregistered).</summary>
    public event Action<VehicleController?>? Changed;

    /// <summary>Makes <paramref name="vehicle"/> the player's car (null deregisters).</summary>
    public void RegisterPlayerVehicle(VehicleController? vehicle)
    {
        if (current == vehicle)
        {
            return;
        }
        current = vehicle;
        Changed?.Invoke(ActivePlayerVehicle);
    }

    /// <summary>Forgets the player's car, whichever it was.</summary>
    public void DeregisterPlayerVehicle() => RegisterPlayerVehicle(null);

    /// <summary>Forgets <paramref name="vehicle"/> only if it is the registered one (a car being destroyed).</summary>
    public void DeregisterPlayerVehicle(VehicleController vehicle)
    {
        if (current == vehicle)
        {
            RegisterPlayerVehicle(null);
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        current = null;
    }
}
