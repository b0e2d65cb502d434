using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Economy;

/// <summary>One object build mode can place: its name and price, the look-alike shown as thumbnail and preview, and what is placed.</summary>
public sealed class BuildObjectData
{
    public string name = string.Empty;
    public int cost;

    /// <summary>The look-alike for the thumbnail and the see-through preview.</summary>
    public SceneObject? uiPrefab;

    /// <summary>What is placed; a root tagged "Pedestrian" or "Zombie" is a character.</summary>
    public SceneObject? gamePrefab;
}
