namespace Vellmoor.Game.Missions;

/// <summary>What a mission or a daily group pays. Stored as its number: never renumber.</summary>
public enum RewardType
{
    Cash = 0,
    Ammo = 1,
}
