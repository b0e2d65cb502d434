using System.Numerics;

namespace Vellmoor.Game.World.City;

/// <summary>A static axis-aligned box collider of the city on the named physics layer.</summary>
public readonly record struct ColliderBox(Vector3 Centre, Vector3 Size, string Layer)
{
    public Vector3 Min => Centre - Size * 0.5f;

    public Vector3 Max => Centre + Size * 0.5f;
}
