/*
 * Each frame compares the lamp renderer's material with the one the controller's braking state
 * calls for, so the renderer itself holds the lit state.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Vehicles;

namespace Vellmoor.Game.Vehicles;

/// <summary>Lights the brake lamps while the car brakes, by swapping their shared material.</summary>
public sealed class CarLights : Component
{
    public VehicleController? controller;
    public MeshRenderer? brakeLamps;
    public Material? off;
    public Material? on;

    public bool BrakeLampsLit => brakeLamps?.Material == on;

    protected override void Update()
    {
        if (brakeLamps is null || controller is null)
        {
            return;
        }
        var material = controller.IsBraking ? on : off;
        // An unassigned material leaves the lamps as they are, and one already shown is not set
        // again.
        if (material is not null && brakeLamps.Material != material)
        {
            brakeLamps.Material = material;
        }
    }
}
