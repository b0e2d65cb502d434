using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// The physics layer numbers the game tests against, resolved by name. Every field reads 0 until <see cref="Init"/>
/// runs; a name missing from the layer table reads −1, whose mask covers no layer. Masks are built where used.
/// </summary>
public static class Layers
{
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

    public static void Init()
    {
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
