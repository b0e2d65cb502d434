using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// The game's 32 physics and render layers: <see cref="Names"/> is the table, which <see cref="Init"/> sets up in the
/// engine at start, and the layer numbers the game tests against, resolved from it by name. Every field reads 0 until
/// <see cref="Init"/> runs; a name missing from the layer table reads −1, whose mask covers no layer. Masks are built
/// where used.
/// </summary>
public static class Layers
{
    /// <summary>The layer table: entry <c>i</c> names layer <c>i</c>; empty entries are unnamed layers.</summary>
    public static readonly IReadOnlyList<string> Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[LayerMask.LayerCount];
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

    public static int Default { get; private set; }

    /// <summary>Capsules of the player and AI characters.</summary>
    public static int CharacterController { get; private set; }

    /// <summary>Body-part colliders of characters.</summary>
    public static int Ragdoll { get; private set; }

    /// <summary>Triggers at car driver doors.</summary>
    public static int DriverDoor { get; private set; }

    /// <summary>Triggers of money, ammunition boxes and pickups.</summary>
    public static int Pickup { get; private set; }

    public static int ShopItem { get; private set; }

    /// <summary>Level-of-detail activation triggers.</summary>
    public static int ActivationTrigger { get; private set; }

    /// <summary>Walkable ground.</summary>
    public static int Ground { get; private set; }

    /// <summary>Vehicles.</summary>
    public static int RCC { get; private set; }

    /// <summary>Mission-giver triggers.</summary>
    public static int MissionNPC { get; private set; }

    /// <summary>Props placed in build mode.</summary>
    public static int BuildObject { get; private set; }

    public static int CargoDrop { get; private set; }

    /// <summary>Sets up the engine's layer table from <see cref="Names"/> and resolves every layer number from it.</summary>
    public static void Init()
    {
        LayerMask.SetLayerNames(Names);
        Default = Resolve("Default");
        CharacterController = Resolve("CharacterController");
        Ragdoll = Resolve("Ragdoll");
        DriverDoor = Resolve("DriverDoor");
        Pickup = Resolve("Pickup");
        ShopItem = Resolve("ShopItem");
        ActivationTrigger = Resolve("ActivationTrigger");
        Ground = Resolve("Ground");
        RCC = Resolve("RCC");
        MissionNPC = Resolve("MissionNPC");
        BuildObject = Resolve("BuildObject");
        CargoDrop = Resolve("CargoDrop");
    }

    private static int Resolve(string name)
    {
        var layer = LayerMask.NameToLayer(name);
        if (layer < 0)
        {
            Log.Warning($"Layers: no layer is named \"{name}\"; tests against it match nothing.");
        }
        return layer;
    }
}
