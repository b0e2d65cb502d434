namespace Vellmoor.Game.Core.Persistence;

/// <summary>
/// Every key the game writes to the key-value store. Integers unless noted; a missing key reads as the default
/// given here (the settings' defaults are in <see cref="UserPreferences"/>).
/// </summary>
public static class StoreKeys
{
    /// <summary>The player's money; default 0.</summary>
    public const string Money = "money";

    /// <summary>Ammunition; default 0.</summary>
    public const string PlayerAmmo = "player_ammo";

    /// <summary>Grenades; default 0.</summary>
    public const string PlayerGrenade = "player_grenade";

    /// <summary>String: the owned prop type names joined with ";"; default empty.</summary>
    public const string OwnedPropTypes = "owned_prop_types";

    /// <summary>Bool (1/0): the first-time tutorial was finished; default 0.</summary>
    public const string FtueCompleted = "FtueCompleted";

    public const string MouseSensitivity = "MouseSensitivity";
    public const string SteeringMethod = "SteeringMethod";
    public const string SteeringSensitivity = "SteeringSensitivity";
    public const string MusicLevel = "MusicLevel";
    public const string InterfaceSize = "InterfaceSize";
    public const string QualityPreset = "QualityPreset";
    public const string PhysicsQuality = "PhysicsQuality";
    public const string SoundEnabled = "SoundEnabled";
    public const string DisableZombies = "DisableZombies";
    public const string SloMoAfterCollisionEnabled = "SloMoAfterCollisionEnabled";

    /// <summary>Bool (1/0): on a computer, presenting waits for the display's refresh; default 0.</summary>
    public const string VSync = "VSync";

    /// <summary>1 once the interface size was chosen from the screen size; default 0.</summary>
    public const string InterfaceSizeHasBeenSetAutomatically = "InterfaceSizeHasBeenSetAutomatically";

    /// <summary>Selected player body index; default 0.</summary>
    public const string PlayerSkin = "playerSkin";

    /// <summary>Selected player material index; default 0.</summary>
    public const string PlayerMaterial = "playerMaterial";

    /// <summary>Selected accessory index per slot; default 0.</summary>
    public const string HatSkin = "hatSkin";
    public const string HairSkin = "hairSkin";
    public const string FacialHairSkin = "facialHairSkin";
    public const string MaskSkin = "maskSkin";
    public const string BackSkin = "backSkin";

    /// <summary>Appended to a customisation item's product id: the key holds 1 once the item is owned; default 0.</summary>
    public const string PurchasedSuffix = "Purchased";

    /// <summary>Selected player car model; default 0.</summary>
    public const string CarSkin = "carSkin";

    /// <summary>Selected player car material; default 0.</summary>
    public const string CarMaterial = "carMaterial";

    /// <summary>String: the missions record; default empty.</summary>
    public const string UserMissionData = "user-mission-data";

    /// <summary>String: the last missions record that could not be read in full, kept so nothing is lost; default empty.</summary>
    public const string UserMissionDataRejected = "user-mission-data-rejected";

    /// <summary>1 once the store-review prompt was requested; default 0.</summary>
    public const string HasRequestedStoreReview = "HasRequestedStoreReview";

    /// <summary>The ownership key of a customisation item.</summary>
    public static string Purchased(string productId) => productId + PurchasedSuffix;
}
