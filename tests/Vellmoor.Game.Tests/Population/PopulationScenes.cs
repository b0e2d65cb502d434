/*
 * Builds the small test street that population tests run in: flat ground, a sidewalk navigation
 * mesh, spawn zones and the characters made by the game's own assembly. A test describes its
 * street in a Street record and passes it to Host, which installs fresh character services, lays
 * out the scene and hands back the manager. The camera the characters react to is a plain position
 * on StreetServices, which the test moves by hand after Host returns. Living and Wall help to read
 * the population and to block the view.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Player;
using Vellmoor.Game.Population;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.World;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Population;

/// <summary>The camera and nothing else, for characters in a bare test street.</summary>
internal sealed class TestCharacterServices : ICharacterServices
{
    /// <summary>
    /// Settable so that a test can move the camera without a camera object in the scene; distances
    /// to it are measured from this point.
    /// </summary>
    public Vector3? MainCameraPosition { get; set; } = new Vector3(0f, 2f, -10f);

    public Transform? MainCameraTransform => null;

    public float MainCameraRenderDistance { get; set; } = 300f;

    public bool IsPlayerAlive => true;

    public void PlayerDied()
    {
    }

    public bool IsVehicle(SceneObject root) => false;

    public bool IsDrivenByPlayer(SceneObject carRoot) => false;

    public bool IsPlayerActiveVehicle(SceneObject root) => false;

    /// <summary>
    /// The bar goes back to the pool of the app it belongs to, so bars of one test's host do not
    /// end up in another's.
    /// </summary>
    public void ReturnHealthCanvas(CharacterHealthCanvas bar) => CharacterHealthCanvasPool.Return(bar.App, bar);
}

/// <summary>
/// A flat street of sidewalk with spawn zones, populated by the game's own assembly (the real templates and
/// manager); a wall can stand in it. Counts, zones and the start of play are the test's.
/// </summary>
internal static class PopulationScenes
{
    /// <summary>
    /// The catalogue is read from disk once, on first use, and the factory is then shared by all
    /// streets of the test run.
    /// </summary>
    private static readonly Lazy<CharacterFactory> Bodies = new(() => new CharacterFactory(CharacterCatalogue.Load(CharacterCatalogue.DefaultPath)));

    public static readonly (Vector3 Centre, Vector2 Size)[] OneZone = [(new Vector3(20f, 0f, 20f), new Vector2(30f, 30f))];

    /// <summary>
    /// A null Tuning means the built-in defaults. Extra runs after the ground, mesh and zones exist
    /// but before the population is built, so what it adds is there when the characters are made.
    /// </summary>
    public sealed record Street
    {
        public int Pedestrians { get; init; }
        public int Zombies { get; init; }
        public bool StartPlay { get; init; }
        public (Vector3 Centre, Vector2 Size)[] PedestrianZones { get; init; } = OneZone;
        public (Vector3 Centre, Vector2 Size)[] ZombieZones { get; init; } = OneZone;
        public PopulationTuning? Tuning { get; init; }
        public Action<Scene>? Extra { get; init; }
    }

    /// <summary>
    /// Host replaces this object on each call, so a test has to set the camera after Host returns;
    /// a reference kept from an earlier street no longer has any effect.
    /// </summary>
    public static TestCharacterServices StreetServices { get; private set; } = new();

    public static GameHost Host(Street street, out CharactersManager manager)
    {
        CharacterServices.Init();
        StreetServices = new TestCharacterServices();
        // The owner has to be in place before the host callback below builds the characters that
        // use it.
        CharacterServices.SetOwner(StreetServices);
        CharactersManager? made = null;
        var host = CoreFixture.Host(scene =>
        {
            var ground = new SceneObject("Street") { Layer = LayerMask.NameToLayer("Ground") };
            // A box 1 m high centred at -0.5 has its top at height 0, level with the mesh. It
            // reaches from -30 to 90 on both axes, 30 m past each edge of the 60 m mesh.
            ground.Transform.Position = new Vector3(30f, -0.5f, 30f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
            var builder = new NavMeshBuilder();
            builder.SetAreaName(NavMeshAreas.Sidewalk, NavMeshAreas.SidewalkName);
            builder.SetAreaName(NavMeshAreas.Walkable, NavMeshAreas.WalkableName);
            builder.SetAreaName(NavMeshAreas.Road, NavMeshAreas.RoadName);
            builder.AddRectangle(0f, 0f, 60f, 60f, 0f, NavMeshAreas.Sidewalk);
            scene.Application.GetSystem<NavigationSystem>().Mesh = builder.Build();
            var root = new SceneObject("City");
            Zones(root, CityLandmarks.PedestrianSpawnZones, street.PedestrianZones);
            Zones(root, CityLandmarks.ZombieSpawnZones, street.ZombieZones);
            // The mesh is already built as one plain rectangle, so a wall added here leaves no
            // hole in it.
            street.Extra?.Invoke(scene);
            // The assembly takes its tuning as a path, so the values go through a real file. The
            // random name keeps streets from overwriting each other's, and the finally block
            // deletes it even when Build throws.
            var tuningPath = Path.Combine(Path.GetTempPath(), $"population-{Guid.NewGuid():N}.json");
            File.WriteAllText(tuningPath, System.Text.Json.JsonSerializer.Serialize(Camel(street.Tuning ?? PopulationTuning.Defaults)));
            try
            {
                made = PopulationAssembly.Build(scene, root.Transform, new CityPopulationOptions
                {
                    Pedestrians = street.Pedestrians,
                    Zombies = street.Zombies,
                    StartPlayAtOnce = street.StartPlay,
                    TuningPath = tuningPath,
                }, withSound: false, Bodies.Value);
            }
            finally
            {
                File.Delete(tuningPath);
            }
        });
        // Host runs the callback before it returns, so the manager is set by now.
        manager = made!;
        return host;
    }

    /// <summary>
    /// Writes the property names as the tuning parser reads them, with a small first letter:
    /// GoalPositionRange becomes goalPositionRange.
    /// </summary>
    private static Dictionary<string, object> Camel(PopulationTuning tuning)
    {
        var values = new Dictionary<string, object>();
        foreach (var property in typeof(PopulationTuning).GetProperties())
        {
            // GetProperties returns public static properties as well as instance ones; leaving out
            // those without a setter keeps computed values out of the file.
            if (property.GetIndexParameters().Length == 0 && property.CanWrite)
            {
                values[char.ToLowerInvariant(property.Name[0]) + property.Name[1..]] = property.GetValue(tuning)!;
            }
        }
        return values;
    }

    /// <summary>
    /// The zones hang under a parent with the landmark name the assembly is given the city root to
    /// search. An empty array still makes the parent, only without zones.
    /// </summary>
    private static void Zones(SceneObject root, string name, (Vector3 Centre, Vector2 Size)[] zones)
    {
        var parent = new SceneObject(name, root.Transform);
        for (var i = 0; i < zones.Length; i++)
        {
            var zone = new SceneObject($"Zone {i}", parent.Transform);
            zone.Transform.Position = zones[i].Centre;
            zone.AddComponent<Zone2D>().zoneSize = zones[i].Size;
        }
    }

    /// <summary>
    /// A lazy query: it reads the manager anew each time it is enumerated, so a result kept across
    /// frames follows deaths and spawns.
    /// </summary>
    public static IEnumerable<CharacterAi> Living(CharactersManager manager) =>
        manager.Characters.OfType<CharacterAi>().Where(c => c.IsAlive);

    /// <summary>
    /// The position is the middle of the box, so a wall 6 m high needs a centre at height 3 to
    /// stand on the ground.
    /// </summary>
    public static SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }
}
