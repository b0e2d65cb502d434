/*
 * Turns the city's plain data into live scene objects under one root. Build first reads Data,
 * which is resolved once and cached: from a background preparation if that succeeded, otherwise by
 * running the data builder on the spot. Resolving it also fills the prepared navigation mesh and
 * visuals as a side effect, so Data must be read before either is used. The stages then run in a
 * fixed order because some feed later ones: the traffic system goes on to the cars, and the
 * furniture to the breakable props. Listeners of Built run last, when the whole city stands.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Population;
using Vellmoor.Game.Vehicles;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The scene of the city of Vellmoor: the lane network, spawn zones, landmarks, navigation mesh and colliders from
/// the city's data, and (unless turned off) its merged geometry, sun, sky and a view camera.
/// </summary>
public sealed class CityScene : ISceneBuilder
{
    public const string SceneName = "Vellmoor";

    /// <summary>
    /// Null means the layout is read from DefaultLayoutPath; consulted only when no prepared data
    /// could be taken.
    /// </summary>
    private readonly CityLayout? layout;
    private readonly CityPreparation? preparation;
    /// <summary>
    /// Kept after the first read, so building again reuses the same data and never reads the layout
    /// a second time.
    /// </summary>
    private CityData? data;
    private Engine.Navigation.NavMesh? preparedNavMesh;
    private CityVisuals? preparedVisuals;

    public CityScene(CitySceneOptions? options = null, CityLayout? layout = null)
    {
        Options = options ?? new CitySceneOptions();
        this.layout = layout;
    }

    /// <summary>A city whose data and navigation mesh were prepared ahead, off the main thread.</summary>
    public CityScene(CitySceneOptions? options, CityPreparation preparation)
        : this(options)
    {
        // The chained constructor leaves the layout null, so if the preparation fails, Data falls
        // back to the file at DefaultLayoutPath.
        this.preparation = preparation;
    }

    public string Name => SceneName;

    public CitySceneOptions Options { get; }

    /// <summary>The data of the last build (made on first use, so tests can inspect it).</summary>
    public CityData Data => data ??= TakePrepared() ?? CityDataBuilder.Build(layout ?? CityLayout.Load(DefaultLayoutPath));

    /// <summary>
    /// Blocks until the workers finish. Null covers both cases, no preparation given and a failed
    /// one, and sends Data on to build the city itself.
    /// </summary>
    private CityData? TakePrepared()
    {
        if (preparation?.Take() is not { } prepared)
        {
            return null;
        }
        preparedNavMesh = prepared.NavMesh;
        // Without meshes nothing would use the visuals, so they are not waited for.
        if (Options.BuildMeshes)
        {
            preparedVisuals = preparation.TakeVisuals();
        }
        return prepared.Data;
    }

    /// <summary>The car templates of the last build: the traffic's, which the player's car and the shop share.</summary>
    public CarTemplates? CarTemplates { get; private set; }

    /// <summary>
    /// Built from the program's own folder, so the working directory it was started from does not
    /// matter.
    /// </summary>
    public static string DefaultLayoutPath => Path.Combine(AppContext.BaseDirectory, "content", "city.json");

    /// <summary>Raised after the city is built into a scene, with its root (the game adds its own objects there).</summary>
    public event Action<Scene, SceneObject>? Built;

    public void Build(Scene scene)
    {
        CityData city;
        using (Core.Boot.StartupTimings.Measure("city data taken"))
        {
            // Must come before the navigation step: this read is what fills preparedNavMesh and
            // preparedVisuals.
            city = Data;
        }
        var phase = Core.Boot.StartupTimings.Measure("city lanes, zones, landmarks, navigation, colliders");
        var root = new SceneObject(CityLandmarks.CityRoot);
        root.AddComponent<CityCharacterServices>();
        var traffic = BuildTraffic(city, root.Transform);
        BuildZones(city, root.Transform);
        BuildLandmarks(city, root.Transform);
        var navigation = scene.Application.GetSystem<NavigationSystem>();
        // The prepared mesh stays in its field, so a second build hands over the same instance;
        // without one it is built here on the calling thread.
        navigation.Mesh = preparedNavMesh ?? CityNavigation.BuildNavMesh(city);
        CityColliders.Build(city, root.Transform);
        phase.Dispose();
        phase = Core.Boot.StartupTimings.Measure("city traffic");
        CarTemplates = CityTraffic.Build(scene, city, root.Transform, traffic, Options);
        phase.Dispose();
        phase = Core.Boot.StartupTimings.Measure("city geometry");
        // Stays null in a run without meshes, and the breakable props are then built without it.
        CityFurniture? furniture = null;
        if (Options.BuildMeshes)
        {
            furniture = CityVisuals.Build(scene, city, root.Transform, Options, preparedVisuals);
            // Prepared visuals serve one build only; a later one passes null to CityVisuals.Build.
            preparedVisuals = null;
            AddLocationLabel(city, root.Transform);
        }
        phase.Dispose();
        phase = Core.Boot.StartupTimings.Measure("city breakable props");
        CityBreakableProps.Build(city, root.Transform, furniture, Options.Props ?? BreakablePropCatalogue.Load(BreakablePropCatalogue.DefaultPath));
        if (Options.Population is { } population)
        {
            // Closes the props timing before population starts; the Dispose after this block
            // closes whichever phase came last.
            phase.Dispose();
            phase = Core.Boot.StartupTimings.Measure("population");
            PopulationAssembly.Build(scene, root.Transform, population, withSound: Options.BuildMeshes);
        }
        phase.Dispose();
        Built?.Invoke(scene, root);
    }

    private static void AddLocationLabel(CityData city, Transform root)
    {
        var labelObject = new SceneObject("LocationLabel", root);
        var label = labelObject.AddComponent<ScreenLabel>();
        label.Text = CityLocationLabel.CityName;
        label.FontSize = 26f;
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Offset = new Vector2(24f, -20f);
        // Sized for a 720-pixel window and scaled with the window's height from there.
        label.ReferenceHeight = 720f;
        var location = labelObject.AddComponent<CityLocationLabel>();
        location.Blocks = city.Blocks;
        location.Label = label;
    }

    /// <summary>
    /// Works in two passes, since a lane may lead into one listed after it: first every segment is
    /// made, then they are linked.
    /// </summary>
    private static TrafficSystem BuildTraffic(CityData city, Transform root)
    {
        var systemObject = new SceneObject(CityLandmarks.TrafficSystem, root);
        var system = systemObject.AddComponent<TrafficSystem>();
        system.segDetectThresh = city.SegmentDetectThreshold;
        var segments = new List<Segment>(city.Lanes.Count);
        foreach (var lane in city.Lanes)
        {
            var segmentObject = new SceneObject($"Segment {lane.Id}", systemObject.Transform);
            var segment = segmentObject.AddComponent<Segment>();
            segment.id = lane.Id;
            for (var i = 0; i < lane.Waypoints.Count; i++)
            {
                var waypointObject = new SceneObject($"Waypoint {i}", segmentObject.Transform);
                waypointObject.Transform.Position = lane.Waypoints[i];
                var waypoint = waypointObject.AddComponent<Waypoint>();
                waypoint.id = i;
                waypoint.segment = segment;
                waypoint.Capture();
                segment.waypoints.Add(waypoint);
            }
            segments.Add(segment);
        }
        foreach (var lane in city.Lanes)
        {
            foreach (var next in lane.Next)
            {
                // Lane ids are used as list positions, so each must equal the lane's place in
                // city.Lanes: a lane 0 whose Next holds 5 is linked to the sixth segment made.
                segments[lane.Id].nextSegments.Add(segments[next]);
            }
        }
        system.segments = segments;
        return system;
    }

    private static void BuildZones(CityData city, Transform root)
    {
        var parents = new Dictionary<ZoneUse, Transform>();
        foreach (var use in Enum.GetValues<ZoneUse>())
        {
            // Every use gets a parent even if no zone has it, so the lookup below finds one for
            // any defined use.
            parents[use] = new SceneObject(CityLandmarks.ZoneParentOf(use), root).Transform;
        }
        foreach (var zone in city.Zones)
        {
            var zoneObject = new SceneObject($"Zone {zone.Name}", parents[zone.Use]);
            zoneObject.Transform.Position = zone.Centre;
            zoneObject.AddComponent<Zone2D>().zoneSize = zone.Size;
        }
    }

    /// <summary>
    /// Nests objects by their slash-separated paths, so a parent must be listed before its
    /// children. For "A/B/C" the last slash is at 3 and the parent looked up is "A/B"; a path
    /// without a slash goes straight under the root.
    /// </summary>
    private static void BuildLandmarks(CityData city, Transform root)
    {
        var byPath = new Dictionary<string, Transform>();
        foreach (var landmark in city.Landmarks)
        {
            var slash = landmark.Path.LastIndexOf('/');
            var parent = root;
            if (slash > 0)
            {
                if (!byPath.TryGetValue(landmark.Path[..slash], out var found))
                {
                    Log.Error($"City landmark '{landmark.Path}' comes before its parent; placed under the city root.");
                }
                else
                {
                    parent = found;
                }
            }
            // A negative layer number from the name lookup is raised to layer 0.
            var obj = new SceneObject(landmark.Name, parent)
            {
                Tag = landmark.Tag,
                Layer = Math.Max(0, LayerMask.NameToLayer(landmark.Layer)),
            };
            obj.Transform.SetPositionAndRotation(landmark.Position, Mathx.Euler(landmark.PitchDegrees, landmark.YawDegrees, 0f));
            // If a path occurs twice, both objects exist, but children listed afterwards attach to
            // the later one.
            byPath[landmark.Path] = obj.Transform;
        }
    }
}
