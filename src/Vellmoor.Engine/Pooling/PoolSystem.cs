using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Pooling;

/// <summary>
/// Pools of scene objects, one per template: <c>app.Pools()</c> or <c>app.GetSystem&lt;PoolSystem&gt;()</c>.
/// <see cref="Spawn"/> reuses an inactive instance of the template or instantiates a new one; <see cref="Despawn"/>
/// deactivates an instance and hands it back. Reused instances are not created or started again: they hear only
/// their enable callbacks on spawn and disable callbacks on despawn, so state set at creation survives reuse.
/// An instance that game code deactivated itself counts as free as well, which is how a pooled item that was used
/// up hides itself. Destroyed instances simply drop out of their pool. Main thread only.
/// </summary>
public sealed class PoolSystem : EngineSystem
{
    private readonly Dictionary<SceneObject, TemplatePool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, TemplatePool> owners = new(ReferenceEqualityComparer.Instance);
    private long spawnCounter;

    /// <summary>
    /// A live instance of <paramref name="template"/> placed at <paramref name="position"/> and
    /// <paramref name="rotation"/> (world space; the template's own local placement when not given) under
    /// <paramref name="parent"/> (the scene root when null). Null, with an error logged, when the template is missing.
    /// </summary>
    public SceneObject? Spawn(SceneObject? template, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null)
    {
        if (template is null || !template.IsAlive)
        {
            Log.Error("Spawn: the template is missing or destroyed; nothing spawned.");
            return null;
        }
        if (App.ActiveScene is null)
        {
            Log.Error($"Spawn: no scene is loaded; '{template.Name}' not spawned.");
            return null;
        }
        var pool = PoolOf(template);
        var instance = pool.TakeFree(owners);
        if (instance is null && pool.Limit > 0 && pool.Count >= pool.Limit)
        {
            instance = pool.OldestSpawned();
            if (instance is not null)
            {
                // At the limit the longest-spawned instance is taken back rather than growing the pool.
                Despawn(instance);
            }
        }
        if (instance is null)
        {
            instance = App.Instantiate(template, position, rotation, parent);
            pool.Add(instance);
            owners[instance] = pool;
            if (!instance.ActiveSelf)
            {
                instance.SetActive(true);
            }
        }
        else
        {
            Place(instance, template, position, rotation, parent);
            instance.SetActive(true);
        }
        pool.MarkSpawned(instance, ++spawnCounter);
        return instance;
    }

    /// <summary>Spawns the object of a template component and returns the matching component of the instance.</summary>
    public T? Spawn<T>(T? template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : Component
    {
        if (template is null || !template.IsAlive)
        {
            Log.Error($"Spawn: the {typeof(T).Name} template is missing or destroyed; nothing spawned.");
            return null;
        }
        var source = template.SceneObject.GetComponents<T>();
        var index = Array.IndexOf(source, template);
        var instance = Spawn(template.SceneObject, position, rotation, parent);
        if (instance is null)
        {
            return null;
        }
        var copies = instance.GetComponents<T>();
        return index >= 0 && index < copies.Length ? copies[index] : null;
    }

    /// <summary>
    /// Deactivates a spawned instance (its disable callbacks run) and returns it to its pool, moving it to the scene
    /// root so that destroying its last parent does not take it along. Despawning an instance that is already free does
    /// nothing; an object that did not come from a pool is logged and destroyed.
    /// </summary>
    public void Despawn(SceneObject? instance)
    {
        if (instance is null || !instance.IsAlive || instance.IsDestroyPending)
        {
            return;
        }
        if (!owners.ContainsKey(instance))
        {
            Log.Warning($"Despawn: '{instance.Name}' did not come from a pool; destroying it instead.");
            App.Destroy(instance);
            return;
        }
        if (!instance.ActiveSelf && instance.Transform.Parent is null)
        {
            return;
        }
        instance.SetActive(false);
        if (instance.IsAlive && instance.Transform.Parent is not null)
        {
            instance.Transform.SetParent((Transform?)null, keepWorld: true);
        }
    }

    public void Despawn(Component? instance)
    {
        if (instance is not null && instance.IsAlive)
        {
            Despawn(instance.SceneObject);
        }
    }

    /// <summary>Makes inactive instances until the template's pool holds <paramref name="count"/> in all. Each is created
    /// (and hears enable and disable once) now rather than during play.</summary>
    public void Prewarm(SceneObject? template, int count)
    {
        if (template is null || !template.IsAlive)
        {
            Log.Error("Prewarm: the template is missing or destroyed.");
            return;
        }
        var pool = PoolOf(template);
        pool.Sweep(owners);
        while (pool.Count < count)
        {
            var instance = App.Instantiate(template);
            pool.Add(instance);
            owners[instance] = pool;
            instance.SetActive(false);
        }
    }

    /// <summary>Caps the template's pool at <paramref name="maxInstances"/> (0: no cap). A spawn at the cap with no free
    /// instance takes back the one spawned longest ago.</summary>
    public void SetLimit(SceneObject template, int maxInstances) => PoolOf(template).Limit = Math.Max(0, maxInstances);

    /// <summary>True when <paramref name="instance"/> was made by a pool and is still alive.</summary>
    public bool IsPooled(SceneObject? instance) => instance is not null && instance.IsAlive && owners.ContainsKey(instance);

    /// <summary>Live instances of the template, spawned and free.</summary>
    public int CountAll(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            return 0;
        }
        pool.Sweep(owners);
        return pool.Count;
    }

    /// <summary>Live instances of the template that a spawn could reuse now.</summary>
    public int CountFree(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            return 0;
        }
        pool.Sweep(owners);
        return pool.CountFree();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        foreach (var pool in pools.Values)
        {
            pool.DropScene(scene, owners);
        }
    }

    private TemplatePool PoolOf(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool();
            pools[template] = pool;
        }
        return pool;
    }

    private static void Place(SceneObject instance, SceneObject template, Vector3? position, Quaternion? rotation,
        Transform? parent)
    {
        // Placed while still inactive, so enable callbacks see the final pose and parent.
        var transform = instance.Transform;
        transform.SetParent(parent, keepWorld: false);
        transform.SetLocalPositionAndRotation(template.Transform.LocalPosition, template.Transform.LocalRotation);
        transform.LocalScale = template.Transform.LocalScale;
        if (position is not null)
        {
            transform.Position = position.Value;
        }
        if (rotation is not null)
        {
            transform.Rotation = rotation.Value;
        }
    }
}
