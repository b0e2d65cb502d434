using Vellmoor.Engine.Logging;
using Vellmoor.Game.Characters;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// Which bodies and colour sets each kind of AI character wears. A "mesh" is one body of the catalogue (its index
/// is the mesh index the pedestrian's voice is chosen by); a "material" is one of that body's colour sets. Each
/// kind draws its bodies from a shuffle bag, so a crowd shows every body before any repeats.
/// </summary>
public sealed class CharacterAppearanceData
{
    /// <summary>The appearance entry of one kind of character.</summary>
    public sealed class CharacterData
    {
        public CharacterTypes CharacterType { get; init; }

        /// <summary>The bodies of the entry, in mesh-index order.</summary>
        public IReadOnlyList<CharacterBody> SkinnedMeshes { get; init; } = [];

        /// <summary>Colour-set count of each body (its "materials").</summary>
        public IReadOnlyList<int> Materials { get; init; } = [];

        internal Sequence? meshSequence;
    }

    private readonly CharacterFactory? factory;

    public CharacterAppearanceData(IReadOnlyList<CharacterData> characterData, CharacterFactory? factory = null)
    {
        this.characterData = characterData;
        this.factory = factory;
    }

    public readonly IReadOnlyList<CharacterData> characterData;

    /// <summary>One entry per AI kind, every body of the catalogue with all its colour sets.</summary>
    public static CharacterAppearanceData FromFactory(CharacterFactory factory)
    {
        CharacterData Entry(CharacterTypes type, CharacterKind kind)
        {
            var bodies = new List<CharacterBody>();
            var materials = new List<int>();
            for (var i = 0; i < factory.BodyCount(kind); i++)
            {
                bodies.Add(factory.Body(kind, i));
                materials.Add(factory.ColourSetCount(kind, i));
            }
            return new CharacterData { CharacterType = type, SkinnedMeshes = bodies, Materials = materials };
        }
        return new CharacterAppearanceData(
            [Entry(CharacterTypes.Pedestrian, CharacterKind.Pedestrian), Entry(CharacterTypes.Zombie, CharacterKind.Zombie)], factory);
    }

    /// <summary>
    /// The next body of the kind's shuffle bag, a random colour set of it, and its mesh index; without an entry for
    /// the kind, logs and gives no body and index 0.
    /// </summary>
    public (CharacterBody? Mesh, int Material, int MeshIndex) GetRandomCharacter(CharacterTypes characterType, Engine.Mathematics.EngineRandom random)
    {
        CharacterData? entry = null;
        foreach (var data in characterData)
        {
            if (data.CharacterType == characterType && data.SkinnedMeshes.Count > 0)
            {
                entry = data;
                break;
            }
        }
        if (entry is null)
        {
            Log.Warning($"Could not find data for character type {characterType}");
            return (null, 0, 0);
        }
        entry.meshSequence ??= new Sequence(entry.SkinnedMeshes.Count, random);
        var meshIndex = entry.meshSequence.GetNext();
        var materials = meshIndex < entry.Materials.Count ? Math.Max(1, entry.Materials[meshIndex]) : 1;
        var material = random.Range(0, materials);
        var mesh = entry.SkinnedMeshes[meshIndex];
        if (factory is not null && material != mesh.ColourSetIndex)
        {
            mesh = factory.Body(mesh.Kind, mesh.BodyIndex, material);
        }
        return (mesh, material, meshIndex);
    }
}
