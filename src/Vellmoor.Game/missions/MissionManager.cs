using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Boot;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Missions;

/// <summary>
/// Owns the player's missions: makes the daily batches and the campaign missions, counts progress from what the rest
/// of the game posts, expires daily batches on the local clock, pays claimed rewards and saves the record after
/// every change. Screens read <see cref="UserData"/> and the lookups; everything else goes through the hub.
/// </summary>
public sealed partial class MissionManager : Component
{
    public const string UserMissionDataPrefsKey = StoreKeys.UserMissionData;

    /// <summary>Metres one <c>RunMile</c> or <c>DriveMile</c> message stands for; the posters count them.</summary>
    public const float MileAsMetersForMission = 100.0f;

    /// <summary>The group reward of every daily batch.</summary>
    public const int DailyGroupRewardAmount = 500;

    /// <summary>The authored missions; the shipped file when the scene sets none.</summary>
    public GameMissionsConfig? _gameMissionsConfig;

    /// <summary>The local clock: expiry, countdowns. The machine's clock when the scene sets none.</summary>
    public TimeProvider? localClock;

    /// <summary>The store the record lives in; the running game's when the scene sets none.</summary>
    public KeyValueStore? store;

    private MissionUserDataV1 _missionUserDataV1 = new();
    private MissionRecord? record;
    private Sequence? campaignMissionSequence;
    private bool started;

    public MissionUserDataV1 UserData => _missionUserDataV1;

    public GameMissionsConfig Config => _gameMissionsConfig ??= GameMissionsConfig.Defaults;

    public TimeProvider LocalClock => localClock ??= TimeProvider.System;

    public Dictionary<RewardType, string> RewardTypeToSpriteMap { get; } = [];

    public Dictionary<MissionSubType, MissionConfig> MissionSubTypeToConfig { get; } = [];

    public bool IsTutorialMissionsFinished => _missionUserDataV1.TutorialMissionsCurrentStep >= Config.TutorialMissions.Count;

    /// <summary>Any mission or the daily group waits to be claimed (the HUD's badge).</summary>
    public bool AnyRewardReadyToClaim =>
        _missionUserDataV1.IsDailyMissionGroupRewardReadyToClaim
        || _missionUserDataV1.ActiveDailyMissions.Exists(static m => m.IsReadyToClaim)
        || _missionUserDataV1.ActiveCampaignMissions.Exists(static m => m.IsReadyToClaim);

    /// <summary>Local now on the injected clock, with the offset of its zone.</summary>
    public DateTimeOffset LocalNow => LocalClock.GetLocalNow();

    private KeyValueStore Store => store ??= App.Store;

    private static bool IsPlatformWithAds => GameController.Instance?.IsPlatformWithAds ?? PlatformFlags.Current.IsPlatformWithAds;

    protected override void Start()
    {
        if (started)
        {
            return;
        }
        started = true;
        record = new MissionRecord(LocalClock.LocalTimeZone);
        campaignMissionSequence = new Sequence(Math.Max(1, Config.MissionPool.Count), Random);
        BuildLookups();
        if (Load() is { } loaded)
        {
            _missionUserDataV1 = loaded;
            foreach (var mission in loaded.ActiveCampaignMissions.ToArray())
            {
                GlobalHub.Post(Messages.StartedMission, mission);
            }
            RepairLoaded();
        }
        else
        {
            _missionUserDataV1 = new MissionUserDataV1();
            CreateNextCampaignMission();
            CreateDailyBatch();
            Save();
        }
        CheckExpiry();
        ConnectHandlers();
        GlobalHub.Post(Messages.MissionsInitialized);
    }

    protected override void OnDestroy()
    {
        if (started)
        {
            DisconnectHandlers();
        }
    }

    private void BuildLookups()
    {
        RewardTypeToSpriteMap.Clear();
        MissionSubTypeToConfig.Clear();
        foreach (var visual in Config.RewardVisualConfigs)
        {
            RewardTypeToSpriteMap.TryAdd(visual.RewardType, visual.RewardSprite);
        }
        foreach (var config in Config.TutorialMissions.Concat(Config.MissionPool))
        {
            // The first entry of a kind wins.
            MissionSubTypeToConfig.TryAdd(config.SubType, config);
        }
    }

    /// <summary>The config of a mission's kind, or null (a saved kind the content no longer has).</summary>
    public MissionConfig? ConfigOf(MissionData? mission) =>
        mission is not null && MissionSubTypeToConfig.TryGetValue(mission.MissionSubType, out var config) ? config : null;

    /// <summary>Writes the whole record under its key; the store writes it to disk on its own schedule.</summary>
    public void Save()
    {
        if (record is null)
        {
            return;
        }
        Store.SetString(UserMissionDataPrefsKey, record.Write(_missionUserDataV1));
    }

    private MissionUserDataV1? Load()
    {
        var text = Store.GetString(UserMissionDataPrefsKey, string.Empty);
        var result = record!.Read(text);
        if (result.Problems.Count > 0)
        {
            // Whatever could not be read stays beside the record, so a hand-edit gone wrong can be mended and nothing
            // is lost to the first save.
            Store.SetString(StoreKeys.UserMissionDataRejected, text);
            Log.Error($"Error when trying to parse mission data: {string.Join("; ", result.Problems)}. "
                      + $"{(result.Data is null ? "Starting afresh" : "Kept what could be read")}; the stored text is kept "
                      + $"under '{StoreKeys.UserMissionDataRejected}': {Shorten(text)}");
        }
        return result.Data;
    }

    private static string Shorten(string text) => text.Length <= 4000 ? text : text[..4000] + "…";

    /// <summary>
    /// Mends a loaded record so play can go on: a lost tutorial step is worked out from the campaign missions, a
    /// batch without missions or group is replaced, and a record with no open campaign mission gets one.
    /// </summary>
    private void RepairLoaded()
    {
        var data = _missionUserDataV1;
        var tutorialCount = Config.TutorialMissions.Count;
        if (data.TutorialMissionsCurrentStep == MissionRecord.UnknownStep)
        {
            data.TutorialMissionsCurrentStep = InferTutorialStep(data.ActiveCampaignMissions);
            Log.Warning($"Missions: the tutorial step was worked out as {data.TutorialMissionsCurrentStep}.");
        }
        data.TutorialMissionsCurrentStep = Math.Min(data.TutorialMissionsCurrentStep, tutorialCount);
        if (data.DailyMissionGroupData is null || data.ActiveDailyMissions.Count == 0)
        {
            CreateDailyBatch();
        }
        if (!data.ActiveCampaignMissions.Exists(static m => !m.IsCompleted))
        {
            CreateNextCampaignMission();
        }
        Save();
    }

    private int InferTutorialStep(List<MissionData> campaign)
    {
        var tutorial = Config.TutorialMissions;
        if (campaign.Exists(static m => !m.IsTutorialMission))
        {
            return tutorial.Count;
        }
        // The open tutorial mission's place in the chain; the completed ones before it were steps already taken.
        var open = campaign.Find(static m => !m.IsCompleted);
        if (open is null)
        {
            return 0;
        }
        for (var i = 0; i < tutorial.Count; i++)
        {
            if (tutorial[i].SubType == open.MissionSubType)
            {
                return i;
            }
        }
        return 0;
    }
}
