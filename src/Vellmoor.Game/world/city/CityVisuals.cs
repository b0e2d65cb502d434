using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Makes the city's look from its data: ground, buildings, markings and furniture merged per chunk and material,
/// the water, the sun, ambient light, fog and sky. Street furniture hangs under its own root tagged
/// "Unimportant", so the lowest quality can hide it without touching the buildings.
/// </summary>
internal sealed partial class CityVisuals
{
    /// <summary>Side of a chunk of merged geometry, metres: small enough that the shadow pass and the frustum
    /// skip most of the city, large enough to keep the draw calls few.</summary>
    public const float ChunkSize = 100f;

    /// <summary>Side of a chunk of ground, markings and kerbs, which cast no shadow.</summary>
    public const float GroundChunkSize = 175f;

    /// <summary>Side of a chunk of street furniture, which is also hidden beyond <see cref="FurnitureDistance"/>.</summary>
    public const float FurnitureChunkSize = 60f;

    public const float FurnitureDistance = 150f;

    // Materials of the merged geometry, by index into the buffers.
    private const int Asphalt = 0;
    private const int Paving = 1;
    private const int Grass = 2;
    private const int Facade = 3;
    private const int Plain = 4;
    private const int Flat = 5;

    private readonly CityData city;
    private readonly float kerb;
    private readonly ChunkGeometry geometry;
    private readonly Dictionary<(int, int), MeshBuilder> props = [];
    private readonly Dictionary<(int, int), MeshBuilder> landmarkProps = [];
    private readonly Material[] materials;
    private List<(int X, int Z, int Material, Mesh Mesh)> chunkMeshes = [];
    private List<((int, int) Chunk, List<Mesh> Meshes)> landmarkMeshes = [];
    private List<((int, int) Chunk, MeshBuilder Builder, List<Mesh> Meshes)> propMeshes = [];

    private CityVisuals(CityData city)
    {
        this.city = city;
        kerb = city.Layout.KerbHeight;
        var g = city.Ground;
        geometry = new ChunkGeometry(m => m is Facade or Plain ? ChunkSize : GroundChunkSize, g.MinX, g.MinZ);
        var seed = city.Layout.Seed;
        materials =
        [
            new Material("Asphalt", new Color(0.33f, 0.33f, 0.35f)) { MainTexture = CityTextures.Asphalt(seed + 1) },
            new Material("Paving", new Color(0.66f, 0.65f, 0.63f)) { MainTexture = CityTextures.Paving(seed + 2) },
            new Material("Grass", new Color(0.40f, 0.58f, 0.28f)) { MainTexture = CityTextures.Grass(seed + 3) },
            new Material("Facades", Color.White) { MainTexture = CityTextures.Facades(seed + 4) },
            new Material("Plain", Color.White),
            new Material("Flat", Color.White),
        ];
    }

    /// <summary>
    /// The CPU side of the city's look: textures, and the geometry generated and merged into meshes. It touches
    /// no scene, so it can run on a worker thread while the loading screen draws.
    /// </summary>
    public static CityVisuals Prepare(CityData city)
    {
        var visuals = new CityVisuals(city);
        visuals.BuildGround();
        visuals.BuildMarkings();
        foreach (var b in city.Buildings)
        {
            visuals.BuildBuilding(b);
        }
        visuals.BuildProps();
        visuals.BuildLandmarks();
        visuals.MergeMeshes();
        return visuals;
    }

