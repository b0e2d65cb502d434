using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>, in world metres.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
