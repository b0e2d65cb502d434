namespace Vellmoor.Game.Missions;

/// <summary>
/// The game's missions, authored in <c>content/missions.json</c> (read by <see cref="GameMissionsConfigLoader"/>):
/// the tutorial chain in play order, the pool daily and later campaign missions are drawn from, the batch size and
/// lifetime, and the reward icons. <see cref="Defaults"/> equal the shipped file.
/// </summary>
public sealed record GameMissionsConfig
{
    /// <summary>Played strictly in this order as the first campaign missions; the bat step is never last.</summary>
    public IReadOnlyList<MissionConfig> TutorialMissions { get; init; } = [];

    public IReadOnlyList<MissionConfig> MissionPool { get; init; } = [];

    /// <summary>Missions per daily batch; no more than the pool entries every platform can draw.</summary>
    public int DailyMissionCount { get; init; } = 3;

    public IReadOnlyList<RewardVisualConfig> RewardVisualConfigs { get; init; } = [];

    /// <summary>Lifetime of a daily batch, counted from the moment it is made.</summary>
    public int ExpirationDurationInHours { get; init; } = 24;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "missions.json");

    public static GameMissionsConfig Defaults { get; } = BuiltInMissions.Config;
}
