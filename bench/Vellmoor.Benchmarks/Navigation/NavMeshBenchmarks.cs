/*
 * Times path searches and nearest-point look-ups on a generated city mesh. Setup builds the mesh,
 * draws the local and city-wide query sets from fixed seeds and fills one cost table for
 * pedestrians and one for cars. The path benchmarks differ only in which set and table they pass
 * to Run, while SamplePosition_4m reuses the local start points. Setup also prints the mesh size
 * and total trip lengths, outside the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Benchmarks.Navigation;

/// <summary>
/// 1,000 path queries per operation on a city-sized mesh (16 × 16 blocks, about 700 m across). Queries per second
/// = 1,000 / mean time. "Local" goals lie within 60 m of the start (a pedestrian's wander goal), "CityWide" ones
/// anywhere in the city.
/// </summary>
[MemoryDiagnoser]
public class NavMeshBenchmarks
{
    private const int Blocks = 16;
    private const int QueryCount = 1000;

    /// <summary>
    /// One path object takes the result of each search in turn, so its length or corner count must
    /// be read before the next CalculatePath.
    /// </summary>
    private readonly NavMeshPath path = new();
    private NavMesh mesh = null!;
    private (Vector3 From, Vector3 To)[] local = [];
    private (Vector3 From, Vector3 To)[] cityWide = [];
    private float[] pedestrianCosts = [];
    private float[] carCosts = [];

    [GlobalSetup]
    public void Setup()
    {
        mesh = CityNavMesh.Build(Blocks);
        local = CityNavMesh.Queries(mesh, Blocks, QueryCount, 60f, seed: 11);
        cityWide = CityNavMesh.Queries(mesh, Blocks, QueryCount, float.PositiveInfinity, seed: 12);
        pedestrianCosts = Costs(road: 5f, sidewalk: 1f, walkable: 2f);
        carCosts = Costs(road: 1f, sidewalk: 5f, walkable: 1f);
        Console.WriteLine($"// navigation mesh: {mesh.PolygonCount} polygons, {mesh.LinkCount} links");
        // Speed must not come from longer walks: these totals are the figures to compare between versions.
        Console.WriteLine($"// city-wide trips' total length: pedestrians {TotalLength(cityWide, pedestrianCosts):F1} m, "
                          + $"cars {TotalLength(cityWide, carCosts):F1} m");
    }

    private double TotalLength((Vector3 From, Vector3 To)[] queries, float[] costs)
    {
        var total = 0.0;
        foreach (var (from, to) in queries)
        {
            mesh.CalculatePath(from, to, NavMeshAreas.AllAreas, costs, path);
            total += path.Length;
        }
        return total;
    }

    /// <summary>
    /// OperationsPerInvoke makes BenchmarkDotNet divide the invocation's time by 1,000, so the
    /// reported mean is for a single query.
    /// </summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int PedestrianPaths_Local() => Run(local, pedestrianCosts);

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int PedestrianPaths_CityWide() => Run(cityWide, pedestrianCosts);

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int CarPaths_CityWide() => Run(cityWide, carCosts);

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int SamplePosition_4m()
    {
        var hits = 0;
        foreach (var (from, _) in local)
        {
            // The start points lie on the mesh, so they are shifted by about 2.9 m to make the
            // look-up search. Area numbers become bits in the mask; a point out on a road can
            // miss, because roads are left out.
            if (mesh.SamplePosition(from + new Vector3(2f, 0.5f, -2f), 4f, (1 << NavMeshAreas.Sidewalk) | (1 << NavMeshAreas.Walkable), out _))
            {
                hits++;
            }
        }
        return hits;
    }

    private int Run((Vector3 From, Vector3 To)[] queries, float[] costs)
    {
        var corners = 0;
        foreach (var (from, to) in queries)
        {
            mesh.CalculatePath(from, to, NavMeshAreas.AllAreas, costs, path);
            corners += path.CornerCount;
        }
        // The corner total gives the searches a result that is used, so they cannot be dropped as
        // dead code.
        return corners;
    }

    private static float[] Costs(float road, float sidewalk, float walkable)
    {
        var costs = new float[NavMeshAreas.Count];
        // Areas other than the three set below keep a neutral cost of 1.
        Array.Fill(costs, 1f);
        costs[NavMeshAreas.Road] = road;
        costs[NavMeshAreas.Sidewalk] = sidewalk;
        costs[NavMeshAreas.Walkable] = walkable;
        return costs;
    }
}
