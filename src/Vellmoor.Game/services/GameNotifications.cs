using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Services;
using Vellmoor.Engine.UI;
using static Vellmoor.Game.UI.UiStyle;

namespace Vellmoor.Game.Services;

/// <summary>
/// The game's local notifications on phones and tablets: at every start of the game scene the come-back reminder
/// goes to 18:00 local time two days later, and each start of the daily-missions expiry timer moves the one
/// new-daily-missions reminder to the new expiry. Scheduled through the engine's notification manager; a reminder
/// that falls due while the game runs shows as a banner at the top of the screen for
/// <see cref="bannerSeconds"/> of real time.
/// </summary>
public sealed class GameNotifications : Component
{
    public const string ChannelId = "game_channel0";
    public const string ChannelName = "Default Game Channel";
    public const string ChannelDescription = "Generic notifications";

    public const int ComeBackNotificationId = 0;
    public const string ComeBackTitle = "Come back to Vellmoor!";
    public const string ComeBackBody = "Zombies are terrorizing the population of Vellmoor. Come back to save it!";

    public const int DailyMissionsNotificationId = 1;
    public const string DailyMissionsTitle = "New Daily Missions!";
    public const string DailyMissionsBody = "New Daily Missions are available for you to complete for great rewards!";

    public const int ComeBackAfterDays = 2;
    public const int ComeBackHour = 18;

    /// <summary>Real seconds a due reminder's banner stays on screen.</summary>
    public float bannerSeconds = 6f;

    /// <summary>The local clock the reminders are timed on; the machine's when none is given.</summary>
    public TimeProvider? localClock;

    /// <summary>The banner a due reminder shows in (built by <see cref="BuildBanner"/>), or none.</summary>
    public SceneObject? banner;
    public Text? bannerTitle;
    public Text? bannerBody;

    private LocalNotificationManager? manager;
    private float bannerHideAtRealTime;

    /// <summary>The manager reported its initialisation; reminders can be scheduled.</summary>
    public bool Initialized => manager?.Initialized ?? false;

    public LocalNotificationManager? Manager => manager;

    /// <summary>A banner is on screen.</summary>
    public bool BannerShown => banner is { IsAlive: true, ActiveSelf: true };

    /// <summary>The come-back time for a start at <paramref name="localNow"/>: 18:00:00 on the local day two days later.</summary>
    public static DateTime ComeBackTime(DateTime localNow) => localNow.Date.AddDays(ComeBackAfterDays).AddHours(ComeBackHour);

    /// <summary>
    /// Starts the notifications (the game controller calls this when created on a phone): initialises the manager with
    /// the game's channel, then schedules the come-back reminder and, through <paramref name="takeKeptExpiry"/>, the
    /// daily-missions reminder for an expiry that arrived before the manager was ready.
    /// </summary>
    public void StartNotifications(Func<DateTime?> takeKeptExpiry)
    {
        manager = App.GetSystem<LocalNotificationManager>();
        manager.Clock = localClock ?? TimeProvider.System;
        if (App.Options.DataFolder is { } folder)
        {
            manager.StorePath = Path.Combine(folder, LocalNotificationManager.FileName);
        }
        manager.Delivered -= OnDelivered;
        manager.Delivered += OnDelivered;
        manager.Initialize([new NotificationChannel(ChannelId, ChannelName, ChannelDescription)], () =>
        {
            if (!IsAlive)
            {
                return;
            }
            ScheduleComeBackNotification();
            if (takeKeptExpiry() is { } expiry)
            {
                ScheduleDailyMissionsNotification(expiry);
            }
        });
    }

    private void ScheduleComeBackNotification()
    {
        if (manager?.CreateNotification() is not { } notification)
        {
            return;
        }
        notification.Id = ComeBackNotificationId;
        notification.Title = ComeBackTitle;
        notification.Body = ComeBackBody;
        notification.Group = ChannelId;
        notification.DeliveryTime = ComeBackTime(manager.Clock.GetLocalNow().DateTime);
        notification.ShouldAutoCancel = true;
        manager.Schedule(notification);
    }

    /// <summary>Replaces the pending new-daily-missions reminder with one at <paramref name="localTime"/>.</summary>
    public void ScheduleDailyMissionsNotification(DateTime localTime)
    {
        if (manager is null)
        {
            return;
        }
        manager.Cancel(DailyMissionsNotificationId);
        if (manager.CreateNotification() is not { } notification)
        {
            return;
        }
        notification.Id = DailyMissionsNotificationId;
        notification.Title = DailyMissionsTitle;
        notification.Body = DailyMissionsBody;
        notification.Group = ChannelId;
        notification.DeliveryTime = localTime;
        notification.ShouldAutoCancel = true;
        manager.Schedule(notification);
    }

    private void OnDelivered(LocalNotification notification)
    {
        if (!IsAlive || banner is not { IsAlive: true } shown)
        {
            return;
        }
        if (bannerTitle is { IsAlive: true })
        {
            bannerTitle.Content = notification.Title;
        }
        if (bannerBody is { IsAlive: true })
        {
            bannerBody.Content = notification.Body;
        }
        shown.SetActive(true);
        bannerHideAtRealTime = Time.RealTime + bannerSeconds;
    }

    protected override void Update()
    {
        if (BannerShown && Time.RealTime >= bannerHideAtRealTime)
        {
            banner!.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
        {
            manager.Delivered -= OnDelivered;
        }
    }

    /// <summary>The banner: a panel at the top centre, clear of the place name and the money, with the reminder's title and text, hidden until one is due.</summary>
    public void BuildBanner()
    {
        var canvas = UiFactory.CreateCanvas("NotificationBannerCanvas", 60, Reference);
        var rect = Anchored("Banner", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 120f));
        PanelImage(rect, 20f).RaycastTarget = false;
        var accent = Anchored("Accent", rect.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(8f, 120f));
        accent.SceneObject.AddComponent<Image>().Color = Accent;
        bannerTitle = Label("Title", Anchored("TitleRect", rect.Transform, new Vector2(0.5f, 1f), new Vector2(10f, -14f), new Vector2(710f, 40f)).Transform,
            string.Empty, 30f, Accent, TextAnchor.MiddleLeft);
        bannerBody = Label("Body", Anchored("BodyRect", rect.Transform, new Vector2(0.5f, 1f), new Vector2(10f, -56f), new Vector2(710f, 50f)).Transform,
            string.Empty, 20f, TextPrimary, TextAnchor.UpperLeft);
        banner = canvas.SceneObject;
        banner.SetActive(false);
    }
}
