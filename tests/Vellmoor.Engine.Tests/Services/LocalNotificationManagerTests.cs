/*
 * Drives the notification manager inside a headless host, with a clock the test can move and a
 * store file in a temporary folder. Start creates a new host over the same clock and the same
 * file, so calling it twice in one test plays two runs of the game. Tests then look at the pending
 * list, and in one case at the stored text, to see what was kept, replaced or dropped.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Services;

namespace Vellmoor.Engine.Tests.Services;

public sealed class LocalNotificationManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellmoor-notifications-" + Guid.NewGuid().ToString("N"));
    private readonly Clock clock = new() { Now = new DateTimeOffset(2026, 6, 10, 9, 0, 0, TimeSpan.Zero) };

    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// Delivery times carry no offset, so local time is fixed to UTC to give the same result on
        /// every machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        public string Name => "Notifications";

        public void Build(Scene scene) => new SceneObject("Nothing");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string StorePath => Path.Combine(folder, LocalNotificationManager.FileName);

    /// <summary>
    /// Clock and StorePath are set before Initialize so that the manager starts on the test's
    /// values. Initialisation finishes during the frames that follow, hence the two frames before
    /// returning. The caller owns the host and must dispose it.
    /// </summary>
    private (HeadlessHost Host, LocalNotificationManager Manager) Start()
    {
        var host = new HeadlessHost(new EmptyScene());
        var manager = host.App.GetSystem<LocalNotificationManager>();
        manager.Clock = clock;
        manager.StorePath = StorePath;
        manager.Initialize([new NotificationChannel("c", "Channel", "For tests")]);
        host.RunFrames(2);
        return (host, manager);
    }

    private static LocalNotification Notification(int id, DateTime at) => new() { Id = id, Title = $"T{id}", Body = "B", Group = "c", DeliveryTime = at };

    [Fact]
    public void BeforeInitialisation_NothingCanBeCreatedOrScheduled()
    {
        using var host = new HeadlessHost(new EmptyScene());
        var manager = host.App.GetSystem<LocalNotificationManager>();
        var done = false;
        // Initialize only begins the work. Until frames have run, CreateNotification gives null
        // and Schedule drops what it is handed.
        manager.Initialize([], () => done = true);

        Assert.Null(manager.CreateNotification());
        manager.Schedule(Notification(0, new DateTime(2026, 6, 12, 18, 0, 0)));
        Assert.Empty(manager.Pending);
        host.RunFrames(2);
        Assert.True(done);
        Assert.NotNull(manager.CreateNotification());
    }

    [Fact]
    public void OneNotificationPerId_AndACancelledOneIsGone()
    {
        var (host, manager) = Start();
        using (host)
        {
            manager.Schedule(Notification(1, new DateTime(2026, 6, 11, 0, 0, 0)));
            // The same id again replaces the earlier entry, so id 1 is listed once, with the later
            // time.
            manager.Schedule(Notification(1, new DateTime(2026, 6, 12, 0, 0, 0)));
            manager.Schedule(Notification(0, new DateTime(2026, 6, 12, 18, 0, 0)));
            Assert.Equal([(1, new DateTime(2026, 6, 12, 0, 0, 0)), (0, new DateTime(2026, 6, 12, 18, 0, 0))],
                manager.Pending.Select(n => (n.Id, n.DeliveryTime)));

            manager.Cancel(1);
            // Cancelling an id that was never scheduled changes nothing.
            manager.Cancel(7);

            Assert.Equal([0], manager.Pending.Select(n => n.Id));
        }
    }

    [Fact]
    public void ThePendingList_OutlivesTheRun_AndWhatFellDueMeanwhileIsDropped()
    {
        var (first, manager) = Start();
        using (first)
        {
            manager.Schedule(Notification(1, new DateTime(2026, 6, 11, 0, 0, 0)));
            manager.Schedule(Notification(0, new DateTime(2026, 6, 12, 18, 0, 0)));
        }
        // The clock moves on by 27 hours. Notification 1 was due after 15, so it has passed;
        // notification 0 is still 30 hours away and survives.
        clock.Now = new DateTimeOffset(2026, 6, 11, 12, 0, 0, TimeSpan.Zero);

        var (second, again) = Start();
        using (second)
        {
            var kept = Assert.Single(again.Pending);
            Assert.Equal((0, "T0", new DateTime(2026, 6, 12, 18, 0, 0)), (kept.Id, kept.Title, kept.DeliveryTime));
        }
    }

    [Fact]
    public void ABrokenList_StartsEmpty()
    {
        Directory.CreateDirectory(folder);
        // The text breaks off in the middle and its id is not a number, so nothing can be read
        // from it.
        File.WriteAllText(StorePath, "[{\"id\": \"zero\"");

        var (host, manager) = Start();
        using (host)
        {
            Assert.Empty(manager.Pending);
            manager.Schedule(Notification(0, new DateTime(2026, 6, 12, 18, 0, 0)));
            // No frame runs between Schedule and this read, so the list is written within the call
            // itself.
            Assert.Contains("\"id\": 0", File.ReadAllText(StorePath));
        }
    }
}
