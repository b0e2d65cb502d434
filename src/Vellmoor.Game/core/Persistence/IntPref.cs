using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>A persisted integer setting: read once, written to the store at once on every change, with change listeners.</summary>
public sealed class IntPref
{
    private readonly KeyValueStore store;
    private int currentValue;

    /// <summary>Reads <paramref name="key"/> from the running game's store.</summary>
    public IntPref(string key, int defaultValue)
        : this(GameStore.Resolve(null, key), key, defaultValue)
    {
    }

    public IntPref(KeyValueStore store, string key, int defaultValue)
    {
        this.store = store;
        PrefKey = key;
        currentValue = store.GetInt(key, defaultValue);
    }

    public string PrefKey { get; }

    /// <summary>Listeners get the new value, in the order they were added.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Setting a different value stores it and then tells the listeners; the same value does nothing.</summary>
    public int CurrentValue
    {
        get => currentValue;
        set
        {
            if (value == currentValue)
            {
                return;
            }
            currentValue = value;
            store.SetInt(PrefKey, value);
            ValueChanged?.Invoke(value);
        }
    }
}
