/*
 * Checks when the game schedules its come-back and daily-missions reminders, and what happens when
 * one falls due. Game builds the scene on a ManualLocalClock, lets a test act before the first
 * frames, then runs two frames so the notification manager can initialize. Tests then post expiry
 * times on GlobalHub or move the clock, and read the manager's Pending list. An expiry that cannot
 * be scheduled yet waits in the controller's DailyMissionExpirationTime, which is cleared once it
 * has been scheduled.
 */
using Vellmoor.Engine.Services;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Services;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.Tests.Missions;

namespace Vellmoor.Game.Tests.Services;

/// <summary>The game's local notifications on the game scene, timed on a local clock the test moves.</summary>
[Collection("Game")]
public sealed class NotificationTests
{
    private static readonly TimeZoneInfo Zone = ManualLocalClock.SummerTimeZone;

    /// <summary>
    /// Builds an instant from wall-clock parts, using the offset the zone has on that very date, so
    /// dates on either side of a daylight saving change each get the right one.
    /// </summary>
    private static DateTimeOffset Local(int year, int month, int day, int hour, int minute) =>
        new(new DateTime(year, month, day, hour, minute, 0), Zone.GetUtcOffset(new DateTime(year, month, day, hour, minute, 0)));

    /// <summary>
    /// The order matters: beforeInit runs before any frame, while the manager is not yet
    /// initialized, and the two frames after it complete the initialization. On desktop the same
    /// frames leave the manager uninitialized.
    /// </summary>
    private static GameFixture Game(ManualLocalClock clock, bool mobile = true, Action<GameFixture>? beforeInit = null)
    {
        var game = new GameFixture(mobile: mobile, sceneOptions: o => o with { LocalClock = clock });
        beforeInit?.Invoke(game);
        game.Host.RunFrames(2);
        return game;
    }

    private static LocalNotificationManager Manager(GameFixture game) => game.Host.App.GetSystem<LocalNotificationManager>();

    /// <summary>
    /// Each row pairs a start with the expected wall-clock delivery: the local date plus two days,
    /// at 18:00, whatever the hour of the start. From 23:30 on 10 June that is the 12th, under 43
    /// hours later; from 08:00 the same day it is the same moment, 58 hours later.
    /// </summary>
    public static TheoryData<DateTimeOffset, DateTime> Starts => new()
    {
        // Late and early on the 10th: both the 12th at 18:00.
        { Local(2026, 6, 10, 23, 30), new DateTime(2026, 6, 12, 18, 0, 0) },
        { Local(2026, 6, 10, 8, 0), new DateTime(2026, 6, 12, 18, 0, 0) },
        // Just after midnight local time is already the next day, though UTC still reads the day before.
        { Local(2026, 6, 11, 0, 30), new DateTime(2026, 6, 13, 18, 0, 0) },
        // Across the spring change (29 March) and the autumn change (25 October): 18:00 on the wall clock.
        { Local(2026, 3, 28, 23, 30), new DateTime(2026, 3, 30, 18, 0, 0) },
        { Local(2026, 10, 24, 8, 0), new DateTime(2026, 10, 26, 18, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void EachStart_SchedulesTheComeBackReminder_TwoDaysLaterAt18(DateTimeOffset start, DateTime expected)
    {
        using var game = Game(new ManualLocalClock(start));

        // The scene's missions schedule their own reminder beside it.
        var pending = Assert.Single(Manager(game).Pending, n => n.Id == GameNotifications.ComeBackNotificationId);
        Assert.Equal(expected, pending.DeliveryTime);
        Assert.Equal(GameNotifications.ComeBackTitle, pending.Title);
        Assert.Equal(GameNotifications.ComeBackBody, pending.Body);
        Assert.Equal(GameNotifications.ChannelId, pending.Group);
        Assert.True(pending.ShouldAutoCancel);
        var channel = Assert.Single(Manager(game).Channels);
        Assert.Equal(new NotificationChannel("game_channel0", "Default Game Channel", "Generic notifications"), channel);
    }

    [Fact]
    public void TheComeBackReminder_SitsAtTheRightInstant_OnEitherSideOfADaylightSavingChange()
    {
        // Both starts lie before a clock change and both results after it: 30 March falls in
        // summer time at +2 hours, 26 October in standard time at +1. Adding a fixed number of
        // elapsed hours would miss 18:00 by an hour.
        var spring = GameNotifications.ComeBackTime(new DateTime(2026, 3, 28, 23, 30, 0));
        var autumn = GameNotifications.ComeBackTime(new DateTime(2026, 10, 24, 8, 0, 0));

        Assert.Equal(TimeSpan.FromHours(2), Zone.GetUtcOffset(spring));
        Assert.Equal(TimeSpan.FromHours(1), Zone.GetUtcOffset(autumn));
    }

    [Fact]
    public void AnExpiryBeforeTheManagerIsReady_IsKept_ThenScheduled_AndALaterOneReplacesIt()
    {
        var clock = new ManualLocalClock(Local(2026, 6, 10, 9, 0));
        using var game = Game(clock, beforeInit: g =>
        {
            // Posted before the first frame, so neither time can be scheduled yet. The controller
            // holds a single value, and the second post, 06:00, overwrites midnight.
            GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 0, 0, 0));
            GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 6, 0, 0));
            Assert.Equal(new DateTime(2026, 6, 11, 6, 0, 0), g.Controller.DailyMissionExpirationTime);
        });

