namespace Vellmoor.Game.Characters;

/// <summary>The three kinds of character the factory builds; each has its own body list and animation controller.</summary>
public enum CharacterKind
{
    Pedestrian,
    Zombie,
    Player,
}
