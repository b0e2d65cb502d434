using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Characters;

/// <summary>
/// A body ready to draw and animate: one colour variant of a catalogue body, its skeleton proportions and clips,
/// and one merged, vertex-coloured mesh per bone (null for a bone with no part). Shared by every character that
/// wears it, so many characters of one body draw as one instanced batch per bone.
/// </summary>
public sealed class CharacterBody
{
    internal CharacterBody(CharacterKind kind, int bodyIndex, int colourSetIndex, CharacterBodyDefinition definition,
        HumanoidClips clips, Mesh?[] boneMeshes)
    {
        Kind = kind;
        BodyIndex = bodyIndex;
        ColourSetIndex = colourSetIndex;
        Definition = definition;
        Clips = clips;
        BoneMeshes = boneMeshes;
    }

    public CharacterKind Kind { get; }

    /// <summary>Index of the body in its kind's catalogue list (the pedestrian voice is chosen by it).</summary>
    public int BodyIndex { get; }

    public int ColourSetIndex { get; }

    public CharacterBodyDefinition Definition { get; }

    public CharacterColourSet ColourSet => Definition.ColourSets[ColourSetIndex];

    public HumanoidProportions Proportions => Clips.Proportions;

    public Skeleton Skeleton => Clips.Skeleton;

    public HumanoidClips Clips { get; }

    /// <summary>One entry per <see cref="HumanoidBone"/>, in the bone's own space.</summary>
    public IReadOnlyList<Mesh?> BoneMeshes { get; }

    /// <summary>Every body draws with this one white material; the colours live in the vertices.</summary>
    public static Material SharedMaterial { get; } = new("Character", Color.White);

    public override string ToString() => $"{Kind} {Definition.Name} / {ColourSet.Name}";
}
