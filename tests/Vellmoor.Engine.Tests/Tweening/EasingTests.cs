/*
 * Checks the easing curves by calling Easing directly with sampled times, with no host or clock
 * involved. General rules come first: fixed ends, no jumps, and the mirror relations that tie Out
 * curves to In curves and the two halves of InOut curves together. Known values then pin down the
 * shapes that those rules leave open, followed by the overshoot of the back and elastic curves and
 * the decaying swings of Punch. A new Ease value joins the first test by itself, but has to be
 * added by hand to the mirror and known-value lists.
 */
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurve_StartsAtZero_EndsAtOne_AndHasNoJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the nearest end, so a caller that runs slightly past
        // the duration still gets exactly 0 or 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var value = Easing.Evaluate(ease, i / 1000f);
            // The limit is tight for a step of 0.001. The circular curves are steepest at one end:
            // OutCirc at 0.001 is already sqrt(1 - 0.999²), about 0.0447.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps from {previous} to {value} at {i / 1000f}");
            previous = value;
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void OutCurve_IsTheInCurvePlayedBackwards(Ease inEase, Ease outEase)
    {
        for (var i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            // For example, InQuad at 0.75 is 0.5625, so OutQuad at 0.25 must be 0.4375.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-4f);
        }
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurves_ArePointSymmetricAboutTheMiddle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        for (var i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            // The second half is the first turned about the point (0.5, 0.5): InOutCubic gives
            // 0.0625 at 0.25, so it must give 0.9375 at 0.75.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-4f);
        }
    }

    /// <summary>
    /// These pin the actual formulas, which the symmetry tests cannot do. InExpo at 0.5 is 2 to the
    /// power -5, or 0.03125, and OutBounce first touches 1 at 1 / 2.75, where its first arc ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_GiveTheirKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void BackCurves_OvershootByAboutTenPercent_WithTheStandardOvershoot()
    {
        var lowest = 0f;
        var highest = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            lowest = MathF.Min(lowest, Easing.Evaluate(Ease.InBack, i / 1000f));
            highest = MathF.Max(highest, Easing.Evaluate(Ease.OutBack, i / 1000f));
        }
        // InBack dips below its start and OutBack rises above its end by the same amount, as the
        // curves mirror each other. The lowest point lies near t = 0.42.
        Assert.Equal(-0.1002f, lowest, 3);
        Assert.Equal(1.1002f, highest, 3);
        // No overshoot asked for: the back curve becomes a plain cubic.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5);
    }

    [Fact]
    public void ElasticOut_RingsPastTheEnd_AndBounce_NeverLeavesTheRange()
    {
        var elasticHigh = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            elasticHigh = MathF.Max(elasticHigh, Easing.Evaluate(Ease.OutElastic, t));
            var bounce = Easing.Evaluate(Ease.OutBounce, t);
            Assert.InRange(bounce, 0f, 1f);
        }
        Assert.True(elasticHigh > 1.2f, $"elastic peak {elasticHigh}");
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 1f)]
    [InlineData(10, 0f)]
    [InlineData(10, 1f)]
    [InlineData(3, 0.5f)]
    public void Punch_StartsAndEndsAtRest_FirstSwingsFullyOut_AndSwingsBackOnlyWithElasticity(int vibrato, float elasticity)
    {
        Assert.Equal(0f, Easing.Punch(0f, vibrato, elasticity));
        Assert.Equal(0f, Easing.Punch(1f, vibrato, elasticity));
        // The duration is split into vibrato + 1 equal swings, and the first peaks in its middle.
        // With vibrato 3 there are four swings, so the full value of 1 comes at 0.125.
        var swings = vibrato + 1;
        Assert.Equal(1f, Easing.Punch(0.5f / swings, vibrato, elasticity), 5);
        var lowest = 0f;
        var highestAfterFirst = 0f;
        for (var i = 0; i <= 2000; i++)
        {
            var t = i / 2000f;
            var value = Easing.Punch(t, vibrato, elasticity);
            lowest = MathF.Min(lowest, value);
            // Skips the first swing, whose peak of 1 would hide the later ones. With vibrato 0 no
            // sample passes this test and the maximum stays at 0.
            if (t > 1f / swings)
            {
                highestAfterFirst = MathF.Max(highestAfterFirst, value);
            }
            Assert.InRange(value, -1f, 1f);
        }
        // A single swing has nothing to swing back, and zero elasticity removes the backward part,
        // so in both cases no sample falls below rest.
        if (vibrato == 0 || elasticity == 0f)
        {
            Assert.Equal(0f, lowest);
        }
        else
        {
            // The first back swing is the largest: the second of the swings, scaled by the elasticity.
            Assert.Equal(-elasticity * (1f - 1f / swings), lowest, 2);
        }
        Assert.True(highestAfterFirst < 1f, "later swings shrink");
    }
}
