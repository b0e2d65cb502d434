/*
 * Checks the engine's seeded random source through properties of long runs of draws, not fixed
 * expected numbers: bounds, spread, repeatability and vector lengths. The tests build their own
 * generators from constant seeds, so they share no state and a failure repeats on the next run.
 */
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Tests.Mathematics;

public sealed class EngineRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void IntegerRange_ExcludesTheUpperBound_AndReachesEveryOtherValue(int min, int max)
    {
        // The widest case holds 4 values, so 5000 draws leave no realistic chance of missing one;
        // a set of exactly max - min members then shows the range was filled.
        var random = new EngineRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void IntegerRange_WithNoRoom_ReturnsTheLowerBound(int min, int max)
    {
        Assert.Equal(min, new EngineRandom(1).Range(min, max));
    }

    [Fact]
    public void FloatRange_IncludesBothEnds_AndSpreadsToThem()
    {
        var random = new EngineRandom(3);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 200_000; i++)
        {
            var value = random.Range(-2f, 2f);
            Assert.InRange(value, -2f, 2f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
        }
        // An end band of 0.001 in a range 4 wide should catch about 50 of the 200,000 draws.
        Assert.True(lowest < -1.999f && highest > 1.999f, $"spread {lowest}..{highest}");
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence_AndResetReplaysIt()
    {
        var a = new EngineRandom(12345);
        var b = new EngineRandom(12345);
        var c = new EngineRandom(12346);
        // ToArray runs the lazy query once, here. Left lazy, a later comparison would draw fresh
        // numbers from the advanced generator.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1_000_000)).ToArray();
        var second = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1_000_000)).ToArray();
        var other = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1_000_000)).ToArray();
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);

        a.Reset(12345);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1_000_000)).ToArray());
    }

    [Fact]
    public void InsideUnitCircleAndSphere_StayInside_AndOnUnitSphereIsUnitLength()
    {
        var random = new EngineRandom(9);
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(random.InsideUnitCircle().Length() <= 1f + 1e-6f);
            Assert.True(random.InsideUnitSphere().Length() <= 1f + 1e-6f);
            Assert.Equal(1f, random.OnUnitSphere().Length(), 1e-4f);
        }
    }
}
