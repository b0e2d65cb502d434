namespace Vellmoor.Game.Characters;

/// <summary>Hair shapes modelled on the head.</summary>
public enum HairStyle
{
    Bald,
    Buzz,
    Short,
    SidePart,
    Curly,
    Long,
    Ponytail,
    Bun,
}
