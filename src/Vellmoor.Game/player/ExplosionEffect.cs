using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Player;

/// <summary>A one-shot effect: each of its particle systems bursts its count when it appears; the object goes after its lifetime.</summary>
public sealed class ExplosionEffect : Component
{
    public List<(ParticleSystem System, int Count)> bursts = [];
    public float lifetimeSeconds = 4f;

    protected override void OnCloned(CloneMap map) =>
        bursts = bursts.Select(b => (map.Map(b.System), b.Count)).ToList();

    protected override void Start()
    {
        foreach (var (system, count) in bursts)
        {
            if (system is { IsAlive: true })
            {
                system.Emit(count);
            }
        }
        App.Destroy(SceneObject, lifetimeSeconds);
    }
}
