using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Core.Persistence;

/// <summary>Finds the key-value store a persisted service works on.</summary>
internal static class GameStore
{
    /// <summary>
    /// The given store, else the running game's. Without either, values live in a store of their own for this run
    /// only; that is logged, since nothing would be saved.
    /// </summary>
    public static KeyValueStore Resolve(KeyValueStore? store, string owner)
    {
        if (store is not null)
        {
            return store;
        }
        if (Application.Current?.Store is { } current)
        {
            return current;
        }
        Log.Error($"{owner}: no key-value store is available; values are kept in memory only and will not be saved.");
        return new KeyValueStore();
    }
}
