using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Customisation;

/// <summary>A body skin: the body it builds (<see cref="Mesh"/>) and its colour variants in <see cref="BaseCustomizationData.MaterialSet"/>.</summary>
public sealed class PlayerSkin : BaseCustomizationData
{
    /// <summary>The body's cut, hair and clothes; its colours come from the worn colour variant.</summary>
    public required CharacterBodyDefinition Mesh { get; init; }

    /// <summary>A skin is a man's unless its name says "Woman" (in any letter case); the player's voice follows it.</summary>
    public bool IsMale => IsMaleName(Name);

    public static bool IsMaleName(string name) => !name.Contains("Woman", StringComparison.OrdinalIgnoreCase);
}
