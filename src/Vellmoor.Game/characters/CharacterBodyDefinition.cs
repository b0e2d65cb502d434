namespace Vellmoor.Game.Characters;

/// <summary>
/// One body as authored in the character catalogue: its frame, size, hair and clothes, and its colour variants.
/// <see cref="Height"/> scales the whole skeleton; <see cref="Build"/> scales girth only.
/// </summary>
public sealed record CharacterBodyDefinition
{
    public required string Name { get; init; }

    public CharacterSex Sex { get; init; }

    /// <summary>Skeleton scale, 1 = a 1.84 m adult; 0.85–1.15.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Girth scale of torso and limbs, 1 = average; 0.8–1.4.</summary>
    public float Build { get; init; } = 1f;

    public HairStyle Hair { get; init; } = HairStyle.Short;

    public FacialHairStyle FacialHair { get; init; }

    public OutfitKind Outfit { get; init; }

    public ClothingDamage Damage { get; init; }

    /// <summary>At least one colour variant.</summary>
    public required IReadOnlyList<CharacterColourSet> ColourSets { get; init; }
}
