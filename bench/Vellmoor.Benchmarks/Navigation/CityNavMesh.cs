/*
 * Generates a synthetic city as flat rectangles and draws repeatable path queries on it. Build
 * lays the sidewalk rings first, then the road bands with their crossings and junctions, and hands
 * the rectangles to a NavMeshBuilder. Queries picks random points within Extent and snaps them to
 * the finished mesh, so it must be given the same block count that Build had.
 */
using System.Numerics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Benchmarks.Navigation;

/// <summary>
/// A city-sized navigation mesh for the benchmarks: a grid of blocks on a 44 m pitch, each a 30 m square ringed by
/// a 3 m sidewalk cut into 5 m pieces at kerb height, 14 m two-way roads between blocks with a 4 m crossing at each
/// end of every road piece, and a junction square where roads meet.
/// </summary>
public static class CityNavMesh
{
    public const float Pitch = 44f;
    public const float Block = 30f;
    public const float Sidewalk = 3f;
    public const float Crossing = 4f;
    public const float Piece = 5f;
    public const float Kerb = 0.15f;

    /// <summary>
    /// The last block has no road after it, so one road width is taken off: 16 blocks give 16 × 44
    /// - 14 = 690 m.
    /// </summary>
    public static float Extent(int blocks) => blocks * Pitch - (Pitch - Block);

    public static NavMesh Build(int blocks)
    {
        var builder = new NavMeshBuilder();
        for (var bx = 0; bx < blocks; bx++)
        {
            for (var bz = 0; bz < blocks; bz++)
            {
                var x0 = bx * Pitch;
                var z0 = bz * Pitch;
                var x1 = x0 + Block;
                var z1 = z0 + Block;
                Strip(builder, x0, z0, x1, z0 + Sidewalk, alongX: true);
                Strip(builder, x0, z1 - Sidewalk, x1, z1, alongX: true);
                // The two side strips stop short of the corners, which the strips along x already
                // cover; full-length ones would overlap them.
                Strip(builder, x0, z0 + Sidewalk, x0 + Sidewalk, z1 - Sidewalk, alongX: false);
                Strip(builder, x1 - Sidewalk, z0 + Sidewalk, x1, z1 - Sidewalk, alongX: false);
            }
        }
        for (var r = 0; r < blocks - 1; r++)
        {
            var a = r * Pitch + Block;
            var b = a + (Pitch - Block);
            for (var piece = 0; piece < blocks; piece++)
            {
                var s0 = piece * Pitch;
                var s1 = s0 + Block;
                // A road piece is shortened only at ends that meet a junction, to leave room for
                // the crossing. With 16 blocks, piece 0 runs from 0 to 26 and piece 1 from 48 to
                // 70.
                var start = piece > 0 ? s0 + Crossing : s0;
                var end = piece < blocks - 1 ? s1 - Crossing : s1;
                builder.AddRectangle(a, start, b, end, 0f, NavMeshAreas.Road);
                // Swapping the x and z arguments turns the same band into the road running the
                // other way.
                builder.AddRectangle(start, a, end, b, 0f, NavMeshAreas.Road);
                if (piece > 0)
                {
                    builder.AddRectangle(a, s0, b, s0 + Crossing, 0f, NavMeshAreas.Walkable);
                    builder.AddRectangle(s0, a, s0 + Crossing, b, 0f, NavMeshAreas.Walkable);
                }
                if (piece < blocks - 1)
                {
                    builder.AddRectangle(a, s1 - Crossing, b, s1, 0f, NavMeshAreas.Walkable);
                    builder.AddRectangle(s1 - Crossing, a, s1, b, 0f, NavMeshAreas.Walkable);
                }
            }
            for (var c = 0; c < blocks - 1; c++)
            {
                var j = c * Pitch + Block;
                builder.AddRectangle(a, j, b, j + (Pitch - Block), 0f, NavMeshAreas.Road);
            }
        }
        return builder.Build();
    }

    private static void Strip(NavMeshBuilder builder, float x0, float z0, float x1, float z1, bool alongX)
    {
        var length = alongX ? x1 - x0 : z1 - z0;
        // Rounds to whole pieces and stretches them to fit: 30 m gives six of 5 m, 24 m gives five
        // of 4.8 m. At least one piece is made however short the strip.
        var count = Math.Max(1, (int)MathF.Round(length / Piece));
        for (var i = 0; i < count; i++)
        {
            var t0 = i * length / count;
            // Uses the same formula as the next piece's t0, so neighbours share an identical edge
            // with no gap from rounding.
            var t1 = (i + 1) * length / count;
            if (alongX)
            {
                builder.AddRectangle(x0 + t0, z0, x0 + t1, z1, Kerb, NavMeshAreas.Sidewalk);
            }
            else
            {
                builder.AddRectangle(x0, z0 + t0, x1, z0 + t1, Kerb, NavMeshAreas.Sidewalk);
            }
        }
    }

    /// <summary>Pairs of points on the mesh: starts anywhere, goals within <paramref name="range"/> metres of them (∞: anywhere).</summary>
    public static (Vector3 From, Vector3 To)[] Queries(NavMesh mesh, int blocks, int count, float range, int seed)
    {
        var random = new Vellmoor.Engine.Mathematics.EngineRandom(seed);
        var extent = Extent(blocks);
        var result = new List<(Vector3, Vector3)>(count);
        while (result.Count < count)
        {
            var from = new Vector3(random.Range(0f, extent), 0f, random.Range(0f, extent));
            // The offset is drawn per axis, so a range of 60 bounds a square whose corners lie
            // about 85 m away.
            var to = float.IsFinite(range)
                ? from + new Vector3(random.Range(-range, range), 0f, random.Range(-range, range))
                : new Vector3(random.Range(0f, extent), 0f, random.Range(0f, extent));
            // A pair counts only if both ends find the mesh; otherwise both are redrawn, as
            // happens deep inside a block. The loop ends only once count pairs are found, so the
            // mesh must cover enough of the extent.
            if (mesh.SamplePosition(from, 6f, NavMeshAreas.AllAreas, out var a) && mesh.SamplePosition(to, 6f, NavMeshAreas.AllAreas, out var b))
            {
                result.Add((a.Position, b.Position));
            }
        }
        return result.ToArray();
    }
}
