using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Vehicles;

/// <summary>Puts one random parked car at its own spot when created.</summary>
public sealed class RandomCar : Component
{
    public SceneObject[] carPrefabs = [];

    /// <summary>Paints drawn for the parked car's body (none leaves the template's).</summary>
    public Engine.Rendering.Material[] carMaterials = [];

    public SceneObject? Car { get; private set; }

    protected override void Awake()
    {
        if (carPrefabs.Length == 0)
        {
            return;
        }
        var template = carPrefabs[App.Random.Range(0, carPrefabs.Length)];
        Car = App.Instantiate(template, Transform.Position, Transform.Rotation);
        Car.Name = template.Name;
        Car.GetComponent<Engine.Physics.Rigidbody>()?.Teleport(Transform.Position, Transform.Rotation);
        if (carMaterials.Length > 0)
        {
            CarTemplates.PaintTraffic(Car, carMaterials[App.Random.Range(0, carMaterials.Length)]);
        }
    }
}
