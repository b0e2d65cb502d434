using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>
/// The player's economy: money, ammunition, grenades and the owned prop types. Every change goes through the
/// setters here, which store the new value at once and announce it on the global hub. Nothing is clamped: callers
/// only take what the player has.
/// </summary>
public static class PlayerPersistentData
{
    private const char PropSeparator = ';';

    private static readonly Dictionary<string, PropType> PropTypesByName =
        Enum.GetValues<PropType>().ToDictionary(p => p.ToString(), StringComparer.Ordinal);

    private static KeyValueStore store = new();
    private static int money;
    private static int playerAmmo;
    private static int playerGrenade;
    private static HashSet<PropType> ownedPropTypes = [];

    /// <summary>Setting a new amount posts <see cref="Messages.PlayerMoneyChanged"/> with the change (new minus old), then stores it.</summary>
    public static int Money
    {
        get => money;
        set
        {
            if (value == money)
            {
                return;
            }
            var change = value - money;
            money = value;
            PostThenStore(() => GlobalHub.Post(Messages.PlayerMoneyChanged, change), StoreKeys.Money, ref money);
        }
    }

    /// <summary>Setting a new amount posts <see cref="Messages.PlayerAmmoChanged"/>, then stores it.</summary>
    public static int PlayerAmmo
    {
        get => playerAmmo;
        set
        {
            if (value == playerAmmo)
            {
                return;
            }
            playerAmmo = value;
            PostThenStore(static () => GlobalHub.Post(Messages.PlayerAmmoChanged), StoreKeys.PlayerAmmo, ref playerAmmo);
        }
    }

    private static void PostThenStore(Action post, string key, ref int held)
    {
        try
        {
            post();
        }
        finally
        {
            // Stored even when a handler throws, and as the amount now held, in case a handler changed it again.
            store.SetInt(key, held);
        }
    }

    /// <summary>Setting a new count stores it, then posts <see cref="Messages.PlayerGrenadeChanged"/>.</summary>
    public static int PlayerGrenade
    {
        get => playerGrenade;
        set
        {
            if (value == playerGrenade)
            {
                return;
            }
            playerGrenade = value;
            store.SetInt(StoreKeys.PlayerGrenade, value);
            GlobalHub.Post(Messages.PlayerGrenadeChanged);
        }
    }

    /// <summary>The weapons and throwables the player owns; never holds <see cref="PropType.None"/>.</summary>
    public static IReadOnlySet<PropType> OwnedPropTypes => ownedPropTypes;

    /// <summary>
    /// Loads everything from <paramref name="store"/> (the running game's store when not given). A stored grenade
    /// count other than 0 goes through its setter, so its change is announced.
    /// </summary>
    public static void Init(KeyValueStore? store = null)
    {
        var loaded = GameStore.Resolve(store, nameof(PlayerPersistentData));
        PlayerPersistentData.store = loaded;
        // Start from nothing, so a handler of the grenade change below never sees the previous run's values.
        money = 0;
        playerGrenade = 0;
        ownedPropTypes = [];
        playerAmmo = loaded.GetInt(StoreKeys.PlayerAmmo, 0);
        PlayerGrenade = loaded.GetInt(StoreKeys.PlayerGrenade, 0);
        money = loaded.GetInt(StoreKeys.Money, 0);
        ownedPropTypes = LoadOwnedPropTypes(loaded.GetString(StoreKeys.OwnedPropTypes, string.Empty));
    }

    private static HashSet<PropType> LoadOwnedPropTypes(string stored)
    {
        try
        {
            var set = new HashSet<PropType>();
            foreach (var piece in stored.Split(PropSeparator))
            {
                // A piece that names no value (the empty piece included) reads as None and is dropped.
                set.Add(PropTypesByName.GetValueOrDefault(piece, PropType.None));
            }
            set.Remove(PropType.None);
            return set;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Could not read the owned prop types \"{stored}\"; starting with none");
            return [];
        }
    }

    /// <summary>Adds a prop type; the stored list is rewritten only when it was not owned yet.</summary>
    public static void AddOwnedPropType(PropType propType)
    {
        if (propType == PropType.None)
        {
            Log.Warning("AddOwnedPropType: None is not a prop one can own; ignored.");
            return;
        }
        if (ownedPropTypes.Add(propType))
        {
            SerializedOwnedPropTypes();
        }
    }

    /// <summary>Removes a prop type; the stored list is rewritten only when it was owned.</summary>
    public static void RemoveOwnedPropType(PropType propType)
    {
        if (ownedPropTypes.Remove(propType))
        {
            SerializedOwnedPropTypes();
        }
    }

    /// <summary>Loses every bought weapon (the player died); grenades still held keep <see cref="PropType.Grenade"/> owned.</summary>
    public static void ClearOwnedPropTypes()
    {
        ownedPropTypes.Clear();
        if (playerGrenade >= 1)
        {
            ownedPropTypes.Add(PropType.Grenade);
        }
        SerializedOwnedPropTypes();
    }

    /// <summary>Stores the owned set as its value names joined with ";" (the empty set as the empty string).</summary>
    public static void SerializedOwnedPropTypes() =>
        store.SetString(StoreKeys.OwnedPropTypes, string.Join(PropSeparator, ownedPropTypes));

    /// <summary>A customisation item is owned when it is free or its "Purchased" key holds 1.</summary>
    public static bool IsCustomizationItemOwned(Customisation.BaseCustomizationData item) =>
        item.ProductInGameCurrencyPrice == 0 || store.GetInt(StoreKeys.Purchased(item.ProductId), 0) == 1;

    /// <summary>Marks a customisation item owned (bought or collected): 1 under its "Purchased" key.</summary>
    public static void SetCustomizationItemOwned(Customisation.BaseCustomizationData item) =>
        store.SetInt(StoreKeys.Purchased(item.ProductId), 1);
}
