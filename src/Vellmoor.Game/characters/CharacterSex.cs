namespace Vellmoor.Game.Characters;

/// <summary>Which body frame a character is built on: shoulders, hips and chest shape differ.</summary>
public enum CharacterSex
{
    Male,
    Female,
}
