namespace Vellmoor.Engine.Core;

/// <summary>
/// Components that take one per-frame callback, kept in execution order (type order, then creation). Runs over a
/// snapshot, so components added or removed during the pass do not disturb it; removed ones are skipped.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component> items = [];
    private Component[] snapshot = [];
    private int snapshotCount;
    private bool changed;

    public int Count => items.Count;

    public void Add(Component component)
    {
        var index = items.BinarySearch(component, Comparer);
        if (index < 0)
        {
            index = ~index;
        }
        items.Insert(index, component);
        changed = true;
    }

    public void Remove(Component component)
    {
        var index = items.BinarySearch(component, Comparer);
        if (index >= 0 && items[index] == component)
        {
            items.RemoveAt(index);
        }
        else
        {
            items.Remove(component);
        }
        changed = true;
    }

    public void Run(Application app, Action<Component> callback)
    {
        if (changed)
        {
            if (snapshot.Length < items.Count)
            {
                snapshot = new Component[Math.Max(16, items.Count * 2)];
            }
            items.CopyTo(snapshot);
            snapshotCount = items.Count;
            changed = false;
        }
        // Adds and removes during the pass only touch the item list; the snapshot is refreshed at the next pass.
        var count = snapshotCount;
        var local = snapshot;
        for (var i = 0; i < count; i++)
        {
            var c = local[i];
            if (!c.running || !c.started)
            {
                continue;
            }
            try
            {
                callback(c);
            }
            catch (Exception exception)
            {
                Logging.Log.Exception(exception, $"Frame callback of {c}");
            }
        }
    }

    internal static readonly IComparer<Component> Comparer = Comparer<Component>.Create(static (a, b) =>
    {
        var order = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return order != 0 ? order : a.InstanceId.CompareTo(b.InstanceId);
    });
}
