namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// A small xorshift generator for sound design. Sounds are made from fixed seeds so every run, and every test,
/// hears exactly the same library; this never touches the game's random source.
/// </summary>
internal struct Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [−1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}
