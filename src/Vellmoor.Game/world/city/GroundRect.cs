/*
 * Stores only the four bounds, unsorted, and derives the rest, so swapped or over-inset bounds
 * show up as IsEmpty.
 */
using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>An axis-aligned rectangle on the ground plane, in metres (x along world x, z along world z).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public float Area => Width * Depth;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public bool IsEmpty => Width <= 0f || Depth <= 0f;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap, though Contains
    /// counts that edge in both.
    /// </summary>
    public bool Overlaps(GroundRect other) =>
        MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    /// <summary>
    /// Each dimension loses twice the inset: a 4 m width inset by 2 becomes 0, hence IsEmpty.
    /// </summary>
    public GroundRect Inset(float metres) => new(MinX + metres, MinZ + metres, MaxX - metres, MaxZ - metres);

    public static GroundRect FromCentre(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);
}
