using System.Globalization;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The countdown texts of the mission screen. Hours are counted in full, not within a day, so a fresh 24-hour batch
/// reads "24h 0m" and never looks as if it were about to expire.
/// </summary>
public static class MissionCountdown
{
    public const string MissionsExpiring = "Missions Expiring";
    public const string MissionExpiring = "Mission Expiring";
    public const string GroupFormat = "{0}h {1}m";
    public const string ComeBackFormat = "明天再来领取更多任务并获取更多奖励吧！\n {0}h {1}m {2}s";
    public const string EntryFormat = "{0:D2}:{1:D2}:{2:D2}";

    /// <summary>The daily group's timer: hours and minutes left.</summary>
    public static string Group(TimeSpan remaining) =>
        remaining <= TimeSpan.Zero ? MissionsExpiring : Format(GroupFormat, remaining);

    /// <summary>The text under a claimed group: when the next batch comes.</summary>
    public static string ComeBack(TimeSpan remaining) =>
        remaining <= TimeSpan.Zero ? MissionsExpiring : Format(ComeBackFormat, remaining);

    /// <summary>A daily entry's timer: hours, minutes and seconds, two digits each.</summary>
    public static string Entry(TimeSpan remaining) =>
        remaining <= TimeSpan.Zero ? MissionExpiring : Format(EntryFormat, remaining);

    private static string Format(string format, TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, format, (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
}
