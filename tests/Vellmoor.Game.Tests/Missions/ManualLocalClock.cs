namespace Vellmoor.Game.Tests.Missions;

/// <summary>A local clock the test moves by hand, in a zone of its choosing (one with daylight saving by default).</summary>
public sealed class ManualLocalClock(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    private DateTimeOffset utcNow = start.ToUniversalTime();

    /// <summary>
    /// Central European time as a zone of its own, so the tests do not depend on the machine's zone database:
    /// UTC+1, and UTC+2 from the last Sunday of March, 02:00, to the last Sunday of October, 03:00.
    /// </summary>
    public static TimeZoneInfo SummerTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("Test/Vellmoor", TimeSpan.FromHours(1),
        "Vellmoor Time", "Vellmoor Standard Time", "Vellmoor Summer Time",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? SummerTimeZone;

    public override DateTimeOffset GetUtcNow() => utcNow;

    public void Advance(TimeSpan by) => utcNow += by;

    public void Set(DateTimeOffset now) => utcNow = now.ToUniversalTime();
}
