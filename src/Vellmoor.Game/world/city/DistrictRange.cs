namespace Vellmoor.Game.World.City;

/// <summary>A rectangle of blocks (inclusive block indices along x and z) given one district kind.</summary>
public sealed record DistrictRange
{
    public DistrictKind Kind { get; init; }

    public int[] From { get; init; } = [0, 0];

    public int[] To { get; init; } = [0, 0];

    public bool Contains(int blockX, int blockZ) =>
        From.Length == 2 && To.Length == 2 &&
        blockX >= Math.Min(From[0], To[0]) && blockX <= Math.Max(From[0], To[0]) &&
        blockZ >= Math.Min(From[1], To[1]) && blockZ <= Math.Max(From[1], To[1]);
}
