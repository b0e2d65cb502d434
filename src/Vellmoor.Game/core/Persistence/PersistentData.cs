using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>Persisted progress flags.</summary>
public static class PersistentData
{
    /// <summary>The first-time tutorial was finished.</summary>
    public static BoolPref FtueCompleted { get; private set; } = new(new KeyValueStore(), StoreKeys.FtueCompleted, false);

    /// <summary>Loads the flags from <paramref name="store"/> (the running game's store when not given).</summary>
    public static void Init(KeyValueStore? store = null) =>
        FtueCompleted = new BoolPref(GameStore.Resolve(store, nameof(PersistentData)), StoreKeys.FtueCompleted, false);
}
