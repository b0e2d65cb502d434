using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Economy;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Pickups;

/// <summary>
/// A test street: a sidewalk strip along x 0..10 beside a road x 10..40 (both z 0..40), one pickup zone over both, and the
/// game's own economy assembly on it.
/// </summary>
internal static class EconomyScenes
{
    public const float SidewalkEdgeX = 10f;

    /// <summary>A zone on the sidewalk only, where every placement succeeds.</summary>
    public static readonly (Vector3 Centre, Vector2 Size) SidewalkZone = (new Vector3(5f, 0f, 20f), new Vector2(9f, 38f));

    /// <summary>A zone over sidewalk and road, where road points far from the sidewalk find no place.</summary>
    public static readonly (Vector3 Centre, Vector2 Size) WideZone = (new Vector3(20f, 0f, 20f), new Vector2(40f, 40f));

    public static GameHost Host(EconomyTuning tuning, out EconomyAssembly.Built built, (Vector3 Centre, Vector2 Size)? area = null)
    {
        EconomyAssembly.Built? made = null;
        var host = CoreFixture.Host(scene =>
        {
            var ground = new SceneObject("Street") { Layer = LayerMask.NameToLayer("Ground") };
            ground.Transform.Position = new Vector3(20f, -0.5f, 20f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            var builder = new NavMeshBuilder();
            builder.SetAreaName(NavMeshAreas.Sidewalk, NavMeshAreas.SidewalkName);
            builder.SetAreaName(NavMeshAreas.Road, NavMeshAreas.RoadName);
            builder.AddRectangle(0f, 0f, SidewalkEdgeX, 40f, 0f, NavMeshAreas.Sidewalk);
            builder.AddRectangle(SidewalkEdgeX, 0f, 40f, 40f, 0f, NavMeshAreas.Road);
            scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();
            var zones = new SceneObject("PickupZones");
            var zone = new SceneObject("Zone", zones.Transform);
            var (centre, size) = area ?? SidewalkZone;
            zone.Transform.Position = centre;
            zone.AddComponent<Zone2D>().zoneSize = size;
            made = EconomyAssembly.Build(scene, zones.Transform, null, tuning, withSound: false);
        });
        built = made!;
        return host;
    }

    public static List<Pickup> Live(GameHost host) => host.Scene.FindObjectsOfType<Pickup>();

    public static EconomyTuning Only(Pickup.Type type, int low, int high, int count = 1) => EconomyTuning.Defaults with
    {
        NumberOfPickupsToSpawn = count,
        Pickups = [new PickupEntry(type.ToString(), type, low, high, 1f)],
    };
}
