namespace Vellmoor.Engine.Physics;

/// <summary>
/// Bit masks over the 32 physics and render layers, and the table of their names, which the game sets up at start
/// (<see cref="SetLayerNames"/>); until then only layer 0 has a name, "Default". A mask for a layer is 1 shifted left
/// by the layer number. Unnamed layers have an empty name.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public static readonly LayerMask All = new(~0);

    public static readonly LayerMask None = new(0);

    // Replaced whole, never changed in place, so a reader on another thread sees the old table or the new one.
    private static string[] names = DefaultNames();

    private static string[] DefaultNames()
    {
        var table = new string[LayerCount];
        Array.Fill(table, string.Empty);
        table[0] = "Default";
        return table;
    }

    /// <summary>
    /// Sets up the table of layer names: entry <c>i</c> names layer <c>i</c>, missing or blank entries leave a layer
    /// unnamed. Entries past the 32nd and a name that is already taken are logged and left out. Main thread, at start.
    /// </summary>
    public static void SetLayerNames(IReadOnlyList<string?> layerNames)
    {
        var table = new string[LayerCount];
        Array.Fill(table, string.Empty);
        for (var i = 0; i < layerNames.Count; i++)
        {
            var name = layerNames[i]?.Trim() ?? string.Empty;
            if (name.Length == 0)
            {
                continue;
            }
            if (i >= LayerCount)
            {
                Logging.Log.Error($"Layers: \"{name}\" would be layer {i}, past the last layer {LayerCount - 1}; left out.");
                continue;
            }
            var taken = Array.IndexOf(table, name);
            if (taken >= 0)
            {
                Logging.Log.Error($"Layers: \"{name}\" names layer {taken} already; layer {i} stays unnamed.");
                continue;
            }
            table[i] = name;
        }
        Volatile.Write(ref names, table);
    }

    /// <summary>The layer number of a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        return Array.IndexOf(Volatile.Read(ref names), name);
    }

    /// <summary>The name of a layer number; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Volatile.Read(ref names)[layer] : string.Empty;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return new LayerMask(mask);
    }

    public static LayerMask Of(int layer) => new(layer is >= 0 and < LayerCount ? 1 << layer : 0);

    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    public LayerMask Without(int layer) => new(Value & ~(layer is >= 0 and < LayerCount ? 1 << layer : 0));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
