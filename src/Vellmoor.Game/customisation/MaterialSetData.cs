using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Customisation;

/// <summary>The colour variants of a skin, each with the name the screen shows for it.</summary>
public sealed class MaterialSetData
{
    public static readonly MaterialSetData Empty = new() { Materials = [] };

    public required IReadOnlyList<CharacterColourSet> Materials { get; init; }
}
