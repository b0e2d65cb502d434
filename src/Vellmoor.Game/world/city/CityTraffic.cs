using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Puts the city's cars into the scene: a junction keeper at every junction that the lanes ending there report to,
/// the car templates, the traffic spawner, a parked car on each parking spot (by chance), and the wheel batches.
/// </summary>
internal static class CityTraffic
{
    /// <summary>Builds the traffic and returns the car templates it made (the player's car and the shop use them too).</summary>
    public static CarTemplates Build(Scene scene, CityData city, Transform root, TrafficSystem system, CitySceneOptions options)
    {
        // The game controller resolves the layers too; the templates below need them now, and resolving twice is harmless.
        Layers.Init();
        CarAI_RCC.Init();
        var physics = scene.Application.GetSystem<PhysicsWorld>();
        // Sensing volumes and activation triggers look for cars and people, never at the ground and the buildings:
        // without this every one of them would report the road it stands on each physics step.
        physics.IgnoreLayerCollision(Layers.ActivationTrigger, Layers.Ground);
        physics.IgnoreLayerCollision(Layers.ActivationTrigger, Layers.Default);

        BuildJunctions(city, system);

        var catalogue = options.Vehicles ?? VehicleCatalogue.Load(VehicleCatalogue.DefaultPath);
        var templates = new CarTemplates(catalogue, options.BuildMeshes ? GraphicsAudio.SoundLibrary.Shared : null);
        var cars = new SceneObject("Cars", root).Transform;
        templates.AddWheelBatches(cars);

        var spawnerObject = new SceneObject("CarSpawner", cars);
        var spawner = spawnerObject.AddComponent<CarSpawner>();
        spawner.carPrefabs = [.. templates.StreetCars];
        spawner.carMaterials = [.. templates.Paints];
        spawner.numberOfCarsToSpawn = options.TrafficCount ?? catalogue.Traffic.Count;
        spawner.trafficSystem = system;
        var tuning = catalogue.Traffic;
        spawner.keepTrafficNearCamera = tuning.KeepNearCamera;
        spawner.relocateUnseenSeconds = tuning.RelocateUnseenSeconds;
        spawner.relocateMinCameraDistance = tuning.RelocateMinCameraDistance;
        spawner.relocateMinSpawnDistance = tuning.RelocateMinSpawnDistance;
        spawner.relocateMaxSpawnDistance = tuning.RelocateMaxSpawnDistance;

        if (root.Find(CityLandmarks.ParkingSpots) is { } spots)
        {
            var random = scene.Application.Random;
            foreach (var spot in spots.Children.ToArray())
            {
                if (!random.Chance(catalogue.Traffic.ParkedCarChance))
                {
                    continue;
                }
                var parked = spot.SceneObject.AddComponent<RandomCar>();
                parked.carPrefabs = spawner.carPrefabs;
                parked.carMaterials = spawner.carMaterials;
            }
        }
        return templates;
    }

    private static void BuildJunctions(CityData city, TrafficSystem system)
    {
        var parentObject = new SceneObject("Junctions", system.Transform);
        var parent = parentObject.Transform;
        var signals = parentObject.AddComponent<JunctionSignals>();
        var junctions = new Dictionary<int, TrafficJunction>();
        foreach (var j in city.Junctions)
        {
            var obj = new SceneObject($"Junction {j.Id}", parent);
            obj.Transform.Position = j.Position;
            var junction = obj.AddComponent<TrafficJunction>();
            junction.id = j.Id;
            junctions[j.Id] = junction;
            signals.junctions.Add(junction);
        }
        foreach (var lane in city.Lanes)
        {
            if (lane.Id < system.segments.Count && junctions.TryGetValue(lane.ToJunction, out var junction))
            {
                var segment = system.segments[lane.Id];
                segment.junction = junction;
                segment.approach = TrafficJunction.ApproachOf(lane.Heading);
            }
        }
    }
}
