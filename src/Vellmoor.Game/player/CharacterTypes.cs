namespace Vellmoor.Game.Player;

/// <summary>What kind of character a body is; stored as a number in templates.</summary>
public enum CharacterTypes
{
    Pedestrian = 0,
    Zombie = 1,
    Player = 2,
}
