namespace Vellmoor.Engine.Tweening;

/// <summary>
/// Evaluates easing curves: progress in [0, 1] in, eased progress out. Every curve maps 0 to 0 and 1 to 1; back and
/// elastic curves leave [0, 1] in between.
/// </summary>
public static class Easing
{
    /// <summary>How far back curves swing past their ends; this value gives an overshoot of about 10%.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) * 0.5f,
            Ease.InQuad => PowerIn(t, 2),
            Ease.OutQuad => PowerOut(t, 2),
            Ease.InOutQuad => PowerInOut(t, 2),
            Ease.InCubic => PowerIn(t, 3),
            Ease.OutCubic => PowerOut(t, 3),
            Ease.InOutCubic => PowerInOut(t, 3),
            Ease.InQuart => PowerIn(t, 4),
            Ease.OutQuart => PowerOut(t, 4),
            Ease.InOutQuart => PowerInOut(t, 4),
            Ease.InQuint => PowerIn(t, 5),
            Ease.OutQuint => PowerOut(t, 5),
            Ease.InOutQuint => PowerInOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, 10f - 20f * t)) * 0.5f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) * 0.5f,
            Ease.InBack => BackIn(t, overshoot),
            Ease.OutBack => 1f - BackIn(1f - t, overshoot),
            Ease.InOutBack => BackInOut(t, overshoot),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f + 1f,
            Ease.InBounce => 1f - BounceOut(1f - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) * 0.5f : (1f + BounceOut(2f * t - 1f)) * 0.5f,
            _ => t,
        };
    }

    /// <summary>
    /// The offset curve of a punch, as a fraction of the punch: <paramref name="vibrato"/> + 1 swings that shrink
    /// linearly to nothing, the first outward, each later one reversed and scaled by <paramref name="elasticity"/>
    /// (0: the value only ever moves outward; 1: it swings as far back as out). Starts and ends at 0.
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }
        var swings = Math.Max(0, vibrato) + 1;
        var phase = t * swings;
        var index = Math.Min((int)phase, swings - 1);
        var within = phase - index;
        var amplitude = 1f - (float)index / swings;
        if (index % 2 == 1)
        {
            amplitude *= -Math.Clamp(elasticity, 0f, 1f);
        }
        return amplitude * MathF.Sin(MathF.PI * within);
    }

    private static float PowerIn(float t, int power) => MathF.Pow(t, power);

    private static float PowerOut(float t, int power) => 1f - MathF.Pow(1f - t, power);

    private static float PowerInOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(2f - 2f * t, power) * 0.5f;

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float BackInOut(float t, float s)
    {
        // The in-out curve swings by the same share of its halves as the one-sided curves do of the whole.
        var s2 = s * 1.525f;
        if (t < 0.5f)
        {
            var u = 2f * t;
            return u * u * ((s2 + 1f) * u - s2) * 0.5f;
        }
        var v = 2f * t - 2f;
        return (v * v * ((s2 + 1f) * v + s2) + 2f) * 0.5f;
    }

    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return k * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
