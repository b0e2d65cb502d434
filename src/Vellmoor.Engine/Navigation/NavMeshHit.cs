using System.Numerics;

namespace Vellmoor.Engine.Navigation;

/// <summary>The result of sampling the mesh: the nearest point on an allowed polygon.</summary>
public struct NavMeshHit
{
    /// <summary>True when a polygon was found within the distance asked for.</summary>
    public bool Hit;

    /// <summary>The nearest point on the polygon's surface, in world space.</summary>
    public Vector3 Position;

    /// <summary>The polygon's up-facing normal.</summary>
    public Vector3 Normal;

    /// <summary>Straight-line distance in metres from the sampled point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>The polygon's area index (0..31).</summary>
    public int Area;

    /// <summary>Index of the polygon in its mesh; −1 when nothing was hit.</summary>
    public int Polygon;

    /// <summary>The area's mask bit.</summary>
    public readonly int Mask => NavMeshAreas.MaskOf(Area);
}
