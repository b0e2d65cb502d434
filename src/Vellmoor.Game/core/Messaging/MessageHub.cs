namespace Vellmoor.Game.Core.Messaging;

/// <summary>
/// An in-process publish/subscribe bus. A post runs every handler connected to the id at once, on the caller's
/// thread: handlers connected for the exact declared payload type first, then handlers without payload, each group
/// in connection order. Main thread only; no locks.
/// </summary>
/// <remarks>
/// Ids are compared by value equality; over object keys a boxed id of one enumeration never matches another
/// enumeration's id with the same number, nor a plain integer. Payload types match exactly: there is no matching through
/// inheritance. Lists are walked by position and re-read before every call, so a handler connected during a post
/// runs later in that post, and one removed during a post shifts the later ones down (the entry that moves into
/// the current position is skipped). Nothing is caught: an exception from a handler ends the post.
/// </remarks>
public sealed class MessageHub<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, List<Action>> connections = [];
    private readonly Dictionary<TKey, Dictionary<Type, List<Delegate>>> typedConnections = [];

    public void Connect(TKey id, Action handler) => GetConnectionList(id).Add(handler);

    public void Connect<T>(TKey id, Action<T> handler) => GetTypedConnectionList(typeof(T), id).Add(handler);

    /// <summary>Removes the first entry equal to <paramref name="handler"/>; nothing happens when it is not connected.</summary>
    public void Disconnect(TKey id, Action handler) => GetConnectionList(id).Remove(handler);

    public void Disconnect<T>(TKey id, Action<T> handler) => GetTypedConnectionList(typeof(T), id).Remove(handler);

    /// <summary>Forgets every handler of every id and payload type.</summary>
    public void DisconnectAll()
    {
        connections.Clear();
        typedConnections.Clear();
    }

    public void Post(TKey id)
    {
        var list = GetConnectionList(id);
        for (var i = 0; i < list.Count; i++)
        {
            list[i]();
        }
    }

    /// <summary>
    /// Runs the handlers connected for payload type <typeparamref name="T"/> (the declared type, not the run-time
    /// type of <paramref name="content"/>), then the handlers of the same id without payload.
    /// </summary>
    public void Post<T>(TKey id, T content)
    {
        var list = GetTypedConnectionList(typeof(T), id);
        for (var i = 0; i < list.Count; i++)
        {
            ((Action<T>)list[i])(content);
        }
        Post(id);
    }

    /// <summary>The handler list of <paramref name="id"/> without payload, created empty on first use and kept.</summary>
    public List<Action> GetConnectionList(TKey id)
    {
        if (!connections.TryGetValue(id, out var list))
        {
            list = [];
            connections.Add(id, list);
        }
        return list;
    }

    /// <summary>The handler list of payload type <paramref name="payloadType"/> under <paramref name="id"/>, created on first use.</summary>
    public List<Delegate> GetTypedConnectionList(Type payloadType, TKey id)
    {
        if (!typedConnections.TryGetValue(id, out var byType))
        {
            byType = [];
            typedConnections.Add(id, byType);
        }
        if (!byType.TryGetValue(payloadType, out var list))
        {
            list = [];
            byType.Add(payloadType, list);
        }
        return list;
    }
}
