using System.Collections;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Population;

public sealed partial class CharactersManager
{
    /// <summary>
    /// Fills the city with an entry's characters, one zone a frame. Each zone's share of the target follows its
    /// area, rounded half to even and capped by what is still missing; a zone whose share rounds to nothing gets
    /// nobody in the first pass, so a list of many small zones does not fill its first zones and starve the rest.
    /// What the rounding leaves over goes, one character a frame, to zones drawn by area. Counts are raised before
    /// the characters exist, and lowered again for any that could not be placed.
    /// </summary>
    private IEnumerator PopulationFill(CharacterData entry)
    {
        var zones = ActiveZones(entry);
        var totalArea = 0f;
        foreach (var zone in zones)
        {
            totalArea += zone.Area;
        }
        if (zones.Count == 0 || totalArea <= 0f)
        {
            yield break;
        }
        foreach (var zone in zones)
        {
            var remaining = Missing(entry);
            if (remaining < 1)
            {
                continue;
            }
            var count = Math.Min(ZoneShare(zone.Area, totalArea, entry.CharactersToSpawn), remaining);
            if (count < 1)
            {
                continue;
            }
            SpawnBatch(entry, zone, count);
            yield return Wait.NextFrame;
        }
        // Leftovers: a few rounds at most, in case a batch could not place everyone.
        for (var round = 0; round < 4 * Math.Max(1, entry.CharactersToSpawn) && Missing(entry) >= 1; round++)
        {
            if (!IsFillAllowed(entry))
            {
                yield break;
            }
            SpawnBatch(entry, PickByArea(zones, totalArea, Random), 1);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>A zone's share of <paramref name="target"/> by area, rounded to the nearest whole number, halves to even.</summary>
    public static int ZoneShare(float area, float totalArea, int target) =>
        totalArea <= 0f ? 0 : (int)Math.Round(area / totalArea * target, MidpointRounding.ToEven);

    private int Missing(CharacterData entry) => IsFillAllowed(entry) ? entry.CharactersToSpawn - AliveCount(entry.CharacterType) : 0;

    private bool IsFillAllowed(CharacterData entry) => entry.CharacterType != CharacterTypes.Zombie || (ZombiesEnabled && playStarted);

    private void SpawnBatch(CharacterData entry, Zone2D zone, int count)
    {
        var type = entry.CharacterType;
        var before = AliveCount(type);
        aliveCharacterCounts[type] = before + count;
        spawnedCharacterCounts[type] = SpawnedCount(type) + count;
        var placed = CharacterSpawner.SpawnInBounds(App, entry, zone.WorldSpaceBounds, count, before, this);
        if (placed < count)
        {
            // The city holds only the characters that exist: a character that found no ground is not counted.
            aliveCharacterCounts[type] = Math.Max(0, AliveCount(type) - (count - placed));
        }
    }

    internal static Zone2D PickByArea(IReadOnlyList<Zone2D> zones, float totalArea, EngineRandom random)
    {
        var pick = random.Range(0f, totalArea);
        foreach (var zone in zones)
        {
            pick -= zone.Area;
            if (pick <= 0f)
            {
                return zone;
            }
        }
        return zones[^1];
    }

    /// <summary>Play starts: zombies fill the city up to their count (unless switched off).</summary>
    private void OnStartGame()
    {
        playStarted = true;
        if (ZombiesEnabled && FirstEntry(CharacterTypes.Zombie) is { } zombies)
        {
            StartRoutine(PopulationFill(zombies));
        }
    }
}
