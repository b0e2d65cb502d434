/*
 * Keeps track of one template's instances so that inactive ones can be reused. Taking a free
 * instance neither activates nor removes it, so the caller must activate it or the next call
 * returns it again. Instances in use are ranked by the stamp last given to MarkSpawned. The
 * caller's owners map is passed in so that forgetting an instance clears it there too.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Pooling;

/// <summary>The instances made from one template, in the order they were made.</summary>
internal sealed class TemplatePool
{
    private readonly List<SceneObject> instances = [];
    private readonly Dictionary<SceneObject, long> spawnedAt = new(ReferenceEqualityComparer.Instance);

    public int Limit { get; set; }

    public int Count => instances.Count;

    public void Add(SceneObject instance) => instances.Add(instance);

    public void MarkSpawned(SceneObject instance, long stamp) => spawnedAt[instance] = stamp;

    public SceneObject? TakeFree(Dictionary<SceneObject, TemplatePool> owners)
    {
        Sweep(owners);
        foreach (var instance in instances)
        {
            if (IsFree(instance))
            {
                return instance;
            }
        }
        return null;
    }

    /// <summary>
    /// An instance never marked counts as stamp 0, and a tie goes to the one made first: stamps 7,
    /// 3, 3 give the second instance.
    /// </summary>
    public SceneObject? OldestSpawned()
    {
        SceneObject? oldest = null;
        var oldestStamp = long.MaxValue;
        foreach (var instance in instances)
        {
            if (IsFree(instance) || instance.IsDestroyPending)
            {
                continue;
            }
            var stamp = spawnedAt.GetValueOrDefault(instance);
            if (stamp < oldestStamp)
            {
                oldestStamp = stamp;
                oldest = instance;
            }
        }
        return oldest;
    }

    public int CountFree()
    {
        var free = 0;
        foreach (var instance in instances)
        {
            free += IsFree(instance) ? 1 : 0;
        }
        return free;
    }

    public void Sweep(Dictionary<SceneObject, TemplatePool> owners)
    {
        // Runs backward because RemoveAt shifts later entries down; going forward would skip the
        // one after each removal.
        for (var i = instances.Count - 1; i >= 0; i--)
        {
            if (!instances[i].IsAlive)
            {
                owners.Remove(instances[i]);
                spawnedAt.Remove(instances[i]);
                instances.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Live instances of the scene are only forgotten here, not destroyed.
    /// </summary>
    public void DropScene(Scene scene, Dictionary<SceneObject, TemplatePool> owners)
    {
        for (var i = instances.Count - 1; i >= 0; i--)
        {
            var instance = instances[i];
            if (!instance.IsAlive || instance.Scene == scene)
            {
                owners.Remove(instance);
                spawnedAt.Remove(instance);
                instances.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Being inactive is not enough: an instance awaiting destruction would vanish after being
    /// handed out.
    /// </summary>
    private static bool IsFree(SceneObject instance) =>
        instance.IsAlive && !instance.IsDestroyPending && !instance.ActiveSelf;
}
