using Vellmoor.Engine.Core;
using Vellmoor.Engine.Storage;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Missions;

/// <summary>
/// A mission manager alone in a scene, on a store the test may fill first and a local clock the test moves, with
/// the hub's mission messages recorded in order from before the manager starts.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    /// <summary>Summer noon in Vellmoor: 10:00 UTC.</summary>
    public static readonly DateTimeOffset Noon = new(2026, 7, 1, 12, 0, 0, TimeSpan.FromHours(2));

    private static readonly Messages[] Recorded =
    [
        Messages.NewMissionsAdded, Messages.StartedMission, Messages.MissionProgressUpdated, Messages.ShowMissionToaster,
        Messages.MissionExpired, Messages.DailyMissionsExpirationTimeSet, Messages.DailyMissionGroupRewardClaimed,
        Messages.MissionsInitialized, Messages.TutorialStarted, Messages.TutorialFinished, Messages.ShowNotificationText,
        Messages.PlayMoneyPickupAudio, Messages.PlayAmmoPickupAudio,
    ];

    private readonly CoreFixture core = new();

    public MissionFixture(Action<KeyValueStore>? fill = null, GameMissionsConfig? config = null, DateTimeOffset? now = null,
        int seed = 1, KeyValueStore? store = null, bool ads = false, bool withUi = false)
    {
        // A controller left by an earlier game test would answer the platform questions.
        Vellmoor.Game.Core.Boot.GameController.ResetStatics();
        if (ads)
        {
            // A phone: advertisements can be shown, so ad missions can be drawn.
            PlatformFlags.Init(PlatformFlags.For(GamePlatform.AndroidPlayer, forceMobilePlatform: false));
        }
        Store = store ?? new KeyValueStore();
        fill?.Invoke(Store);
        PlayerPersistentData.Init(Store);
        Clock = new ManualLocalClock(now ?? Noon);
        foreach (var id in Recorded)
        {
            GlobalHub.Connect(id, () => Posts.Add(id));
        }
        GlobalHub.Connect<string>(Messages.ShowNotificationText, Notices.Add);
        GlobalHub.Connect(Messages.MissionsInitialized, () => SavedAtInitialized = Store.GetString(StoreKeys.UserMissionData));
        Host = CoreFixture.Host(_ =>
        {
            Manager = new SceneObject("MissionManager").AddComponent<MissionManager>();
            Manager._gameMissionsConfig = config ?? GameMissionsConfig.Defaults;
            Manager.localClock = Clock;
            Manager.store = Store;
            if (withUi)
            {
                (Window, Toaster) = MissionUiBuilder.Build(UiFactory.CreateEventSystem(), Manager);
            }
        }, new GameHostOptions { Store = Store, Seed = seed });
        Host.RunFrames(1);
    }

    public KeyValueStore Store { get; }

    public ManualLocalClock Clock { get; }

    public GameHost Host { get; }

    public MissionManager Manager { get; private set; } = null!;

    public MissionUserDataV1 Data => Manager.UserData;

    /// <summary>The mission screen and the toaster, when the fixture was made with them.</summary>
    public MissionWindowPresenter Window { get; private set; } = null!;

    public MissionToaster Toaster { get; private set; } = null!;

    public List<Messages> Posts { get; } = [];

    public List<string> Notices { get; } = [];

    /// <summary>The record as stored when <c>MissionsInitialized</c> was posted.</summary>
    public string? SavedAtInitialized { get; private set; }

    public Vellmoor.Engine.Logging.MemoryLogSink Log => core.LogSink;

    public string Saved => Store.GetString(StoreKeys.UserMissionData);

    public MissionData OpenCampaign => Data.ActiveCampaignMissions.Single(m => !m.IsCompleted);

    public int Count(Messages id) => Posts.Count(p => p == id);

    /// <summary>Posts a counted event <paramref name="times"/> times.</summary>
    public void Post(Messages id, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            GlobalHub.Post(id);
        }
    }

    /// <summary>Makes every daily mission of the given kinds, or all of them, done.</summary>
    public static GameMissionsConfig Config(int dailyCount = 3, int hours = 24, params MissionConfig[] pool) =>
        GameMissionsConfig.Defaults with
        {
            MissionPool = pool.Length > 0 ? pool : GameMissionsConfig.Defaults.MissionPool,
            DailyMissionCount = dailyCount,
            ExpirationDurationInHours = hours,
        };

    public static MissionConfig Kind(MissionSubType subType, int target = 3, int reward = 100, RewardType rewardType = RewardType.Cash) => new()
    {
        SubType = subType,
        Title = subType.ToString(),
        Description = "{0}",
        ObjectiveRange = new IntVector2(target, target),
        RewardType = rewardType,
        rewardAmount = reward,
        Sprite = "mission-drive",
    };

    public void Dispose()
    {
        Host.Dispose();
        core.Dispose();
    }
}
