using System.Text.Json;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Services;

/// <summary>
/// The local-notification manager of a desktop run standing in for a phone. It initialises with its channels on a
/// later frame (<see cref="Initialized"/>), schedules and cancels notifications by id (one pending notification per
/// id), lists what is pending, and when one falls due on the injected clock it leaves the list and is raised through
/// <see cref="Delivered"/>, with a log line, for the game to show as a banner. With a <see cref="StorePath"/> the
/// pending list outlives the run as the phone's would, written atomically; a notification that fell due while the
/// game was closed is logged as shown then and dropped. Never calls the operating system. Get it with
/// <c>app.GetSystem&lt;LocalNotificationManager&gt;()</c>. Main thread only.
/// </summary>
public sealed class LocalNotificationManager : EngineSystem
{
    public const string FileName = "notifications.json";

    private readonly SortedDictionary<int, LocalNotification> pending = [];
    private readonly List<NotificationChannel> channels = [];
    private readonly List<Action> whenInitialized = [];
    private TimeProvider clock = TimeProvider.System;
    private string? storePath;
    private long initializeFrame = -1;
    private bool loaded;

    /// <summary>The clock and zone due times are read on; the executable gives the machine's, tests their own.</summary>
    public TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? TimeProvider.System;
    }

    /// <summary>Where the pending list is kept between runs; null keeps it in memory. Setting it reads the file.</summary>
    public string? StorePath
    {
        get => storePath;
        set
        {
            if (storePath == value && loaded)
            {
                return;
            }
            storePath = value;
            Load();
        }
    }

    /// <summary>The manager can be used: <see cref="Initialize"/> ran and its completion arrived.</summary>
    public bool Initialized { get; private set; }

    /// <summary>When false, <see cref="CreateNotification"/> gives none (a phone that refuses notifications).</summary>
    public bool CanCreateNotifications { get; set; } = true;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>What is scheduled, earliest first.</summary>
    public IReadOnlyList<LocalNotification> Pending =>
        pending.Values.OrderBy(n => n.DeliveryTime).ThenBy(n => n.Id).Select(n => n.Copy()).ToList();

    /// <summary>A notification fell due while the game runs.</summary>
    public event Action<LocalNotification>? Delivered;

    /// <summary>
    /// Registers the channels and completes on a later frame: <paramref name="completed"/> runs then (at once on the
    /// next frame when already initialised).
    /// </summary>
    public void Initialize(IEnumerable<NotificationChannel> newChannels, Action? completed = null)
    {
        foreach (var channel in newChannels)
        {
            channels.RemoveAll(c => c.Id == channel.Id);
            channels.Add(channel);
        }
        if (completed is not null)
        {
            whenInitialized.Add(completed);
        }
        if (initializeFrame < 0)
        {
            initializeFrame = App.Time.FrameCount;
        }
    }

    /// <summary>A new notification to fill in and schedule, or none before initialisation or when refused.</summary>
    public LocalNotification? CreateNotification() => Initialized && CanCreateNotifications ? new LocalNotification() : null;

    /// <summary>Schedules a copy of <paramref name="notification"/>, replacing any pending one with its id.</summary>
    public void Schedule(LocalNotification notification)
    {
        if (!Initialized)
        {
            Log.Warning($"Notifications: {notification} scheduled before initialisation; ignored.");
            return;
        }
        pending[notification.Id] = notification.Copy();
        Log.Info($"Notifications: scheduled {notification}.");
        Save();
    }

    /// <summary>Cancels the pending notification with <paramref name="id"/>; nothing happens when there is none.</summary>
    public void Cancel(int id)
    {
        if (pending.Remove(id))
        {
            Log.Info($"Notifications: cancelled #{id}.");
            Save();
        }
    }

    protected internal override void FrameStart()
    {
        if (!Initialized && initializeFrame >= 0 && App.Time.FrameCount > initializeFrame)
        {
            Initialized = true;
        }
        if (Initialized && whenInitialized.Count > 0)
        {
            var callbacks = whenInitialized.ToArray();
            whenInitialized.Clear();
            foreach (var callback in callbacks)
            {
                Run(callback);
            }
        }
        if (pending.Count == 0)
        {
            return;
        }
        var now = clock.GetLocalNow().DateTime;
        List<LocalNotification>? due = null;
        foreach (var notification in pending.Values)
        {
            if (notification.DeliveryTime <= now)
            {
                (due ??= []).Add(notification);
            }
        }
        if (due is null)
        {
            return;
        }
        foreach (var notification in due)
        {
            pending.Remove(notification.Id);
        }
        Save();
        foreach (var notification in due.OrderBy(n => n.DeliveryTime))
        {
            Log.Info($"Notifications: delivered {notification}: {notification.Body}");
            var shown = notification;
            Run(() => Delivered?.Invoke(shown));
        }
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Notifications: a handler");
        }
    }

    private void Load()
    {
        loaded = true;
        pending.Clear();
        if (storePath is null || !File.Exists(storePath))
        {
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(storePath));
            var now = clock.GetLocalNow().DateTime;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                var notification = new LocalNotification
                {
                    Id = element.GetProperty("id").GetInt32(),
                    Title = element.GetProperty("title").GetString() ?? string.Empty,
                    Body = element.GetProperty("body").GetString() ?? string.Empty,
                    Group = element.GetProperty("group").GetString() ?? string.Empty,
                    DeliveryTime = DateTime.SpecifyKind(element.GetProperty("deliveryTime").GetDateTime(), DateTimeKind.Unspecified),
                    ShouldAutoCancel = element.GetProperty("autoCancel").GetBoolean(),
                };
                if (notification.DeliveryTime <= now)
                {
                    Log.Info($"Notifications: {notification} was shown while the game was closed.");
                    continue;
                }
                pending[notification.Id] = notification;
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException
                                              or FormatException or IOException or UnauthorizedAccessException)
        {
            // The list is the phone's, not the player's: a broken one is started afresh, and the game schedules again.
            Log.Warning($"Notifications: '{storePath}' could not be read ({exception.Message}); starting with none pending.");
            pending.Clear();
        }
    }

    private void Save()
    {
        if (storePath is null)
        {
            return;
        }
        var temporary = storePath + ".tmp";
        try
        {
            using (var buffer = new MemoryStream())
            {
                using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartArray();
                    foreach (var n in pending.Values)
                    {
                        json.WriteStartObject();
                        json.WriteNumber("id", n.Id);
                        json.WriteString("title", n.Title);
                        json.WriteString("body", n.Body);
                        json.WriteString("group", n.Group);
                        json.WriteString("deliveryTime", n.DeliveryTime.ToString("yyyy-MM-ddTHH:mm:ss"));
                        json.WriteBoolean("autoCancel", n.ShouldAutoCancel);
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                }
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(storePath))!);
                // Written beside the list and renamed over it, so a crash leaves the old list or the new one whole.
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                    stream.Flush(flushToDisk: true);
                }
            }
            File.Move(temporary, storePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: '{storePath}' could not be written ({exception.Message}); the list stays in memory.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the next save overwrites it.
            }
        }
    }
}
