namespace Vellmoor.Engine.Services;

/// <summary>
/// One local notification. <see cref="DeliveryTime"/> is a wall-clock time in the player's zone (no offset), as a
/// phone schedules it: 18:00 stays 18:00 across a daylight-saving change.
/// </summary>
public sealed class LocalNotification
{
    public int Id { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public DateTime DeliveryTime { get; set; }

    public bool ShouldAutoCancel { get; set; }

    public LocalNotification Copy() => (LocalNotification)MemberwiseClone();

    public override string ToString() => $"#{Id} '{Title}' at {DeliveryTime:yyyy-MM-dd HH:mm:ss}";
}
