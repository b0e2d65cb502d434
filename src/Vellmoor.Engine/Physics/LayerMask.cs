namespace Vellmoor.Engine.Physics;

/// <summary>
/// The fixed table of the 32 physics and render layers by name, and bit masks over them. A mask for a layer is
/// 1 shifted left by the layer number. Unnamed layers have an empty name.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public static readonly LayerMask All = new(~0);

    public static readonly LayerMask None = new(0);

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "CharacterController";
        names[9] = "Ragdoll";
        names[10] = "DriverDoor";
        names[11] = "Pickup";
        names[12] = "ShopItem";
        names[13] = "ActivationTrigger";
        names[14] = "Ground";
        names[15] = "RCC";
        names[16] = "MissionNPC";
        names[17] = "BuildObject";
        names[18] = "CargoDrop";
        return names;
    }

    /// <summary>The layer number of a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer number; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : string.Empty;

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
