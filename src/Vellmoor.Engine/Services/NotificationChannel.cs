namespace Vellmoor.Engine.Services;

/// <summary>A channel local notifications are posted on, as a phone's settings list it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);
