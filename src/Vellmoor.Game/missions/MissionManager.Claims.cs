using System.Globalization;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;

namespace Vellmoor.Game.Missions;

public sealed partial class MissionManager
{
    public const string MissionCashRewardFormat = "任务完成！ 赚到了 {0} 块钱！";
    public const string MissionCompleteText = "Mission Complete!";
    public const string GroupCashRewardFormat = "Daily Mission Group Complete! Earned {0} money!";
    public const string GroupCompleteText = "Daily Mission Group Complete!";

    /// <summary>
    /// Pays a completed mission of the current lists once. A claim of a mission that is already claimed is ignored;
    /// one that is not completed or not the player's any more (a stale button, a second callback) is refused and logged.
    /// </summary>
    public void ClaimMissionReward(MissionData mission)
    {
        if (mission is null || mission.IsClaimed)
        {
            return;
        }
        var data = _missionUserDataV1;
        var inCampaign = data.ActiveCampaignMissions.Contains(mission);
        if (!inCampaign && !data.ActiveDailyMissions.Contains(mission))
        {
            Log.Warning($"Missions: a claim for {mission}, which is no current mission, was refused.");
            return;
        }
        if (!mission.IsCompleted)
        {
            Log.Warning($"Missions: a claim for {mission}, which is not completed, was refused.");
            return;
        }
        mission.IsClaimed = true;
        Pay(mission.RewardType, mission.RewardAmount, MissionCashRewardFormat, MissionCompleteText);
        GlobalHub.Post(Messages.MissionProgressUpdated, mission);
        if (inCampaign)
        {
            data.ActiveCampaignMissions.Remove(mission);
        }
        Save();
    }

    /// <summary>Pays the daily group once every mission of a batch was claimed.</summary>
    public void ClaimMissionGroupReward()
    {
        var data = _missionUserDataV1;
        if (data.DailyMissionGroupData is not { } group || group.IsClaimed)
        {
            return;
        }
        if (!data.IsDailyMissionGroupRewardReadyToClaim)
        {
            Log.Warning("Missions: the daily group reward was claimed before every daily mission was; refused.");
            return;
        }
        Pay(group.RewardType, group.RewardAmount, GroupCashRewardFormat, GroupCompleteText);
        group.IsClaimed = true;
        GlobalHub.Post(Messages.DailyMissionGroupRewardClaimed);
        Save();
    }

    /// <summary>
    /// Cash goes into the money with its amount in the notice; ammunition into the ammunition with the plain notice;
    /// nothing to pay gets the plain notice alone.
    /// </summary>
    private static void Pay(RewardType type, int amount, string cashFormat, string plainText)
    {
        if (amount > 0 && type == RewardType.Cash)
        {
            PlayerPersistentData.Money = AddClamped(PlayerPersistentData.Money, amount);
            GlobalHub.Post(Messages.ShowNotificationText, string.Format(CultureInfo.InvariantCulture, cashFormat, amount));
            GlobalHub.Post(Messages.PlayMoneyPickupAudio);
            return;
        }
        if (amount > 0 && type == RewardType.Ammo)
        {
            PlayerPersistentData.PlayerAmmo = AddClamped(PlayerPersistentData.PlayerAmmo, amount);
            GlobalHub.Post(Messages.PlayAmmoPickupAudio);
        }
        GlobalHub.Post(Messages.ShowNotificationText, plainText);
    }

    private static int AddClamped(int held, int amount) => (int)Math.Min(int.MaxValue, (long)held + amount);

    /// <summary>
    /// Replaces an open campaign mission after the player watched an advertisement for it: the old one is marked
    /// claimed (no reward) and the next one is made. Only an open pool mission still in the list can be re-rolled; a
    /// stale or repeated request is refused, so it can never leave two open missions or cost a completed one.
    /// </summary>
    public void RerollCampaignMission(MissionData mission)
    {
        if (mission is null || !_missionUserDataV1.ActiveCampaignMissions.Contains(mission)
            || mission.IsCompleted || mission.IsClaimed || mission.IsTutorialMission)
        {
            Log.Warning($"Missions: a re-roll of {mission?.ToString() ?? "no mission"}, which is no open campaign mission, was refused.");
            return;
        }
        _missionUserDataV1.ActiveCampaignMissions.Remove(mission);
        mission.IsClaimed = true;
        GlobalHub.Post(Messages.MissionProgressUpdated, mission);
        CreateNextCampaignMission();
        Save();
    }
}
