namespace Vellmoor.Engine.Physics;

/// <summary>An unordered pair of instance ids, smaller first, for pair sets that must not depend on argument order.</summary>
internal readonly record struct PairKey(long Low, long High)
{
    public static PairKey Of(long a, long b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
}
