using System.Numerics;

namespace Vellmoor.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Eight, so a polygon's row of distances fills one 256-bit vector.</summary>
    private const int LandmarkCount = 8;
    private const int MaxLandmarkTables = 8;

    /// <summary>
    /// Graph distances from a few landmark polygons bound the remaining cost far better than straight lines where
    /// routes run round blocks and over crossings at well above the straight-line cost (a pedestrian's search across
    /// town expands about an eighth as many polygons). The tables measure through polygon centres and portal middles, a
    /// little longer than a taut route, so the estimate may overshoot slightly: the path found can be a few per cent
    /// costlier than the best one, which walkers in a city never notice.
    /// </summary>
    private const float LandmarkScale = 1f;

    /// <summary>
    /// Stands for "unreachable from this landmark": finite, so the estimate needs no checks, and so large that a
    /// polygon cut off from the goal's landmarks sorts last, which is where it belongs.
    /// </summary>
    private const float Unreachable = 1e30f;

    private readonly List<LandmarkTable> landmarkTables = [];
    private float[] dijkstraDistance = [];

    /// <summary>
    /// Prepares the search tables for one area mask and cost table, so the first path query with them does not
    /// pay for it (a few milliseconds on a city mesh). Optional: queries prepare them on first use.
    /// </summary>
    public void PrepareQueries(int areaMask, ReadOnlySpan<float> areaCosts)
    {
        Span<float> costs = stackalloc float[NavMeshAreas.Count];
        SanitiseCosts(areaCosts, costs);
        GetLandmarks(areaMask, costs);
    }

    private static void SanitiseCosts(ReadOnlySpan<float> areaCosts, Span<float> costs)
    {
        for (var a = 0; a < NavMeshAreas.Count; a++)
        {
            var c = a < areaCosts.Length ? areaCosts[a] : 1f;
            costs[a] = float.IsFinite(c) && c > 0f ? c : 1f;
        }
    }

    private sealed class LandmarkTable
    {
        public int Mask;
        public readonly float[] Costs = new float[NavMeshAreas.Count];

        /// <summary>Distance from landmark k to polygon p at [p * LandmarkCount + k]; <see cref="Unreachable"/> when it cannot be reached.</summary>
        public float[] Distances = [];
    }

    private LandmarkTable? GetLandmarks(int areaMask, ReadOnlySpan<float> costs)
    {
        if (PolygonCount < 64)
        {
            // Small meshes search quickly enough on straight-line estimates alone.
            return null;
        }
        for (var i = 0; i < landmarkTables.Count; i++)
        {
            var table = landmarkTables[i];
            if (table.Mask == areaMask && costs.SequenceEqual(table.Costs))
            {
                return table;
            }
        }
        var built = BuildLandmarks(areaMask, costs);
        if (landmarkTables.Count == MaxLandmarkTables)
        {
            landmarkTables.RemoveAt(0);
        }
        landmarkTables.Add(built);
        return built;
    }

    private LandmarkTable BuildLandmarks(int areaMask, ReadOnlySpan<float> costs)
    {
        var n = PolygonCount;
        var table = new LandmarkTable { Mask = areaMask, Distances = new float[n * LandmarkCount] };
        costs.CopyTo(table.Costs);
        if (dijkstraDistance.Length < n)
        {
            dijkstraDistance = new float[n];
        }
        var nearest = new float[n];
        Array.Fill(nearest, float.PositiveInfinity);
        // Farthest-point choice: start from the polygon farthest from the first allowed one, then keep taking the
        // polygon farthest from every landmark chosen so far, so the landmarks ring the mesh.
        var seed = -1;
        for (var p = 0; p < n && seed < 0; p++)
        {
            if ((areaMask & (1 << polygonArea[p])) != 0)
            {
                seed = p;
            }
        }
        if (seed < 0)
        {
            Array.Fill(table.Distances, Unreachable);
            return table;
        }
        Dijkstra(seed, areaMask, costs);
        var landmark = Farthest(dijkstraDistance, seed);
        for (var k = 0; k < LandmarkCount; k++)
        {
            Dijkstra(landmark, areaMask, costs);
            for (var p = 0; p < n; p++)
            {
                var d = dijkstraDistance[p];
                table.Distances[p * LandmarkCount + k] = float.IsFinite(d) ? d : Unreachable;
                if (d < nearest[p])
                {
                    nearest[p] = d;
                }
            }
            landmark = Farthest(nearest, landmark);
        }
        return table;
    }

    private int Farthest(float[] distances, int fallback)
    {
        var best = fallback;
        var bestDistance = -1f;
        for (var p = 0; p < PolygonCount; p++)
        {
            var d = distances[p];
            if (float.IsFinite(d) && d > bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>Shortest costs from one polygon to all, through centres and portal middles, ignoring obstacles.</summary>
    private void Dijkstra(int source, int areaMask, ReadOnlySpan<float> costs)
    {
        Array.Fill(dijkstraDistance, float.PositiveInfinity, 0, PolygonCount);
        heapCount = 0;
        dijkstraDistance[source] = 0f;
        Push(0f, source);
        while (heapCount > 0)
        {
            var (distance, poly) = Pop();
            if (distance > dijkstraDistance[poly])
            {
                continue;
            }
            var centre = polygonCentre[poly];
            var costHere = costs[polygonArea[poly]];
            for (var l = polygonFirstLink[poly]; l < polygonFirstLink[poly + 1]; l++)
            {
                ref readonly var link = ref links[l];
                if ((areaMask & link.TargetAreaBit) == 0)
                {
                    continue;
                }
                var middle = (link.Left + link.Right) * 0.5f;
                var next = link.Target;
                var d = distance + Vector3.Distance(centre, middle) * costHere
                        + Vector3.Distance(middle, polygonCentre[next]) * costs[polygonArea[next]];
                if (d < dijkstraDistance[next])
                {
                    dijkstraDistance[next] = d;
                    Push(d, next);
                }
            }
        }
    }
}
