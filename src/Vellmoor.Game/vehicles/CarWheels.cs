using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>Hands a car's four wheel nodes to its model's <see cref="CarWheelBatch"/>, which draws them.</summary>
public sealed class CarWheels : Component
{
    public string modelName = "";
    public Transform[] wheels = [];

    protected override void Start()
    {
        if (CarWheelBatch.For(this, modelName) is not { } batch)
        {
            return;
        }
        foreach (var wheel in wheels)
        {
            batch.Add(wheel);
        }
    }
}
