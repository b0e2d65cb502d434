namespace Vellmoor.Game.Missions;

/// <summary>
/// The player's whole mission state, saved as one record. Exactly one exists while the game runs, owned by the
/// mission manager; every change to it is the manager's.
/// </summary>
public sealed class MissionUserDataV1
{
    /// <summary>Index into the tutorial chain of the current tutorial mission; at or past its end the chain is done.</summary>
    public int TutorialMissionsCurrentStep { get; set; }

    /// <summary>The current daily batch; claimed missions stay until the batch expires.</summary>
    public List<MissionData> ActiveDailyMissions { get; set; } = [];

    /// <summary>The open campaign mission, preceded by completed ones whose reward was not taken yet.</summary>
    public List<MissionData> ActiveCampaignMissions { get; set; } = [];

    public MissionGroupData? DailyMissionGroupData { get; set; }

    /// <summary>
    /// The group is not claimed and every daily mission is. An empty batch has earned nothing, so it never makes the
    /// group claimable.
    /// </summary>
    public bool IsDailyMissionGroupRewardReadyToClaim =>
        DailyMissionGroupData is { IsClaimed: false }
        && ActiveDailyMissions.Count > 0
        && ActiveDailyMissions.TrueForAll(static m => m.IsClaimed);
}
