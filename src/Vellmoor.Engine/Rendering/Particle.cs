using System.Numerics;

namespace Vellmoor.Engine.Rendering;

/// <summary>One live particle: world position (local when the system simulates in local space), velocity, age.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Orientation (world, or local with a local-space system); identity unless emitted with one.</summary>
    public Quaternion Rotation;

    /// <summary>Spin in degrees per second about each axis of the particle's frame.</summary>
    public Vector3 AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
