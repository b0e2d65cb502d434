namespace Vellmoor.Game.Missions;

/// <summary>The icon shown beside an amount of a reward type.</summary>
public sealed record RewardVisualConfig(RewardType RewardType, string RewardSprite);
