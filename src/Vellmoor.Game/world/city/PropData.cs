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

    /// <summary>
    /// Street furniture that stands on a joint and can be knocked off it: lamps, signs, bins and bollards. Trees,
    /// benches, hydrants and signals stay part of the static city.
    /// </summary>
    public bool IsBreakable => Kind is PropKind.Lamp or PropKind.Sign or PropKind.Bin or PropKind.Bollard;

    /// <summary>Size in metres of the box that stands for the prop in physics, its foot at <see cref="Position"/>; zero when none.</summary>
    public Vector3 ColliderSize => Kind switch
    {
        PropKind.Lamp => new Vector3(0.3f, 5.5f, 0.3f),
        PropKind.Tree => new Vector3(0.5f * Scale, 3f, 0.5f * Scale),
        // A bench is long along its seat, which runs across its facing.
        PropKind.Bench => MathF.Abs(MathF.Cos(YawDegrees * MathF.PI / 180f)) > 0.5f ? new Vector3(1.8f, 0.9f, 0.6f) : new Vector3(0.6f, 0.9f, 1.8f),
        PropKind.Bin => new Vector3(0.6f, 1f, 0.6f),
        PropKind.Hydrant => new Vector3(0.4f, 0.8f, 0.4f),
        PropKind.Sign => new Vector3(0.2f, 3f, 0.2f),
        PropKind.TrafficLight => new Vector3(0.3f, 5f, 0.3f),
        PropKind.Bollard => new Vector3(0.35f, 0.9f, 0.35f),
        _ => Vector3.Zero,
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
