namespace Vellmoor.Game.Missions;

/// <summary>Which tab of the mission screen a mission belongs to. Stored as its number: never renumber.</summary>
public enum MissionType
{
    Campaign = 0,
    Daily = 1,
}
