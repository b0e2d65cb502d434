using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// The merged street furniture's record of where each breakable prop lies in it: a prop that comes loose is folded
/// out of its chunk's mesh (its vertices pulled onto one point, one re-upload) and its sign texts go with the prop.
/// </summary>
public sealed class CityFurniture : Component
{
    /// <summary>The material the merged furniture draws with; a loose prop draws with it too.</summary>
    public Material? material;

    private readonly Dictionary<int, (Mesh Mesh, int Start, int Count)> slots = [];
    private readonly Dictionary<int, List<Transform>> texts = [];

    public void AddSlot(int propIndex, Mesh mesh, int start, int count) => slots[propIndex] = (mesh, start, count);

    public void AddText(int propIndex, Transform text)
    {
        if (!texts.TryGetValue(propIndex, out var list))
        {
            list = [];
            texts[propIndex] = list;
        }
        list.Add(text);
    }

    /// <summary>The sign texts painted on a prop (none for most).</summary>
    public IReadOnlyList<Transform> TextsOf(int propIndex) => texts.TryGetValue(propIndex, out var list) ? list : [];

    /// <summary>Whether the prop still stands in the merged mesh.</summary>
    public bool Shows(int propIndex) => slots.ContainsKey(propIndex);

    /// <summary>The mesh and vertex range a standing prop takes in the merged furniture; null once it left.</summary>
    public (Mesh Mesh, int Start, int Count)? SlotOf(int propIndex) => slots.TryGetValue(propIndex, out var slot) ? slot : null;

    /// <summary>Takes a prop out of the merged furniture, once; unknown props are ignored.</summary>
    public void Remove(int propIndex)
    {
        if (!slots.Remove(propIndex, out var slot))
        {
            return;
        }
        var positions = slot.Mesh.Positions;
        var end = Math.Min(positions.Length, slot.Start + slot.Count);
        if (slot.Start >= end)
        {
            return;
        }
        // Every triangle of the prop collapses onto its first vertex and draws nothing; the rest of the chunk is untouched.
        var anchor = positions[slot.Start];
        for (var i = slot.Start + 1; i < end; i++)
        {
            positions[i] = anchor;
        }
        slot.Mesh.MarkChanged();
    }
}
