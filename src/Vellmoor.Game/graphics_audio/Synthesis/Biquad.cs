/*
 * Filters a signal one sample at a time, with coefficients computed by Make and four remembered
 * samples that Process updates. Feed samples in order through the same variable: this is a mutable
 * struct, so a copy carries its own separate history.
 */
namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>A second-order filter (the usual cookbook shapes), direct form I.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float frequency, float q, int rate) => Make(frequency, q, rate, 0);

    public static Biquad HighPass(float frequency, float q, int rate) => Make(frequency, q, rate, 1);

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(float frequency, float q, int rate) => Make(frequency, q, rate, 2);

    /// <summary>Retunes without clearing the state, for swept filters.</summary>
    public void Tune(float frequency, float q, int rate, int kind)
    {
        // Only the coefficients are taken over; keeping x1 to y2 lets the output run on without
        // restarting from silence.
        var other = Make(frequency, q, rate, kind);
        b0 = other.b0;
        b1 = other.b1;
        b2 = other.b2;
        a1 = other.a1;
        a2 = other.a2;
    }

    private static Biquad Make(float frequency, float q, int rate, int kind)
    {
        // Keeps the corner below half the sample rate; the floor on q below prevents division by
        // zero.
        var f = Math.Clamp(frequency, 10f, rate * 0.45f);
        var w = 2f * MathF.PI * f / rate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * MathF.Max(0.05f, q));
        float nb0, nb1, nb2;
        switch (kind)
        {
            case 0:
                nb0 = (1f - cos) / 2f;
                nb1 = 1f - cos;
                nb2 = nb0;
                break;
            case 1:
                nb0 = (1f + cos) / 2f;
                nb1 = -(1f + cos);
                nb2 = nb0;
                break;
            default:
                nb0 = alpha;
                nb1 = 0f;
                nb2 = -alpha;
                break;
        }
        // Dividing by a0 makes the leading feedback coefficient 1, so Process needs no division.
        var a0 = 1f + alpha;
        return new Biquad
        {
            b0 = nb0 / a0,
            b1 = nb1 / a0,
            b2 = nb2 / a0,
            a1 = -2f * cos / a0,
            a2 = (1f - alpha) / a0,
        };
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older slot is written first; swapped, both would hold the newest sample.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
