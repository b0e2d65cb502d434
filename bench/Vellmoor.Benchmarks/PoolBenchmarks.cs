/*
 * Times taking 50 objects from a pool and giving them back. Setup loads an empty scene, builds a
 * template with one child and prewarms the pool with it. The benchmark then spawns the whole batch
 * before it despawns any, so 50 distinct instances are out at once, and the pool is full again for
 * the next invocation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Pooling;

namespace Vellmoor.Benchmarks;

/// <summary>Spawning from and returning to a warm pool, as loot and health bars do many times a minute.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const int Batch = 50;
    private readonly SceneObject[] spawned = new SceneObject[Batch];
    private Application app = null!;
    private PoolSystem pools = null!;
    private SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new Application(new ApplicationOptions { Clock = new ManualClock() });
        app.LoadScene(new EmptyScene("Bench"));
        pools = app.Pools();
        template = SceneObject.Template("Note");
        SceneObject.Template("Mesh").Transform.SetParent(template.Transform, keepWorld: false);
        // Must be at least Batch, or the measured spawns would include creating objects; 200
        // leaves ample room.
        pools.Prewarm(template, 200);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    /// <summary>Fifty spawns and fifty despawns.</summary>
    [Benchmark]
    public void SpawnAndDespawnFifty()
    {
        for (var i = 0; i < Batch; i++)
        {
            spawned[i] = pools.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity)!;
        }
        for (var i = 0; i < Batch; i++)
        {
            pools.Despawn(spawned[i]);
        }
    }

    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name { get; } = name;

        public void Build(Scene scene)
        {
        }
    }
}
