using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.Missions;

public sealed partial class MissionManager
{
    /// <summary>Real seconds between looks at the local clock while a batch runs.</summary>
    public const float ExpiryCheckIntervalSeconds = 1f;

    /// <summary>Real seconds between seeing the batch due and replacing it.</summary>
    public const float ExpiryGraceSeconds = 1f;

    private DateTimeOffset? timerExpiry;
    private float nextClockLookRealTime;
    private float? expiryCheckAtRealTime;

    /// <summary>The expiry the timer waits for, or null when none runs.</summary>
    public DateTimeOffset? PendingExpiry => timerExpiry;

    /// <summary>
    /// Removes a batch that is due (claimed or not, its group reward with it), makes a new one when the list is then
    /// empty, saves, and starts the timer for the batch that runs now.
    /// </summary>
    private void CheckExpiry()
    {
        var data = _missionUserDataV1;
        var expired = data.DailyMissionGroupData is { } group && LocalClock.GetUtcNow() >= group.ExpirationDate;
        if (expired)
        {
            foreach (var mission in data.ActiveDailyMissions.ToArray())
            {
                GlobalHub.Post(Messages.MissionExpired, mission);
                data.ActiveDailyMissions.Remove(mission);
            }
        }
        if ((expired || data.DailyMissionGroupData is null) && data.ActiveDailyMissions.Count == 0)
        {
            CreateDailyBatch();
        }
        Save();
        timerExpiry = null;
        expiryCheckAtRealTime = null;
        if (data.ActiveDailyMissions.Count > 0 && data.DailyMissionGroupData is { } current)
        {
            timerExpiry = current.ExpirationDate;
            nextClockLookRealTime = Time.RealTime + ExpiryCheckIntervalSeconds;
            // The notification side wants a local time; it is the expiry on the injected clock's zone.
            GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet,
                TimeZoneInfo.ConvertTime(current.ExpirationDate, LocalClock.LocalTimeZone).DateTime);
        }
    }

    /// <summary>
    /// The expiry timer on real time: a look at the local clock every second, and once the batch is due, one more
    /// second before the check, so the check runs one to two seconds after the expiry whatever the time scale.
    /// </summary>
    protected override void Update()
    {
        if (timerExpiry is not { } expiry)
        {
            return;
        }
        var now = Time.RealTime;
        if (expiryCheckAtRealTime is { } checkAt)
        {
            if (now >= checkAt)
            {
                CheckExpiry();
            }
            return;
        }
        if (now < nextClockLookRealTime)
        {
            return;
        }
        nextClockLookRealTime = now + ExpiryCheckIntervalSeconds;
        if (LocalClock.GetUtcNow() >= expiry)
        {
            expiryCheckAtRealTime = now + ExpiryGraceSeconds;
        }
    }
}
