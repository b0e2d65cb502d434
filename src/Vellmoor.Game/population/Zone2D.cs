using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Population;

/// <summary>
/// A flat rectangular place where things appear, centred on its node's world position. The node's rotation and
/// scale are ignored: the zone always lies along the world axes.
/// </summary>
public sealed class Zone2D : Component
{
    /// <summary>Extent in metres: x along world x, y along world z.</summary>
    public Vector2 zoneSize;

    /// <summary>An axis-aligned box of zero height centred on the node, with half-extents (x / 2, 0, y / 2).</summary>
    public Bounds WorldSpaceBounds => new(Transform.Position, new Vector3(zoneSize.X, 0f, zoneSize.Y));

    public float Area => zoneSize.X * zoneSize.Y;

    /// <summary>A uniformly random point of the zone at the height of its centre.</summary>
    public Vector3 GetRandomPosition() => GetRandomPosition(Random);

    public Vector3 GetRandomPosition(EngineRandom random)
    {
        var centre = Transform.Position;
        var hx = zoneSize.X * 0.5f;
        var hz = zoneSize.Y * 0.5f;
        return centre + Vector3.UnitX * random.Range(-hx, hx) + Vector3.UnitZ * random.Range(-hz, hz);
    }
}
