namespace Vellmoor.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outward in every direction.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, along the object's forward axis within
    /// <see cref="ParticleSystem.ConeAngle"/> degrees.</summary>
    Cone,
}
