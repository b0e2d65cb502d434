/*
 * Builds the cargo feature from code in a single call to Build, which returns the controller, the
 * plane and the crate template. The crate is made first under an inactive holder, then the plane,
 * which also starts inactive; both are handed to a controller that is switched on last, once its
 * tuning and zones are set. Geometry and material come from one lazily created set that the plane,
 * crate and parachute share, so a change to that material shows on all of them.
 */
using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Population;
using Vellmoor.Game.UI;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Puts the cargo drops into a scene: the four-engined plane (a model without colliders, so nothing it carries can
/// land on it), the crate on its parachute with its HUD marker, and the controller flying over the city's drop zones.
/// </summary>
public static class CargoAssembly
{
    public const string ControllerName = "CargoPlaneController";
    public const string PlaneName = "CargoPlane";
    public const string CrateName = "CargoCrate";
    public const string ParachuteName = "Parachute";
    /// <summary>
    /// Edge length for the collider, the wooden box and its bands together. The parachute cords end
    /// at a literal height of 0.55, half of this value, so the two must change together.
    /// </summary>
    public const float CrateSize = 1.1f;

    /// <summary>The crate's marker colour on the HUD: a warm yellow, apart from the missions' red.</summary>
    public static readonly Color MarkerColour = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// Crate is the inactive-held template given to the controller as its prefab, not a crate
    /// already falling.
    /// </summary>
    public sealed record Built(CargoPlaneController Controller, SceneObject Plane, SceneObject Crate);

    public static Built Build(Scene scene, Transform? zonesParent, CargoTuning tuning, bool withSound, Func<bool>? isInPlay)
    {
        // Comes before CrateTemplate, which reads Layers.CargoDrop.
        Layers.Init();
        var templates = new SceneObject("CargoTemplates");
        // Switched off before the crate is parented to it, so the template is not live in the
        // scene while its components are added and filled in.
        templates.SetActive(false);
        var crate = CrateTemplate(templates.Transform, tuning);

        var plane = PlaneModel();
        plane.Transform.Position = new Vector3(0f, tuning.FlightAltitude, 0f);
        if (withSound)
        {
            // The sound library is touched only in this branch, so a caller without sound needs no
            // clip. The car engine loop is played at 0.55 pitch to serve as a much larger engine.
            var engine = plane.AddComponent<AudioSource>();
            engine.Clip = SoundLibrary.Shared.Get(SoundNames.CarEngineLoop);
            engine.Loop = true;
            engine.Pitch = 0.55f;
            engine.SpatialBlend = 1f;
            engine.MinDistance = 40f;
            engine.MaxDistance = 400f;
        }

        var controllerObject = new SceneObject(ControllerName);
        // Kept inactive until every field is filled, so the controller does not start with a
        // missing plane, prefab or zone list.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<CargoPlaneController>();
        controller.cargoPlaneTransform = plane.Transform;
        controller.cargoPrefab = crate;
        controller.secondsBetweenSpawn = tuning.SecondsBetweenSpawn;
        controller.planeFlightDistance = tuning.PlaneFlightDistance;
        controller.flightSpeed = tuning.FlightSpeed;
        controller.isInPlay = isInPlay;
        if (zonesParent is null)
        {
            // Missing zones are not an error: the controller is still built, activated and
            // returned, only with no zones added here.
            Log.Warning($"The scene has no '{CityLandmarks.CargoDropZones}'; no cargo plane will fly.");
        }
        else
        {
            controller.dropZones.AddRange(zonesParent.SceneObject.GetComponentsInChildren<Zone2D>(true));
        }
        controllerObject.SetActive(true);
        return new Built(controller, plane, crate);
    }

    private static SceneObject CrateTemplate(Transform parent, CargoTuning tuning)
    {
        var root = new SceneObject(CrateName, parent) { Layer = Layers.CargoDrop };
        root.AddComponent<BoxCollider>().Size = new Vector3(CrateSize, CrateSize, CrateSize);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 40f;
        body.Drag = tuning.ParachuteDrag;
        // With rotation frozen, a knock cannot tip the crate, and the canopy, being its child,
        // stays overhead.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = Shared.Value.Crate;
        renderer.Material = Shared.Value.Model;

        // A separate child, so CargoDrop can handle the canopy apart from the crate. It gets no
        // collider; only the box on the root collides.
        var parachute = new SceneObject(ParachuteName, root.Transform);
        var canopy = parachute.AddComponent<MeshRenderer>();
        canopy.Mesh = Shared.Value.Parachute;
        canopy.Material = Shared.Value.Model;
        canopy.CastShadows = false;

        var marker = root.AddComponent<IndicatorTarget>();
        marker.targetColor = MarkerColour;
        marker.descriptionText = CargoDrop.MarkerText;

        var drop = root.AddComponent<CargoDrop>();
        drop.parachute = parachute;
        drop.rb = body;
        drop.lifetime = tuning.Lifetime;
        drop.moneyRange = tuning.MoneyRange;
        drop.ammoRange = tuning.AmmoRange;
        drop.indicatorTarget = marker;
        foreach (var (item, chance) in tuning.Items)
        {
            // Chances are copied as given, without being scaled to a total.
            drop.items.Add(new CargoDrop.DropItemWithChance { dropItem = item, chance = chance });
        }
        return root;
    }

    private static SceneObject PlaneModel()
    {
        var plane = new SceneObject(PlaneName);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Mesh = Shared.Value.Plane;
        renderer.Material = Shared.Value.Model;
        plane.SetActive(false);
        return plane;
    }

    private sealed class Models
    {
        public readonly Material Model = new("CargoModel", Color.White, ShaderKind.Lit);
        public readonly Mesh Plane = PlaneMesh();
        public readonly Mesh Crate = CrateMesh();
        public readonly Mesh Parachute = ParachuteMesh();
    }

    /// <summary>
    /// Built on first use and then kept, so later calls to Build reuse the same meshes and
    /// material.
    /// </summary>
    private static readonly Lazy<Models> Shared = new(() => new Models());

    private static Mesh PlaneMesh()
    {
        var b = new MeshBuilder("Cargo plane");
        var body = new Color(0.46f, 0.5f, 0.44f);
        var dark = new Color(0.22f, 0.24f, 0.24f);
        // Turns a cylinder's length from Y to Z, making +Z the nose. In these products the left
        // matrix is applied first.
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Append(ProceduralMeshes.Cylinder(1.7f, 24f, 16), along, body);
        // Centred on the front end of the 24-long fuselage (24 / 2 = 12) and stretched only along
        // Z, so it rounds off the nose at the same width.
        b.Append(ProceduralMeshes.Sphere(1.7f, 16, 10), Matrix4x4.CreateScale(1f, 1f, 1.8f) * Matrix4x4.CreateTranslation(0f, 0f, 12f), body);
        b.Append(ProceduralMeshes.Box(2.4f, 0.6f, 1.2f), Matrix4x4.CreateTranslation(0f, 0.9f, 13.2f), new Color(0.15f, 0.2f, 0.28f));
        // The scale follows the rotation, so 0.8 flattens the tail's height, not its length. It
        // spans -17 to -11 and overlaps the fuselage, which ends at -12.
        b.Append(ProceduralMeshes.Cylinder(1.2f, 6f, 14), along * Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0f, 0.5f, -14f), body);
        b.Append(ProceduralMeshes.Box(34f, 0.45f, 4.2f), Matrix4x4.CreateTranslation(0f, 1.2f, 1.5f), body);
        b.Append(ProceduralMeshes.Box(12f, 0.3f, 2.6f), Matrix4x4.CreateTranslation(0f, 1.2f, -15.5f), body);
        b.Append(ProceduralMeshes.Box(0.35f, 5f, 3.2f), Matrix4x4.CreateTranslation(0f, 3.5f, -15.8f), body);
        foreach (var x in new[] { -11f, -5.5f, 5.5f, 11f })
        {
            b.Append(ProceduralMeshes.Cylinder(0.65f, 3.6f, 12), along * Matrix4x4.CreateTranslation(x, 0.7f, 3.4f), dark);
            // The engine reaches z = 3.4 + 1.8 = 5.2; the blade, 0.12 thick around 5.3, begins at
            // 5.24, just ahead of it.
            b.Append(ProceduralMeshes.Box(3.6f, 0.18f, 0.12f), Matrix4x4.CreateTranslation(x, 0.7f, 5.3f), dark);
        }
        return b.Build()[0];
    }

    private static Mesh CrateMesh()
    {
        var b = new MeshBuilder("Cargo crate");
        var wood = new Color(0.62f, 0.45f, 0.24f);
        var band = new Color(0.85f, 0.72f, 0.2f);
        b.Append(ProceduralMeshes.Box(CrateSize, CrateSize, CrateSize), Matrix4x4.Identity, wood);
        // The extra 0.04 lifts each band 0.02 clear of the wood, so their faces do not coincide
        // and flicker.
        b.Append(ProceduralMeshes.Box(CrateSize + 0.04f, 0.16f, CrateSize + 0.04f), Matrix4x4.Identity, band);
        b.Append(ProceduralMeshes.Box(0.16f, CrateSize + 0.04f, CrateSize + 0.04f), Matrix4x4.Identity, band);
        return b.Build()[0];
    }

    private static Mesh ParachuteMesh()
    {
        var b = new MeshBuilder("Cargo parachute");
        var cloth = new Color(0.95f, 0.45f, 0.2f);
        var cord = new Color(0.85f, 0.85f, 0.85f);
        b.Append(ProceduralMeshes.Sphere(2.6f, 16, 8), Matrix4x4.CreateScale(1f, 0.45f, 1f) * Matrix4x4.CreateTranslation(0f, 4.2f, 0f), cloth);
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var top = new Vector3(x * 2.1f, 4f, z * 2.1f);
            var bottom = new Vector3(x * 0.5f, 0.55f, z * 0.5f);
            var mid = (top + bottom) * 0.5f;
            var dir = Vector3.Normalize(top - bottom);
            // Tilts an upright box onto the cord's direction. For corner (1, 1) top minus bottom
            // is (1.6, 3.45, 1.6), about 4.13 long, giving roughly 33 degrees. The cord must lean:
            // for a vertical one the cross product is zero and normalising it yields NaN.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(Vector3.Dot(Vector3.UnitY, dir)));
            b.Append(ProceduralMeshes.Box(0.04f, (top - bottom).Length(), 0.04f), Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(mid), cord);
        }
        return b.Build()[0];
    }
}
