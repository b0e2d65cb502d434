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

    /// <summary>
    /// Every part of the body in one mesh, each vertex in its bone's space and tagged with the bone, for drawing a
    /// crowd of this body in one skinned instanced call. Made on first use.
    /// </summary>
    public Mesh SkinnedMesh => skinnedMesh ??= BuildSkinnedMesh();

    private Mesh? skinnedMesh;

    private Mesh BuildSkinnedMesh()
    {
        var vertices = 0;
        var indices = 0;
        foreach (var part in BoneMeshes)
        {
            vertices += part?.VertexCount ?? 0;
            indices += part?.Indices.Length ?? 0;
        }
        var positions = new System.Numerics.Vector3[vertices];
        var normals = new System.Numerics.Vector3[vertices];
        var uvs = new System.Numerics.Vector2[vertices];
        var colors = new Color[vertices];
        var bones = new byte[vertices];
        var triangles = new ushort[indices];
        var v = 0;
        var t = 0;
        for (var bone = 0; bone < BoneMeshes.Count; bone++)
        {
            if (BoneMeshes[bone] is not { } part)
            {
                continue;
            }
            part.Positions.CopyTo(positions, v);
            part.Normals.CopyTo(normals, v);
            part.Uvs.CopyTo(uvs, v);
            for (var i = 0; i < part.VertexCount; i++)
            {
                colors[v + i] = part.Colors is { } c ? c[i] : Color.White;
                bones[v + i] = (byte)bone;
            }
            foreach (var index in part.Indices)
            {
                triangles[t++] = (ushort)(index + v);
            }
            v += part.VertexCount;
        }
        return new Mesh($"{this} skinned", positions, normals, uvs, triangles, colors) { BoneIndices = bones };
    }

    /// <summary>Every body draws with this one white material; the colours live in the vertices.</summary>
    public static Material SharedMaterial { get; } = new("Character", Color.White);

    public override string ToString() => $"{Kind} {Definition.Name} / {ColourSet.Name}";
}
