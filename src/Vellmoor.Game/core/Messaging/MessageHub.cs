using Vellmoor.Engine.Logging;

namespace Vellmoor.Game.Core.Messaging;

/// <summary>
/// An in-process publish/subscribe bus. A post runs every handler connected to the id at once, on the caller's
/// thread: the typed handlers that accept the payload first, then the handlers without payload, each group in
/// connection order. Main thread only; no locks.
/// </summary>
/// <remarks>
/// Ids are compared by value equality; over object keys a boxed id of one enumeration never matches another
/// enumeration's id with the same number, nor a plain integer. A typed handler accepts a post whose payload type is
/// its own type or derives from it, so a pedestrian posted as itself reaches the handlers that take any character;
/// value payloads match their exact type only. An id may declare the payload type it carries: a post whose type
/// does not fit the declaration, or that no connected handler accepts, is logged once per id and type and reaches
/// only the handlers without payload. Lists are walked by position and re-read before every call, so a handler
/// connected during a post runs later in that post, and one removed during a post shifts the later ones down (the
/// entry that moves into the current position is skipped). Nothing is caught: an exception from a handler ends the
/// post.
/// </remarks>
public sealed class MessageHub<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, List<Action>> connections = [];
    private readonly Dictionary<TKey, List<TypedHandler>> typedConnections = [];
    private readonly Func<TKey, Type?> declaredPayloadType;
    private readonly HashSet<(TKey Id, Type Payload)> reportedMismatches = [];

    /// <param name="declaredPayloadType">The payload type an id carries, or null where the id declares none.</param>
    public MessageHub(Func<TKey, Type?>? declaredPayloadType = null)
    {
        this.declaredPayloadType = declaredPayloadType ?? (static _ => null);
    }

    public void Connect(TKey id, Action handler) => GetConnectionList(id).Add(handler);

    /// <summary>
    /// Connects a handler for payloads of type <typeparamref name="T"/> or derived from it. A handler that can never
    /// receive the payload its id declares is logged (it still connects, and runs for posts it accepts).
    /// </summary>
    public void Connect<T>(TKey id, Action<T> handler)
    {
        var declared = declaredPayloadType(id);
        if (declared is not null && !Accepts(typeof(T), declared) && !Accepts(declared, typeof(T)))
        {
            Log.Warning($"Message {id} carries {declared.Name}; a handler taking {typeof(T).Name} never receives it");
        }
        GetTypedConnectionList(id).Add(new TypedHandler(typeof(T), handler));
    }

    /// <summary>Removes the first entry equal to <paramref name="handler"/>; nothing happens when it is not connected.</summary>
    public void Disconnect(TKey id, Action handler) => GetConnectionList(id).Remove(handler);

    /// <summary>Removes the first typed entry of payload type <typeparamref name="T"/> equal to <paramref name="handler"/>.</summary>
    public void Disconnect<T>(TKey id, Action<T> handler)
    {
        var list = GetTypedConnectionList(id);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].PayloadType == typeof(T) && list[i].Handler.Equals(handler))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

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
    /// Runs the typed handlers that accept payload type <typeparamref name="T"/> (the type at the call site: it or
    /// a base class or interface of it), then the handlers of the same id without payload.
    /// </summary>
    public void Post<T>(TKey id, T content)
    {
        var declared = declaredPayloadType(id);
        if (declared is not null && !Accepts(declared, typeof(T)))
        {
            ReportMismatch(id, typeof(T), $"carries {declared.Name}");
            Post(id);
            return;
        }
        var list = GetTypedConnectionList(id);
        var reached = list.Count == 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (Accepts(list[i].PayloadType, typeof(T)))
            {
                reached = true;
                // A handler of a base type is a handler of every derived type: delegates are contravariant in
                // their argument for reference types, so the cast holds without a wrapper or an allocation.
                ((Action<T>)list[i].Handler)(content);
            }
        }
        if (!reached)
        {
            ReportMismatch(id, typeof(T), "has no handler that takes it");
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

    /// <summary>The typed handlers of <paramref name="id"/> in connection order, created empty on first use and kept.</summary>
    public List<TypedHandler> GetTypedConnectionList(TKey id)
    {
        if (!typedConnections.TryGetValue(id, out var list))
        {
            list = [];
            typedConnections.Add(id, list);
        }
        return list;
    }

    /// <summary>Whether a handler of <paramref name="handlerType"/> can be called with a payload declared as <paramref name="payloadType"/>.</summary>
    private static bool Accepts(Type handlerType, Type payloadType) =>
        handlerType == payloadType || (!payloadType.IsValueType && handlerType.IsAssignableFrom(payloadType));

    private void ReportMismatch(TKey id, Type payloadType, string reason)
    {
        // Once per id and type: some ids are posted every frame, and one line says all there is to fix.
        if (reportedMismatches.Add((id, payloadType)))
        {
            Log.Warning($"Message {id} posted with a {payloadType.Name} payload {reason}; only its handlers without payload ran");
        }
    }
}
