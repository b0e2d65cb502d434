using System.Numerics;
using Vellmoor.Engine.Navigation;

namespace Vellmoor.Engine.Tests.Navigation;

/// <summary>
/// Small navigation meshes for the tests. The street grid: 3 × 3 blocks on a 40 m pitch, each block a 30 m square
/// whose 24 m core is a building ringed by a 3 m sidewalk at kerb height 0.15; 10 m roads between the blocks at
/// height 0, a junction square where two roads meet, and a 4 m crossing ("Walkable") at each end of every road
/// piece next to a junction. Sidewalk strips meet each other and the crossings along parts of their edges only.
/// </summary>
public static class TestNavMeshes
{
    public const float Kerb = 0.15f;

    public const float Pitch = 40f;

    public const float BlockSize = 30f;

    public const float SidewalkWidth = 3f;

    public const float CrossingWidth = 4f;

    public const int PedestrianMask = (1 << NavMeshAreas.Sidewalk) | (1 << NavMeshAreas.Walkable);

    /// <summary>Road 5, sidewalk 1, crossing 2: the pedestrians' weights.</summary>
    public static float[] PedestrianCosts() => Costs(road: 5f, sidewalk: 1f, walkable: 2f);

    public static float[] Costs(float road, float sidewalk, float walkable)
    {
        var costs = new float[NavMeshAreas.Count];
        Array.Fill(costs, 1f);
        costs[NavMeshAreas.Road] = road;
        costs[NavMeshAreas.Sidewalk] = sidewalk;
        costs[NavMeshAreas.Walkable] = walkable;
        return costs;
    }

    public static NavMesh StreetGrid(int blocks = 3) => BuildStreetGrid(new NavMeshBuilder(), blocks).Build();

    /// <summary>Adds the street grid of <paramref name="blocks"/> × <paramref name="blocks"/> blocks to a builder.</summary>
    public static NavMeshBuilder BuildStreetGrid(NavMeshBuilder builder, int blocks)
    {
        for (var bx = 0; bx < blocks; bx++)
        {
            for (var bz = 0; bz < blocks; bz++)
            {
                var x0 = bx * Pitch;
                var z0 = bz * Pitch;
                var x1 = x0 + BlockSize;
                var z1 = z0 + BlockSize;
                builder.AddRectangle(x0, z0, x1, z0 + SidewalkWidth, Kerb, NavMeshAreas.Sidewalk);
                builder.AddRectangle(x0, z1 - SidewalkWidth, x1, z1, Kerb, NavMeshAreas.Sidewalk);
                builder.AddRectangle(x0, z0 + SidewalkWidth, x0 + SidewalkWidth, z1 - SidewalkWidth, Kerb, NavMeshAreas.Sidewalk);
                builder.AddRectangle(x1 - SidewalkWidth, z0 + SidewalkWidth, x1, z1 - SidewalkWidth, Kerb, NavMeshAreas.Sidewalk);
            }
        }
        for (var r = 0; r < blocks - 1; r++)
        {
            var a = r * Pitch + BlockSize;
            var b = a + (Pitch - BlockSize);
            for (var piece = 0; piece < blocks; piece++)
            {
                var s0 = piece * Pitch;
                var s1 = s0 + BlockSize;
                var crossingAtStart = piece > 0;
                var crossingAtEnd = piece < blocks - 1;
                var roadStart = crossingAtStart ? s0 + CrossingWidth : s0;
                var roadEnd = crossingAtEnd ? s1 - CrossingWidth : s1;
                // A road piece running along z between x = a and x = b, and the one running along x between z = a and b.
                builder.AddRectangle(a, roadStart, b, roadEnd, 0f, NavMeshAreas.Road);
                builder.AddRectangle(roadStart, a, roadEnd, b, 0f, NavMeshAreas.Road);
                if (crossingAtStart)
                {
                    builder.AddRectangle(a, s0, b, s0 + CrossingWidth, 0f, NavMeshAreas.Walkable);
                    builder.AddRectangle(s0, a, s0 + CrossingWidth, b, 0f, NavMeshAreas.Walkable);
                }
                if (crossingAtEnd)
                {
                    builder.AddRectangle(a, s1 - CrossingWidth, b, s1, 0f, NavMeshAreas.Walkable);
                    builder.AddRectangle(s1 - CrossingWidth, a, s1, b, 0f, NavMeshAreas.Walkable);
                }
            }
            for (var c = 0; c < blocks - 1; c++)
            {
                var j0 = c * Pitch + BlockSize;
                builder.AddRectangle(a, j0, b, j0 + (Pitch - BlockSize), 0f, NavMeshAreas.Road);
            }
        }
        return builder;
    }

    /// <summary>An open plaza of <paramref name="cells"/> × <paramref name="cells"/> squares of 2 m, every other row shifted half a square.</summary>
    public static NavMesh Plaza(int cells = 10, bool staggered = false)
    {
        var builder = new NavMeshBuilder();
        for (var row = 0; row < cells; row++)
        {
            var shift = staggered && row % 2 == 1 ? 1f : 0f;
            var x = 0f;
            var first = true;
            while (x < cells * 2f - 1e-3f)
            {
                var width = first && shift > 0f ? shift : 2f;
                var x1 = MathF.Min(x + width, cells * 2f);
                builder.AddRectangle(x, row * 2f, x1, row * 2f + 2f, 0f, NavMeshAreas.Walkable);
                x = x1;
                first = false;
            }
        }
        return builder.Build();
    }

    /// <summary>A point on top of a block's sidewalk ring: along its south strip at the given x offset from the block's corner.</summary>
    public static Vector3 Sidewalk(float x, float z) => new(x, Kerb, z);
}
