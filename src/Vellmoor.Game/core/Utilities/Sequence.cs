using System.Text;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Core.Utilities;

/// <summary>
/// A shuffle bag of the indices 0 to length − 1: each pass hands out every index once in a fresh random order, and
/// the first index of a pass never repeats the last of the previous one (when there are at least two).
/// </summary>
public sealed class Sequence
{
    private readonly EngineRandom random;
    private int[] sequence = [];
    private int length;
    private int current;
    private int last = -1;

    /// <summary>
    /// Draws every order from <paramref name="random"/>: the game passes its own random source, so a fixed seed
    /// gives the same orders.
    /// </summary>
    public Sequence(int length, EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
        InitializeSequence(length);
    }

    public int Length => length;

    /// <summary>Starts over with <paramref name="length"/> indices (at least 1).</summary>
    public void InitializeSequence(int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        last = -1;
        this.length = length;
        sequence = new int[length];
        ResetSequence();
    }

    /// <summary>A new pass: every index again, shuffled.</summary>
    public void ResetSequence()
    {
        current = 0;
        for (var i = 0; i < length; i++)
        {
            sequence[i] = i;
        }
        ShuffleSequence();
    }

    public void ShuffleSequence()
    {
        for (var i = 0; i < length; i++)
        {
            var j = random.Range(i, length);
            (sequence[i], sequence[j]) = (sequence[j], sequence[i]);
        }
        if (last == sequence[0])
        {
            // Swap ends so the new pass does not open with the index the previous pass closed on.
            (sequence[0], sequence[length - 1]) = (sequence[length - 1], sequence[0]);
        }
        last = sequence[length - 1];
    }

    public int GetNext()
    {
        if (current >= length)
        {
            ResetSequence();
        }
        return sequence[current++];
    }

    /// <summary>The index <see cref="GetNext"/> returns next; starts the next pass when this one is used up.</summary>
    public int PeekNext()
    {
        if (current >= length)
        {
            ResetSequence();
        }
        return sequence[current];
    }

    /// <summary>The current order, each index preceded by a space.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var index in sequence)
        {
            text.Append(' ').Append(index);
        }
        return text.ToString();
    }
}