        var daily = Assert.Single(Manager(game).Pending, n => n.Id == GameNotifications.DailyMissionsNotificationId);
        Assert.Equal(new DateTime(2026, 6, 11, 6, 0, 0), daily.DeliveryTime);
        Assert.Equal(GameNotifications.DailyMissionsTitle, daily.Title);
        Assert.Equal(GameNotifications.DailyMissionsBody, daily.Body);
        // Null shows that the kept time was handed over and cleared, so it cannot be scheduled a
        // second time.
        Assert.Null(game.Controller.DailyMissionExpirationTime);
    }

    [Fact]
    public void TwoExpiryTimerStarts_LeaveOnlyTheLaterReminderPending()
    {
        using var game = Game(new ManualLocalClock(Local(2026, 6, 10, 9, 0)));

        GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 0, 0, 0));
        GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 12, 0, 0, 0));

        // The reminder has a fixed id, so the second post replaces the first instead of adding to
        // it.
        var daily = Assert.Single(Manager(game).Pending, n => n.Id == GameNotifications.DailyMissionsNotificationId);
        Assert.Equal(new DateTime(2026, 6, 12, 0, 0, 0), daily.DeliveryTime);
        // Two in total: the come-back reminder and the one daily-missions reminder.
        Assert.Equal(2, Manager(game).Pending.Count);
    }

    [Fact]
    public void AReminderDueWhileTheGameRuns_ShowsItsBanner_ThenTheBannerGoes()
    {
        // The clock starts one minute before the reminder is due, so a single step of one minute
        // lands exactly on its delivery time.
        var clock = new ManualLocalClock(Local(2026, 6, 10, 23, 59));
        using var game = Game(clock);
        GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 0, 0, 0));
        var notifications = game.Find<GameNotifications>();
        // Shortened so that the 0.6 seconds run at the end outlast the banner.
        notifications.bannerSeconds = 0.5f;
        Assert.False(notifications.BannerShown);

        clock.Advance(TimeSpan.FromMinutes(1));
        game.Host.RunFrames(2);

        Assert.True(notifications.BannerShown);
        Assert.Equal(GameNotifications.DailyMissionsTitle, notifications.bannerTitle!.Content);
        // Delivery takes the reminder off the pending list, so it cannot show again on a later
        // frame.
        Assert.DoesNotContain(Manager(game).Pending, n => n.Id == GameNotifications.DailyMissionsNotificationId);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("delivered #1 'New Daily Missions!'"));
        game.Host.RunFor(0.6f);
        Assert.False(notifications.BannerShown);
    }

    [Fact]
    public void OnTheDesktop_NothingIsScheduled_AndTheExpiryIsOnlyKept()
    {
        using var game = Game(new ManualLocalClock(Local(2026, 6, 10, 9, 0)), mobile: false);

        GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 0, 0, 0));
        game.Host.RunFrames(2);

        Assert.Empty(Manager(game).Pending);
        // On desktop the manager never initializes, so the posted expiry stays in the controller
        // as if still waiting, even after further frames.
        Assert.False(Manager(game).Initialized);
        Assert.Equal(new DateTime(2026, 6, 11, 0, 0, 0), game.Controller.DailyMissionExpirationTime);
    }

    [Fact]
    public void AManagerThatGivesNoNotification_IsSkippedSilently()
    {
        // Switched off before the first frames, so the come-back reminder is refused as well as
        // the daily one and Pending ends up empty.
        using var game = Game(new ManualLocalClock(Local(2026, 6, 10, 9, 0)), beforeInit: g =>
            g.Host.App.GetSystem<LocalNotificationManager>().CanCreateNotifications = false);

        GlobalHub.Post(Messages.DailyMissionsExpirationTimeSet, new DateTime(2026, 6, 11, 0, 0, 0));

        Assert.Empty(Manager(game).Pending);
        // A refused notification is an accepted outcome, so it must leave no warning or error that
        // mentions notifications.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning && e.Message.Contains("Notifications"));
    }
}
