using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Navigation;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

/// <summary>
/// Places characters on the navigation mesh inside a spawn zone: up to ten random points of the zone, each sampled
/// onto the mesh within 2 m, the first one more than 2 m from every character of the same batch winning. Main
/// thread only; <see cref="usedPositions"/> is one list shared by every batch.
/// </summary>
public static class CharacterSpawner
{
    public const int Attempts = 10;
    public const float SampleDistance = 2f;
    public const float MinSpacing = 2f;

    internal static readonly List<Vector3> usedPositions = [];

    /// <summary>A uniformly random point of the bounds' horizontal extent, at the height of its centre.</summary>
    public static Vector3 GetRandomPosition(Bounds bounds, EngineRandom random)
    {
        var centre = bounds.Center;
        var extents = bounds.Extents;
        return centre + Vector3.UnitX * random.Range(-extents.X, extents.X) + Vector3.UnitZ * random.Range(-extents.Z, extents.Z);
    }

    /// <summary>
    /// Spawns up to <paramref name="spawnCount"/> characters of the entry in the bounds and returns how many it
    /// placed; a character for which no attempt found the mesh is logged and left out.
    /// </summary>
    public static int SpawnInBounds(Application app, CharactersManager.CharacterData entry, Bounds bounds, int spawnCount,
        int spawnIndexForNaming, CharactersManager? owner = null, List<SceneObject>? spawned = null)
    {
        usedPositions.Clear();
        var mesh = app.GetSystem<NavigationSystem>().Mesh;
        var count = 0;
        for (var i = 0; i < spawnCount; i++)
        {
            if (FindPosition(mesh, bounds, app.Random) is not { } point)
            {
                Log.Warning("Could not sample valid position on NavMesh to spawn character");
                continue;
            }
            usedPositions.Add(point);
            if (SpawnCharacterAtPosition(app, entry, point, i + spawnIndexForNaming, owner) is { } character)
            {
                spawned?.Add(character);
                count++;
            }
        }
        return count;
    }

    /// <summary>The first sampled point far enough from this batch's others, else the last one sampled, else null.</summary>
    internal static Vector3? FindPosition(NavMesh mesh, Bounds bounds, EngineRandom random)
    {
        Vector3? fallback = null;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (!mesh.SamplePosition(GetRandomPosition(bounds, random), SampleDistance, NavMeshAreas.AllAreas, out var hit))
            {
                continue;
            }
            if (FarFromOthers(hit.Position))
            {
                return hit.Position;
            }
            fallback = hit.Position;
        }
        return fallback;
    }

    private static bool FarFromOthers(Vector3 point)
    {
        foreach (var used in usedPositions)
        {
            if (Vector3.DistanceSquared(used, point) <= MinSpacing * MinSpacing)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Makes one character of the entry at the point, turned to a random heading (both its character node and its
    /// ragdoll rig), named "{template} #{index}"; its body comes from the appearance data when the entry has one.
    /// </summary>
    public static SceneObject? SpawnCharacterAtPosition(Application app, CharactersManager.CharacterData entry, Vector3 position,
        int spawnIndex, CharactersManager? owner = null)
    {
        var (template, meshIndex, material) = entry.NextTemplate(app.Random);
        if (template is null)
        {
            Log.Warning($"No template for character type {entry.CharacterType}; nothing spawned.");
            return null;
        }
        var circle = app.Random.InsideUnitCircle();
        var facing = Quaternion.Identity;
        if (circle.LengthSquared() > 1e-10f)
        {
            facing = Mathx.LookRotation(Vector3.Normalize(new Vector3(circle.X, 0f, circle.Y)), Vector3.UnitY);
        }
        var character = app.Instantiate(template, position, Quaternion.Identity);
        character.Name = $"{template.Name} #{spawnIndex}";
        if (character.GetComponentInChildren<CharacterBase>(includeInactive: true) is { } characterBase)
        {
            characterBase.Transform.LocalRotation = facing;
            if (characterBase is CharacterAi ai)
            {
                ai.PresetAppearance(meshIndex, material);
                ai.charactersManager ??= owner;
            }
        }
        if (character.GetComponentInChildren<RagdollRig>(includeInactive: true) is { } rig)
        {
            rig.Transform.LocalRotation = facing;
        }
        character.SetActive(true);
        return character;
    }
}
