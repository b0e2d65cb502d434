namespace Vellmoor.Game.Characters;

/// <summary>How a character's body parts reach the renderer.</summary>
public enum CharacterRenderMode
{
    /// <summary>
    /// Every character of one body shares one instanced draw per bone (<see cref="CharacterPartBatcher"/>): the draw
    /// count follows the number of distinct bodies on screen, not the number of characters.
    /// </summary>
    Instanced,

    /// <summary>A mesh renderer on each bone: one draw per part per character, but per-character visibility.</summary>
    PerBone,
}
