namespace Vellmoor.Game.Population;

/// <summary>Marks the player: its activation trigger wakes every character and prop it reaches.</summary>
public sealed class PlayerLodObject : LodObject
{
}
