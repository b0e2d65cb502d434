using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Game.Customisation;

/// <summary>Reads a stored choice as an index into a list, repairing one that points outside it.</summary>
internal static class StoredIndex
{
    /// <summary>
    /// The index under <paramref name="key"/>, or 0 when it does not fit a list of <paramref name="count"/> (a
    /// shortened catalogue, a hand-edited store): the repair is logged and stored, so it is made once.
    /// </summary>
    public static int Read(KeyValueStore store, string key, int count, string what)
    {
        var index = store.GetInt(key, 0);
        if (index >= 0 && index < count)
        {
            return index;
        }
        Log.Warning($"Customisation: the stored {key} {index} is not one of the {count} {what}; using 0.");
        store.SetInt(key, 0);
        return 0;
    }

    /// <summary>Wraps <paramref name="index"/> into 0 … <paramref name="count"/> − 1 (browsing past either end).</summary>
    public static int Wrap(int index, int count)
    {
        if (count <= 0)
        {
            return 0;
        }
        if (index < 0)
        {
            index += count;
        }
        else if (index >= count)
        {
            index -= count;
        }
        return Math.Clamp(index, 0, count - 1);
    }
}
