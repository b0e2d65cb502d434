using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Economy;

/// <summary>
/// A puff of green notes where money drops: one burst when it appears, and the effect takes itself away once the last
/// note has faded, so effects never pile up where many have died.
/// </summary>
public sealed class MoneyBurst : Component
{
    public ParticleSystem? particles;
    public int count = 30;

    /// <summary>Game seconds until the object goes (the notes' longest life).</summary>
    public float lifetime = 1.8f;

    protected override void Awake()
    {
        if (particles is { IsAlive: true } system)
        {
            system.Emit(count);
        }
        App.Destroy(SceneObject, lifetime);
    }

    /// <summary>The effect's template: green notes flung out in every direction, drifting down as they fade.</summary>
    public static SceneObject Template(Transform parent)
    {
        var root = new SceneObject("MoneyBurst", parent);
        var system = root.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.EmissionRate = 0f;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.2f;
        system.SpeedMin = 1.5f;
        system.SpeedMax = 3.5f;
        system.LifetimeMin = 1.1f;
        system.LifetimeMax = 1.7f;
        system.GravityScale = 0.35f;
        system.Drag = 2f;
        system.StartSize = 0.3f;
        system.EndSize = 0.22f;
        system.StartColor = new Color(0.5f, 1f, 0.45f);
        system.EndColor = new Color(0.3f, 0.8f, 0.3f, 0f);
        system.MaxParticles = 40;
        var burst = root.AddComponent<MoneyBurst>();
        burst.particles = system;
        return root;
    }
}
