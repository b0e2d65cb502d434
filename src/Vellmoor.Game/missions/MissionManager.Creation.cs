using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Missions;

public sealed partial class MissionManager
{
    /// <summary>Makes the next campaign mission: the tutorial chain in order, then the shuffled pool. The caller saves.</summary>
    private void CreateNextCampaignMission()
    {
        var config = NextCampaignConfig();
        if (config is null)
        {
            Log.Error("Missions: the mission pool has no entry this platform can play; no campaign mission was made.");
            return;
        }
        var mission = new MissionData(config.DrawObjective(Random), config.SubType, config.RewardType, config.rewardAmount);
        _missionUserDataV1.ActiveCampaignMissions.Add(mission);
        GlobalHub.Post(Messages.NewMissionsAdded, new List<MissionData> { mission });
        GlobalHub.Post(Messages.StartedMission, mission);
    }

    private MissionConfig? NextCampaignConfig()
    {
        var data = _missionUserDataV1;
        var tutorial = Config.TutorialMissions;
        if (!IsTutorialMissionsFinished)
        {
            if (data.TutorialMissionsCurrentStep == 0)
            {
                GlobalHub.Post(Messages.TutorialStarted);
            }
            var config = tutorial[data.TutorialMissionsCurrentStep];
            if (config.SubType == MissionSubType.TutorialBuyBaseballBat
                && PlayerPersistentData.OwnedPropTypes.Contains(PropType.BaseballBat))
            {
                data.TutorialMissionsCurrentStep++;
                if (!IsTutorialMissionsFinished)
                {
                    return tutorial[data.TutorialMissionsCurrentStep];
                }
                // The bat was the last step: the chain is done and the pool takes over.
                GlobalHub.Post(Messages.TutorialFinished);
            }
            else
            {
                return config;
            }
        }
        return NextPoolConfig();
    }

    /// <summary>
    /// The pool at the shuffle's next index. Kinds this platform cannot play (ads without ads) are passed over, at
    /// most once round the pool, so they never block the campaign.
    /// </summary>
    private MissionConfig? NextPoolConfig()
    {
        var pool = Config.MissionPool;
        if (pool.Count == 0)
        {
            return null;
        }
        for (var tries = 0; tries < pool.Count; tries++)
        {
            var config = pool[campaignMissionSequence!.GetNext() % pool.Count];
            if (IsDrawable(config))
            {
                return config;
            }
        }
        return null;
    }

    private static bool IsDrawable(MissionConfig config) => config.SubType != MissionSubType.WatchAds || IsPlatformWithAds;

    /// <summary>Replaces the daily batch with a fresh one of distinct kinds and a new group reward. The caller saves.</summary>
    private void CreateDailyBatch()
    {
        var data = _missionUserDataV1;
        data.ActiveDailyMissions = [];
        var candidates = Config.MissionPool.Where(IsDrawable).ToList();
        var expiry = LocalNow.AddHours(Config.ExpirationDurationInHours);
        var count = Math.Min(Config.DailyMissionCount, candidates.Count);
        if (count < Config.DailyMissionCount)
        {
            Log.Warning($"Missions: only {candidates.Count} pool entries can be drawn here; the daily batch has {count} missions, not {Config.DailyMissionCount}.");
        }
        var added = new List<MissionData>(count);
        for (var i = 0; i < count; i++)
        {
            var index = Random.Range(0, candidates.Count);
            var config = candidates[index];
            candidates.RemoveAt(index);
            var mission = new MissionData(config.DrawObjective(Random), config.SubType, config.RewardType, config.rewardAmount)
            {
                ExpirationDate = expiry,
            };
            data.ActiveDailyMissions.Add(mission);
            added.Add(mission);
        }
        data.DailyMissionGroupData = new MissionGroupData(RewardType.Cash, DailyGroupRewardAmount, expiry, isClaimed: false);
        GlobalHub.Post(Messages.NewMissionsAdded, added);
    }
}
