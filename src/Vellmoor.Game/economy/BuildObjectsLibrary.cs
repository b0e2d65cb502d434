namespace Vellmoor.Game.Economy;

/// <summary>Everything build mode offers, in the order of its strip.</summary>
public sealed class BuildObjectsLibrary
{
    public List<BuildObjectData> PrefabPairs = [];
}
