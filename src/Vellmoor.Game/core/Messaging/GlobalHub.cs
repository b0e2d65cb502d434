namespace Vellmoor.Game.Core.Messaging;

/// <summary>The process-wide message hub, keyed by <see cref="Messages"/>. Main thread only.</summary>
public static class GlobalHub
{
    // Keyed by the enumeration itself: a tutorial id or a plain number can never reach it, and posting boxes nothing.
    private static MessageHub<Messages> hub = new(MessagePayloads.Of);

    /// <summary>Drops every handler of the old hub and starts a new empty one. Called at process start and by the boot scene.</summary>
    public static void Init()
    {
        hub.DisconnectAll();
        hub = new MessageHub<Messages>(MessagePayloads.Of);
    }

    public static void Connect(Messages id, Action handler) => hub.Connect(id, handler);

    public static void Connect<T>(Messages id, Action<T> handler) => hub.Connect(id, handler);

    public static void Disconnect(Messages id, Action handler) => hub.Disconnect(id, handler);

    public static void Disconnect<T>(Messages id, Action<T> handler) => hub.Disconnect(id, handler);

    public static void DisconnectAll() => hub.DisconnectAll();

    public static void Post(Messages id) => hub.Post(id);

    /// <summary>How many handlers without payload are connected to <paramref name="id"/> (for checks that none leak).</summary>
    public static int ConnectionCount(Messages id) => hub.GetConnectionList(id).Count;

    /// <summary>
    /// Posts with a payload: the handlers of the id's declared payload type (and of its base types) run when
    /// <typeparamref name="T"/> is or derives from it, then the handlers without payload.
    /// </summary>
    public static void Post<T>(Messages id, T content) => hub.Post(id, content);
}
