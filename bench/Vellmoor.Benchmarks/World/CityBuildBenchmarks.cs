using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Navigation;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.World.City;

namespace Vellmoor.Benchmarks.World;

/// <summary>
/// Building the city of Vellmoor: its data alone (layout, lanes, navigation polygons, zones, landmarks, collider
/// boxes — what headless tests build), the navigation mesh from it, and the whole scene with merged meshes and
/// textures as the game loads it (without a window, so no upload to the GPU).
/// </summary>
[MemoryDiagnoser]
public class CityBuildBenchmarks
{
    private CityLayout layout = null!;
    private CityData data = null!;

    [GlobalSetup]
    public void Setup()
    {
        layout = CityLayout.Load(CityScene.DefaultLayoutPath);
        data = CityDataBuilder.Build(layout);
        Console.WriteLine($"// city: {data.Buildings.Count} buildings, {data.Lanes.Count} lanes, {data.NavPolygons.Count} navigation polygons, {data.Colliders.Count} colliders, {data.Props.Count} props");
    }

    [Benchmark]
    public CityData Data() => CityDataBuilder.Build(layout);

    [Benchmark]
    public NavMesh NavigationMesh() => CityNavigation.BuildNavMesh(data);

    [Benchmark]
    public int SceneWithMeshes()
    {
        using var host = new GameHost(new CityScene(layout: layout));
        return host.Scene.RootObjects.Count;
    }

    [Benchmark]
    public int SceneDataOnly()
    {
        using var host = new GameHost(new CityScene(new CitySceneOptions { BuildMeshes = false, AddViewCamera = false }, layout));
        return host.Scene.RootObjects.Count;
    }
}
