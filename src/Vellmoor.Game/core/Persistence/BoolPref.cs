using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>A persisted on/off setting, stored as 1 or 0; any stored number other than 1 reads as false.</summary>
public sealed class BoolPref
{
    private readonly KeyValueStore store;
    private bool currentValue;

    /// <summary>Reads <paramref name="key"/> from the running game's store.</summary>
    public BoolPref(string key, bool defaultValue)
        : this(GameStore.Resolve(null, key), key, defaultValue)
    {
    }

    public BoolPref(KeyValueStore store, string key, bool defaultValue)
    {
        this.store = store;
        PrefKey = key;
        currentValue = store.GetInt(key, defaultValue ? 1 : 0) == 1;
    }

    public string PrefKey { get; }

    /// <summary>Listeners get the new value, in the order they were added.</summary>
    public event Action<bool>? ValueChanged;

    public bool CurrentValue
    {
        get => currentValue;
        set
        {
            if (value == currentValue)
            {
                return;
            }
            currentValue = value;
            store.SetInt(PrefKey, value ? 1 : 0);
            ValueChanged?.Invoke(value);
        }
    }
}
