using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click). Listeners run in the order they were added; the list
/// is copied before the call, so a listener may add, remove or destroy freely. A listener that throws is logged
/// and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>; nothing happens when it is absent.</summary>
    public void RemoveListener(Action listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A separate list with the same listeners, for a cloned control (clones never share a list).</summary>
    public UiEvent Clone()
    {
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "UI listener");
            }
        }
    }
}
