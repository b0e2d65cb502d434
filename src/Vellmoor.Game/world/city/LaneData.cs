using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>
/// One lane of one street between two junctions, in driving order. <see cref="Next"/> holds the ids of the lanes a
/// car may take through the junction at its end (straight on, left and right turns).
/// </summary>
public sealed class LaneData
{
    public required int Id { get; init; }

    public required int StreetIndex { get; init; }

    public required bool AlongZ { get; init; }

    /// <summary>+1 when driving towards increasing x or z, −1 otherwise.</summary>
    public required int Direction { get; init; }

    /// <summary>0 is the lane next to the centre line.</summary>
    public required int LaneIndex { get; init; }

    public required int FromJunction { get; init; }

    public required int ToJunction { get; init; }

    public required IReadOnlyList<Vector3> Waypoints { get; init; }

    public List<int> Next { get; } = [];

    public Vector3 Heading => AlongZ ? new Vector3(0, 0, Direction) : new Vector3(Direction, 0, 0);
}
