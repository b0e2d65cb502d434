/*
 * Times steps of a simulated city and two kinds of spatial query against it. Setup builds a
 * CityWorld, which has already settled when its constructor returns, and 1,000 seeded origins and
 * directions that both query benchmarks share. The step benchmarks advance that one world further
 * with each invocation, while the queries only read it. Cleanup disposes the world before the next
 * MultiThreaded value gets its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Benchmarks.Physics;

/// <summary>One physics step of the city, and batches of the queries the game makes most: the target is a step at a
/// median of 2 ms or less.</summary>
[MemoryDiagnoser]
public class CityPhysicsBenchmarks
{
    private CityWorld city = null!;
    private Vector3[] origins = null!;
    private Vector3[] directions = null!;
    /// <summary>
    /// Reused by each sphere query so that none allocates; its length gives a query room for 50
    /// colliders.
    /// </summary>
    private readonly Collider[] overlapBuffer = new Collider[50];

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        city = new CityWorld(MultiThreaded);
        var random = new Random(5);
        origins = new Vector3[1000];
        directions = new Vector3[1000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3((float)random.NextDouble() * 600f - 300f, 1.5f, (float)random.NextDouble() * 600f - 300f);
            var angle = (float)random.NextDouble() * MathF.Tau;
            // Falls 0.2 m for each metre travelled, so from 1.5 m up a ray that meets nothing else
            // lands on the ground after 7.5 m, well within the 100 m limit.
            directions[i] = new Vector3(MathF.Cos(angle), -0.2f, MathF.Sin(angle));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => city.Dispose();

    [Benchmark(Description = "city step (2,000 static, 150 walkers, 40 cars with 160 rays, 10 ragdolls)")]
    public void CityStep() => city.Step();

    [Benchmark(Description = "city step with all 110 ragdoll parts kept awake")]
    public void CityStepRagdollsAwake()
    {
        city.WakeRagdolls();
        city.Step();
    }

    [Benchmark(Description = "1,000 filtered ray casts, 100 m, all but CharacterController")]
    public int FilteredRaycasts()
    {
        var hits = 0;
        var physics = city.Physics;
        // The complement turns the named layer into the one left out.
        var mask = ~BenchLayers.GetMask("CharacterController");
        for (var i = 0; i < origins.Length; i++)
        {
            if (physics.Raycast(origins[i], directions[i], out _, 100f, mask))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(Description = "1,000 overlap spheres, 3 m, all but CharacterController and Ground")]
    public int OverlapSpheres()
    {
        var found = 0;
        var physics = city.Physics;
        var mask = ~BenchLayers.GetMask("CharacterController", "Ground");
        for (var i = 0; i < origins.Length; i++)
        {
            found += physics.OverlapSphere(origins[i], 3f, overlapBuffer, mask, TriggerRule.Collide);
        }
        return found;
    }
}
