using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Missions;

namespace Vellmoor.Game.Services;

/// <summary>
/// Turns the four rewarded-advertisement triggers into requests with their rewards: 250 money, 60 more seconds of
/// the speed boost, 100 more seconds of doubled money pickups, and the re-roll of a campaign mission. Connected by
/// <see cref="Init"/> (the game controller, when its scene is created). Main thread only.
/// </summary>
public static class RewardedAdRewardController
{
    public const int CashRewardAmount = 250;
    public const int SpeedBoostSeconds = 60;
    public const int MoneyPickupBoostSeconds = 100;
    public const string CashRewardText = "赚了 {0} 块钱!";

    private static MissionData? missionDataForReroll;

    /// <summary>The mission of the last re-roll request, or none.</summary>
    public static MissionData? MissionDataForReroll => missionDataForReroll;

    /// <summary>Connects the trigger handlers (again, after a hub reset); a second call never doubles them.</summary>
    public static void Init()
    {
        Disconnect();
        GlobalHub.Connect(Messages.TriggerRewardedAdForMoney, OnTriggerRewardedAdForMoney);
        GlobalHub.Connect(Messages.TriggerRewardedAdForSpeedBoost, OnTriggerRewardedAdForSpeedBoost);
        GlobalHub.Connect(Messages.TriggerRewardedAdForMoneyPickupBoost, OnTriggerRewardedAdForMoneyPickupBoost);
        GlobalHub.Connect<MissionData>(Messages.TriggerRewardedAdForRerollCampaignMission, OnTriggerRewardedAdForRerollCampaignMission);
    }

    /// <summary>Back to the state of a fresh process.</summary>
    public static void Reset()
    {
        Disconnect();
        missionDataForReroll = null;
    }

    private static void Disconnect()
    {
        GlobalHub.Disconnect(Messages.TriggerRewardedAdForMoney, OnTriggerRewardedAdForMoney);
        GlobalHub.Disconnect(Messages.TriggerRewardedAdForSpeedBoost, OnTriggerRewardedAdForSpeedBoost);
        GlobalHub.Disconnect(Messages.TriggerRewardedAdForMoneyPickupBoost, OnTriggerRewardedAdForMoneyPickupBoost);
        GlobalHub.Disconnect<MissionData>(Messages.TriggerRewardedAdForRerollCampaignMission, OnTriggerRewardedAdForRerollCampaignMission);
    }

    /// <summary>The reward a <see cref="RewardedAdButton"/> of this kind asks for.</summary>
    public static Action RewardFor(RewardedAdButton.Reward reward) => reward switch
    {
        RewardedAdButton.Reward.Cash => GrantCash,
        RewardedAdButton.Reward.MovementBoost => GrantSpeedBoost,
        RewardedAdButton.Reward.MoneyPickupBoost => GrantMoneyPickupBoost,
        _ => () => Log.Warning($"RewardedAdRewardController: no reward is known for '{reward}'; nothing granted."),
    };

    private static void OnTriggerRewardedAdForMoney() => Request(GrantCash);

    private static void OnTriggerRewardedAdForSpeedBoost() => Request(GrantSpeedBoost);

    private static void OnTriggerRewardedAdForMoneyPickupBoost() => Request(GrantMoneyPickupBoost);

    private static void OnTriggerRewardedAdForRerollCampaignMission(MissionData missionData)
    {
        missionDataForReroll = missionData;
        Request(GrantReroll);
    }

    private static void Request(Action reward) => GlobalHub.Post(Messages.RequestRewardedAd, reward);

    private static void GrantCash()
    {
        PlayerPersistentData.Money += CashRewardAmount;
        GlobalHub.Post(Messages.ShowNotificationText, string.Format(CashRewardText, CashRewardAmount));
        GlobalHub.Post(Messages.PlayMoneyPickupAudio);
    }

    private static void GrantSpeedBoost() => GlobalHub.Post(Messages.PlayerSpeedUpBoost, SpeedBoostSeconds);

    private static void GrantMoneyPickupBoost() => GlobalHub.Post(Messages.PlayerMoneyPickupMultiplierBoost, MoneyPickupBoostSeconds);

    private static void GrantReroll()
    {
        if (missionDataForReroll is { } mission)
        {
            GlobalHub.Post(Messages.RerollCampaignMission, mission);
        }
    }
}
