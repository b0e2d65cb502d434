namespace Vellmoor.Game.Missions;

/// <summary>The group reward of a daily batch: paid once every mission of the batch was claimed, lost at its expiry.</summary>
public sealed class MissionGroupData(RewardType rewardType, int rewardAmount, DateTimeOffset expirationTime, bool isClaimed)
{
    public RewardType RewardType { get; set; } = rewardType;

    public int RewardAmount { get; set; } = rewardAmount;

    /// <summary>The batch's expiry, the same as its missions'.</summary>
    public DateTimeOffset ExpirationDate { get; set; } = expirationTime;

    public bool IsClaimed { get; set; } = isClaimed;
}
