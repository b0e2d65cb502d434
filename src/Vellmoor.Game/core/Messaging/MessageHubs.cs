namespace Vellmoor.Game.Core.Messaging;

/// <summary>The tutorial hub, keyed by <see cref="FtueMessage"/>, between the first-time tutorial and the characters manager.</summary>
public static class MessageHubs
{
    public static MessageHub<FtueMessage> Ftue { get; private set; } = new();

    /// <summary>Drops every tutorial handler and starts a new empty hub; the global hub is untouched.</summary>
    public static void Init()
    {
        Ftue.DisconnectAll();
        Ftue = new MessageHub<FtueMessage>();
    }
}
