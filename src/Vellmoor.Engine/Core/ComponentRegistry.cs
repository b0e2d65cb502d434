namespace Vellmoor.Engine.Core;

/// <summary>
/// The components a system walks every frame, registered while they run. Registering twice or removing what is not
/// there does nothing; every change sets <see cref="Dirty"/> for the owner to act on (a re-sort) and makes
/// <see cref="Snapshot"/> copy again, so a walk over the snapshot survives callbacks that register or leave.
/// Membership is a hash lookup, so a city's worth of renderers registers in linear time. Main thread only.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> items = [];
    private readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);
    private readonly bool keepOrder;
    private T[] snapshot = [];
    private bool snapshotStale;

    /// <param name="keepOrder">False lets a removal move the last entry into the gap instead of shifting the rest.</param>
    public ComponentRegistry(bool keepOrder = true)
    {
        this.keepOrder = keepOrder;
    }

    public int Count => items.Count;

    /// <summary>The registered components, in registration order when the order is kept.</summary>
    public IReadOnlyList<T> Items => items;

    /// <summary>Set by every change; the owner clears it once it has caught up.</summary>
    public bool Dirty { get; set; }

    public bool Contains(T item) => members.Contains(item);

    public bool Add(T item)
    {
        if (!members.Add(item))
        {
            return false;
        }
        items.Add(item);
        Changed();
        return true;
    }

    public bool Remove(T item)
    {
        if (!members.Remove(item))
        {
            return false;
        }
        var i = IndexOf(item);
        if (keepOrder)
        {
            items.RemoveAt(i);
        }
        else
        {
            items[i] = items[^1];
            items.RemoveAt(items.Count - 1);
        }
        Changed();
        return true;
    }

    /// <summary>The components as an array that stays the same until the next change.</summary>
    public T[] Snapshot()
    {
        if (snapshotStale)
        {
            snapshot = items.ToArray();
            snapshotStale = false;
        }
        return snapshot;
    }

    /// <summary>Sorts in place by <paramref name="compare"/>, keeping registration order among equals.</summary>
    public void SortStable(Comparison<T> compare)
    {
        // Insertion sort: stable, and the lists sorted here are short and nearly in order already.
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
        snapshotStale = true;
    }

    private int IndexOf(T item)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    private void Changed()
    {
        Dirty = true;
        snapshotStale = true;
    }
}
