using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.Tests.Vehicles;

/// <summary>
/// A flat 1 km square of road with a lane network given as point lists (each lane's successors by index), the car
/// templates of the built-in catalogue, and an optional camera. Cars are placed on a lane's waypoint and driven there.
/// </summary>
public sealed class TrafficScene(params (Vector3[] Points, int[] Next)[] lanes) : ISceneBuilder
{
    public string Name => "Traffic";

    public TrafficSystem System { get; private set; } = null!;

    public CarTemplates Templates { get; private set; } = null!;

    public Camera? Camera { get; private set; }

    /// <summary>Put a camera in the scene (at the origin looking north) so cars near it run physics.</summary>
    public bool WithCamera { get; init; }

    /// <summary>Give every lane end a junction keeper.</summary>
    public bool WithJunctions { get; init; }

    public void Build(Scene scene)
    {
        Layers.Init();
        CarAI_RCC.Init();
        var physics = scene.Application.GetSystem<PhysicsWorld>();
        PopulationLayers.Setup(physics);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
        var builder = new NavMeshBuilder { MaxPieceSize = 25f };
        builder.AddRectangle(-500f, -500f, 500f, 500f, 0f, NavMeshAreas.Road);
        scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();

        var systemObject = new SceneObject("TrafficSystem");
        System = systemObject.AddComponent<TrafficSystem>();
        System.segDetectThresh = 1f;
        for (var l = 0; l < lanes.Length; l++)
        {
            var segment = new SceneObject($"Segment {l}", systemObject.Transform).AddComponent<Segment>();
            segment.id = l;
            for (var i = 0; i < lanes[l].Points.Length; i++)
            {
                var node = new SceneObject($"Waypoint {i}", segment.Transform);
                node.Transform.Position = lanes[l].Points[i];
                var waypoint = node.AddComponent<Waypoint>();
                waypoint.id = i;
                waypoint.segment = segment;
                waypoint.Capture();
                segment.waypoints.Add(waypoint);
            }
            System.segments.Add(segment);
        }
        for (var l = 0; l < lanes.Length; l++)
        {
            foreach (var n in lanes[l].Next)
            {
                System.segments[l].nextSegments.Add(System.segments[n]);
            }
            if (WithJunctions && lanes[l].Points.Length >= 2)
            {
                var end = lanes[l].Points[^1];
                var junction = new SceneObject($"Junction {l}").AddComponent<TrafficJunction>();
                junction.id = l;
                System.segments[l].junction = junction;
                var heading = end - lanes[l].Points[^2];
                System.segments[l].approach = TrafficJunction.ApproachOf(heading);
            }
        }
        Templates = new CarTemplates(VehicleCatalogue.BuiltIn);
        if (WithCamera)
        {
            Camera = new SceneObject("Camera") { Tag = RenderWorld.MainCameraTag }.AddComponent<Camera>();
            Camera.Transform.SetPositionAndRotation(new Vector3(0f, 1.7f, -500f), Quaternion.Identity);
        }
    }

    /// <summary>A straight lane from <paramref name="from"/> to <paramref name="to"/> with a waypoint every <paramref name="step"/> metres.</summary>
    public static Vector3[] Line(Vector3 from, Vector3 to, float step = 10f)
    {
        var count = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / step));
        return Enumerable.Range(0, count + 1).Select(i => Vector3.Lerp(from, to, (float)i / count)).ToArray();
    }

    /// <summary>A traffic car of <paramref name="model"/> on waypoint <paramref name="w"/> of lane <paramref name="lane"/>, facing along it, its driver on.</summary>
    public CarAI_RCC Spawn(GameHost host, int lane, int w, float topSpeedKmh, string model = "Sedan", bool driver = true)
    {
        var segment = System.segments[lane];
        var from = segment.waypoints[w].Position;
        var to = segment.waypoints[Math.Min(w + 1, segment.waypoints.Count - 1)].Position;
        var forward = Mathx.NormalizedOrZero(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        var rotation = Mathx.LookRotation(forward == Vector3.Zero ? Vector3.UnitZ : forward);
        var car = host.App.Instantiate(Templates.StreetCar(model), from, rotation);
        car.GetComponent<Rigidbody>()!.Teleport(from, rotation);
        var ai = car.GetComponent<CarAI_RCC>()!;
        ai.initialTopSpeed = ai.targetSpeed = topSpeedKmh;
        ai.Enabled = driver;
        return ai;
    }
}
