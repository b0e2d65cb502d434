using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>One piece of street furniture: kind, foot position, facing about up in degrees, uniform scale.</summary>
public readonly record struct PropData(PropKind Kind, Vector3 Position, float YawDegrees, float Scale)
{
    /// <summary>
    /// Radius in metres of the circle round the foot that the prop fills at any height: a tree its crown, a bench
    /// its seat, a lamp its pole and the head over the pavement. No two props' circles may overlap.
    /// </summary>
    public float ClearanceRadius => Kind switch
    {
        PropKind.Tree => 1.9f * Scale,
        PropKind.Bush => 1.1f * Scale,
        PropKind.Lamp => 0.6f,
        PropKind.Bench => 0.95f,
        PropKind.Bin => 0.3f,
        PropKind.Hydrant => 0.25f,
        PropKind.Sign => 0.55f,
        PropKind.TrafficLight => 0.35f,
        PropKind.Bollard => 0.2f,
        _ => 0.5f,
    };

    /// <summary>Whether two props stand in each other's way.</summary>
    public static bool Overlap(PropData a, PropData b)
    {
        var dx = a.Position.X - b.Position.X;
        var dz = a.Position.Z - b.Position.Z;
        var reach = a.ClearanceRadius + b.ClearanceRadius;
        return dx * dx + dz * dz < reach * reach;
    }
}