    /// <summary>
    /// Builds the look of the city (from <paramref name="prepared"/> when it was made for this city's data); the
    /// furniture it returns lets a breakable prop leave the merged meshes.
    /// </summary>
    public static CityFurniture Build(Scene scene, CityData city, Transform root, CitySceneOptions options, CityVisuals? prepared = null)
    {
        CityVisuals visuals;
        using (Core.Boot.StartupTimings.Measure(prepared?.city == city ? "city geometry taken" : "city geometry generated and merged"))
        {
            visuals = prepared?.city == city ? prepared : Prepare(city);
        }
        var phase = Core.Boot.StartupTimings.Measure("city meshes placed");
        var furniture = visuals.Emit(root);
        phase.Dispose();
        visuals.BuildWater(root);
        visuals.BuildShopSign(root);
        visuals.BuildSignals(root);
        visuals.EmitSigns(root, furniture);
        Atmosphere(scene, root, options.FarClipMetres);
        if (options.Quality is { } level)
        {
            var settings = RenderSettings.Of(scene.Application);
            settings.ShadowsEnabled = level.Shadows;
            settings.ShadowResolution = level.ShadowResolution;
            settings.AntiAliasing = level.AntiAliasing;
            settings.RenderScale = level.RenderScale;
            settings.ParticleBudget = level.ParticleBudget;
        }
        if (options.AddViewCamera)
        {
            var cameraObject = new SceneObject(CityViewCamera.ObjectName, root) { Tag = RenderWorld.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.FarClipPlane = options.FarClipMetres;
            camera.NearClipPlane = 0.3f;
            camera.FieldOfView = 60f;
            var view = cameraObject.AddComponent<CityViewCamera>();
            view.startPose = options.StartPose;
            view.benchLapSeconds = options.BenchLapSeconds;
            view.baseFarClip = options.FarClipMetres;
            view.city = city;
        }
        return furniture;
    }

    /// <summary>Sun with shadows, ambient light, a sky, and fog thick enough to hide the far clip.</summary>
    private static void Atmosphere(Scene scene, Transform root, float farClip)
    {
        var sun = new SceneObject(CityLandmarks.Sun, root);
        sun.Transform.Rotation = Mathx.Euler(52f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;
        light.Shadows = true;
        var settings = RenderSettings.Of(scene.Application);
        settings.AmbientColor = new Color(0.50f, 0.53f, 0.60f);
        settings.SkyTopColor = new Color(0.33f, 0.55f, 0.86f);
        settings.SkyHorizonColor = new Color(0.76f, 0.84f, 0.92f);
        settings.FogColor = settings.SkyHorizonColor;
        settings.FogEnabled = true;
        settings.FogDensity = FogDensityFor(farClip);
        // The city's own choice for this machine class: two 1024-texel cascades over 60 m keep street shadows crisp
        // (4 cm texels at the feet) while the shadow pass stays a small part of the frame; past 60 m the fog and the
        // fade hide their end. Quality presets may change both later.
        settings.ShadowResolution = 1024;
        settings.ShadowDistanceMetres = 60f;
    }

    /// <summary>Fog that leaves a tenth of a surface's colour at the far clip, so nothing pops in or out of view.</summary>
    public static float FogDensityFor(float farClipMetres) => MathF.Log(10f) / MathF.Max(50f, farClipMetres);

    private void MergeMeshes()
    {
        chunkMeshes = [.. geometry.Build("City")];
        landmarkMeshes = [.. landmarkProps.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2).Select(p => (p.Key, p.Value.Build()))];
        propMeshes = [.. props.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2).Select(p => (p.Key, p.Value, p.Value.Build()))];
    }

    private CityFurniture Emit(Transform root)
    {
        var geometryRoot = new SceneObject(CityLandmarks.CityGeometry, root);
        foreach (var (x, z, material, mesh) in chunkMeshes)
        {
            AddRenderer(geometryRoot.Transform, $"Chunk {x},{z} {materials[material].Name}", mesh, materials[material], castShadows: material is Facade or Plain);
        }
        var landmarkRoot = new SceneObject("CityLandmarkProps", root);
        foreach (var ((x, z), meshes) in landmarkMeshes)
        {
            foreach (var mesh in meshes)
            {
                AddRenderer(landmarkRoot.Transform, $"Landmark props {x},{z}", mesh, materials[Plain], true);
            }
        }
        var propsRoot = new SceneObject("CityFurniture", root) { Tag = CityLandmarks.UnimportantTag };
        var furniture = propsRoot.AddComponent<CityFurniture>();
        furniture.material = materials[Plain];
        var built = new Dictionary<MeshBuilder, List<Mesh>>();
        foreach (var ((x, z), builder, meshes) in propMeshes)
        {
            built[builder] = meshes;
            foreach (var mesh in meshes)
            {
                AddRenderer(propsRoot.Transform, $"Furniture {x},{z}", mesh, materials[Plain], true);
            }
        }
        foreach (var (index, (builder, part, start, count)) in breakableSlots)
        {
            furniture.AddSlot(index, built[builder][part], start, count);
        }
        propsRoot.AddComponent<DetailDistanceCulling>().maxDistance = FurnitureDistance;
        return furniture;
    }

    private static void AddRenderer(Transform parent, string name, Mesh mesh, Material material, bool castShadows)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
    }

    private MeshBuilder PropsAt(Dictionary<(int, int), MeshBuilder> set, Vector3 p)
    {
        var size = set == props ? FurnitureChunkSize : ChunkSize;
        var key = ((int)MathF.Floor((p.X - city.Ground.MinX) / size), (int)MathF.Floor((p.Z - city.Ground.MinZ) / size));
        if (!set.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder($"Props {key.Item1},{key.Item2}");
            set[key] = builder;
        }
        return builder;
    }

    private static Color C(Vector3 v) => new(v.X, v.Y, v.Z);
}
