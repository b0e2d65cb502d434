namespace Vellmoor.Game.Missions;

/// <summary>
/// One mission. The saved record owns it; the manager, the mission screen and the toaster share the same instance,
/// so a change made by the manager shows everywhere at once.
/// </summary>
public sealed class MissionData
{
    public MissionData(int totalProgress, MissionSubType missionSubType, RewardType rewardType, int rewardAmount)
    {
        TotalProgress = totalProgress;
        MissionSubType = missionSubType;
        RewardType = rewardType;
        RewardAmount = rewardAmount;
    }

    /// <summary>Events counted so far; starts at 0.</summary>
    public int CurrentProgress { get; set; }

    /// <summary>The target count.</summary>
    public int TotalProgress { get; set; }

    public MissionSubType MissionSubType { get; set; }

    /// <summary>Set when <see cref="CurrentProgress"/> reaches <see cref="TotalProgress"/>; a completed mission counts no further.</summary>
    public bool IsCompleted { get; set; }

    /// <summary>The reward was taken, or (for a campaign mission) the mission was re-rolled away.</summary>
    public bool IsClaimed { get; set; }

    public RewardType RewardType { get; set; }

    public int RewardAmount { get; set; }

    /// <summary>
    /// The expiry of a daily mission's batch, on the local clock; the zero timestamp (year 1, no ticks) for a
    /// campaign mission, which is what makes it one.
    /// </summary>
    public DateTimeOffset ExpirationDate { get; set; }

    public bool IsTutorialMission => MissionSubTypes.IsTutorial(MissionSubType);

    /// <summary>Only the clock ticks are compared, so a zero timestamp read with any offset still marks a campaign mission.</summary>
    public bool IsCampaignMission => ExpirationDate.Ticks == 0;

    public bool IsReadyToClaim => IsCompleted && !IsClaimed;

    /// <summary>Current ÷ target for bars, 0 to 1; a target of 0 or less reads as done rather than dividing by it.</summary>
    public float ProgressFraction => TotalProgress <= 0 ? 1f : Math.Clamp((float)CurrentProgress / TotalProgress, 0f, 1f);

    public override string ToString() =>
        $"{MissionSubType} {CurrentProgress}/{TotalProgress}{(IsCompleted ? " completed" : "")}{(IsClaimed ? " claimed" : "")}";
}
