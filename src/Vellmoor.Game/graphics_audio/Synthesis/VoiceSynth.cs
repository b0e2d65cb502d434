namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// A small source-filter voice: a glottal pulse train (with jitter, shimmer and breath) shaped by formant
/// resonances that glide between vowels. Enough for wordless cries, grunts and the dead's groans.
/// </summary>
internal static class VoiceSynth
{
    private const int R = Dsp.Rate;

    /// <summary>Vowel formants in Hz for an adult male tract: F1, F2, F3, F4.</summary>
    public static readonly float[] A = [800f, 1200f, 2550f, 3500f];
    public static readonly float[] Uh = [620f, 1180f, 2450f, 3400f];
    public static readonly float[] O = [500f, 860f, 2450f, 3300f];
    public static readonly float[] U = [340f, 800f, 2300f, 3200f];
    public static readonly float[] E = [560f, 1750f, 2550f, 3500f];
    public static readonly float[] I = [300f, 2250f, 3000f, 3700f];

    /// <summary>One utterance.</summary>
    public sealed record Utterance
    {
        public required float Seconds { get; init; }

        /// <summary>Pitch in Hz over normalised time 0..1.</summary>
        public required Func<float, float> Pitch { get; init; }

        /// <summary>Vowel at the start and at the end; formants glide between them.</summary>
        public required float[] From { get; init; }

        public required float[] To { get; init; }

        /// <summary>Formant scale: about 1.0 for men, 1.15–1.2 for women.</summary>
        public float Tract { get; init; } = 1f;

        public float Jitter { get; init; } = 0.01f;

        public float Shimmer { get; init; } = 0.08f;

        public float Breath { get; init; } = 0.08f;

        /// <summary>Strength of every other pulse dropping (vocal fry, growl): 0 none, 1 strong.</summary>
        public float Subharmonic { get; init; }

        public float VibratoHz { get; init; } = 5.5f;

        public float VibratoDepth { get; init; } = 0.015f;

        /// <summary>Seconds of attack and of release at the end.</summary>
        public float Attack { get; init; } = 0.02f;

        public float Release { get; init; } = 0.12f;

        /// <summary>Drive into a soft clipper: roughness for roars.</summary>
        public float Drive { get; init; } = 1f;

        public uint Seed { get; init; } = 1;
    }

    public static float[] Speak(Utterance u)
    {
        var frames = (int)(u.Seconds * R);
        var output = new float[frames];
        var rng = new Rng(u.Seed);
        var filters = new Biquad[4];
        float[] bandwidths = [80f, 110f, 160f, 220f];
        float[] gains = [1f, 0.7f, 0.35f, 0.18f];
        var phase = 0f;
        var pulseIndex = 0;
        var periodJitter = 1f;
        var periodShimmer = 1f;
        var previousGlottal = 0f;
        var breathFilter = new OnePole(3000f, R);
        // Above the fourth formant a real voice has little left; the pulse train's upper harmonics would only hiss.
        var air = Biquad.LowPass(5200f * u.Tract, 0.7f, R);
        var air2 = Biquad.LowPass(5200f * u.Tract, 0.7f, R);
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var seconds = (float)i / R;
            if ((i & 31) == 0)
            {
                for (var f = 0; f < 4; f++)
                {
                    var freq = (u.From[f] + (u.To[f] - u.From[f]) * Smooth(t)) * u.Tract;
                    var q = freq / (bandwidths[f] * MathF.Sqrt(u.Tract));
                    filters[f].Tune(freq, q, R, 2);
                }
            }
            var vibrato = 1f + u.VibratoDepth * MathF.Sin(2f * MathF.PI * u.VibratoHz * seconds);
            var f0 = MathF.Max(40f, u.Pitch(t) * vibrato * periodJitter);
            phase += f0 / R;
            if (phase >= 1f)
            {
                phase -= 1f;
                pulseIndex++;
                periodJitter = 1f + u.Jitter * rng.Bipolar();
                periodShimmer = 1f + u.Shimmer * rng.Bipolar();
                if (u.Subharmonic > 0f && (pulseIndex & 1) == 1)
                {
                    periodShimmer *= 1f - u.Subharmonic * 0.7f;
                }
            }
            // Rosenberg-style glottal flow; its slope (what the lips radiate) excites the tract.
            var glottal = Glottal(phase) * periodShimmer;
            var excitation = (glottal - previousGlottal) * 30f;
            previousGlottal = glottal;
            var breath = breathFilter.High(rng.Bipolar()) * u.Breath * (0.5f + glottal);
            var source = excitation + breath;
            var y = 0f;
            for (var f = 0; f < 4; f++)
            {
                y += gains[f] * filters[f].Process(source);
            }
            var env = MathF.Min(1f, seconds / u.Attack) * MathF.Min(1f, (u.Seconds - seconds) / u.Release);
            output[i] = air2.Process(air.Process(Dsp.SoftClip(y * u.Drive))) * env;
        }
        Dsp.Normalize(output, 0.9f);
        return output;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Glottal(float phase)
    {
        const float open = 0.45f;
        const float close = 0.16f;
        if (phase < open)
        {
            return 0.5f * (1f - MathF.Cos(MathF.PI * phase / open));
        }
        if (phase < open + close)
        {
            return MathF.Cos(MathF.PI * (phase - open) / (2f * close));
        }
        return 0f;
    }
}
