using System.Numerics;

namespace Vellmoor.Engine.Mathematics;

/// <summary>
/// The seeded random source of one running game. Float ranges include both ends; integer ranges exclude the
/// upper bound. Not thread-safe: use it from the main thread.
/// </summary>
public sealed class EngineRandom
{
    private ulong state;

    public EngineRandom(int seed)
    {
        Seed = seed;
        Reset(seed);
    }

    public int Seed { get; private set; }

    public void Reset(int seed)
    {
        Seed = seed;
        // SplitMix64 seeding of xorshift64*, so that close seeds still give unrelated sequences.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    private ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextULong() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): the upper bound is excluded; returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var length = p.Length();
            if (length > 1e-3f)
            {
                return p / length;
            }
        }
    }

    public Quaternion RotationUniform() => Mathx.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
