namespace Vellmoor.Game.Missions;

/// <summary>What a mini tutorial waits for the player to do. The numbers are kept in step data.</summary>
public enum MiniTutorialType
{
    Walk = 0,
    Jump = 1,
    ChangeWeapon = 2,
    Drive = 3,
    Punch = 4,
    Kick = 5,
}
