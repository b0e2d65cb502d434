/*
 * Renders one-shot effects and two seamless loops as new float arrays. A one-shot starts from a
 * silent buffer, layers sweeps, modes and noise into it through the Dsp helpers, in several cases
 * saturates and reverberates the sum, and ends in Finish, which trims, scales and fades.
 * EngineLoop and TyreSkid skip Finish, because fades would break their join, and run their filters
 * twice round a fixed noise table instead. Randomness comes from a local Rng seeded by constants
 * and arguments, so equal arguments replay the same draws, and adding or reordering a draw changes
 * the ones after it.
 */
namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// The game's sound effects, synthesised: each method builds one variation from a seed (mono, 44.1 kHz). Struck
/// things are damped resonances plus filtered noise; moving air is swept band-passed noise; engines are trains of
/// combustion pulses.
/// </summary>
internal static class EffectSounds
{
    /// <summary>
    /// Filters below are tuned with this rate, while Dsp calls that omit a rate fall back on
    /// Dsp.Rate, so the two have to stay equal or pitches and filter bands drift apart.
    /// </summary>
    private const int R = Dsp.Rate;

    /// <summary>
    /// Mixes a heel strike, scattered grit and a later toe strike. Running makes the heel louder
    /// but shorter, brings the toe in earlier and uses a shorter buffer, so quick steps stay
    /// distinct.
    /// </summary>
    public static float[] Footstep(int seed, bool run)
    {
        // The 17 separates the two gaits, so one seed gives different draws for each: seed 2
        // becomes 16838 walking and 16855 running.
        var rng = new Rng((uint)(1000 + seed * 7919 + (run ? 17 : 0)));
        var b = Dsp.Buffer(run ? 0.22f : 0.26f);
        var heel = rng.Range(85f, 115f);
        Dsp.AddSweep(b, heel * 1.6f, heel, 0.012f, run ? 0.55f : 0.4f, run ? 0.022f : 0.03f);
        // The Range call in the argument list draws first, then AddNoise goes on from the same
        // generator through ref. Passing a copy would make later draws repeat values the burst had
        // already used.
        Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(700f, 1100f), 0.9f, R), run ? 0.9f : 0.6f, 0.001f, run ? 0.012f : 0.018f);
        // Grit under the sole: a few tiny grains right after the heel lands.
        var grains = run ? 7 : 4;
        for (var g = 0; g < grains; g++)
        {
            Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(2500f, 5500f), 2.5f, R), rng.Range(0.08f, 0.25f), 0.0005f, 0.004f, rng.Range(0.004f, 0.05f));
        }
        // The toe follows the heel.
        var toe = run ? rng.Range(0.03f, 0.045f) : rng.Range(0.06f, 0.09f);
        // The toe glides from twice to 1.3 times the heel's pitch, so it sounds lighter. Starting
        // at 0.09 s at the latest and lasting seven time constants of 0.018 s, it ends by 0.216 s,
        // inside the 0.26 s walking buffer.
        Dsp.AddSweep(b, heel * 2f, heel * 1.3f, 0.008f, run ? 0.25f : 0.18f, 0.018f, toe);
        Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(1200f, 2000f), 1.2f, R), run ? 0.45f : 0.3f, 0.001f, 0.01f, toe);
        Reverb.Apply(b, 0.12f, 0.5f, 0.5f, 0.4f);
        return Finish(b, run ? 0.75f : 0.6f);
    }

    /// <summary>
    /// With kick set, the thump is lower and longer and the slap on top is quieter; otherwise the
    /// hit is shorter and brighter.
    /// </summary>
    public static float[] BodyHit(int seed, bool kick)
    {
        var rng = new Rng((uint)(2000 + seed * 104729 + (kick ? 5 : 0)));
        var b = Dsp.Buffer(0.4f);
        var low = kick ? rng.Range(50f, 60f) : rng.Range(62f, 75f);
        // The pitch drop gives the punch: with low at 55 Hz it starts at 143 Hz and is down to
        // about 87 Hz after 0.02 s.
        Dsp.AddSweep(b, low * 2.6f, low, 0.02f, 0.9f, kick ? 0.09f : 0.06f);
        Dsp.AddNoise(b, ref rng, Biquad.LowPass(kick ? 1400f : 2200f, 0.7f, R), kick ? 0.9f : 0.8f, 0.0008f, kick ? 0.035f : 0.025f);
        // The slap of skin or cloth on top.
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(2800f, 0.7f, R), kick ? 0.35f : 0.55f, 0.0003f, 0.005f);
        Dsp.AddMode(b, rng.Range(180f, 240f), 0.25f, 0.03f);
        for (var i = 0; i < b.Length; i++)
        {
            // Tanh rounds the peaks and keeps samples between -1 and 1. The factor 1.8 sets how
            // strongly they are bent, not the final loudness, since Finish rescales. It comes
            // before the reverb so that the tail is built from the saturated hit.
            b[i] = Dsp.SoftClip(b[i] * 1.8f);
        }
        Reverb.Apply(b, 0.1f, 0.6f, 0.55f, 0.4f);
        return Finish(b, kick ? 0.95f : 0.9f);
    }

    /// <summary>
    /// Moves two band-passes over one noise source under a hump-shaped envelope. length is the
    /// audible swing in seconds and must be above zero, since progress is measured as a fraction of
    /// it; gain is the final peak handed to Finish.
    /// </summary>
    public static float[] Whoosh(int seed, float length, float low, float high, float gain)
    {
        var rng = new Rng((uint)(3000 + seed * 31337));
        var b = Dsp.Buffer(length + 0.05f);
        var bp = Biquad.BandPass(low, 1.4f, R);
        var bp2 = Biquad.BandPass(low * 2f, 2f, R);
        var peak = rng.Range(0.4f, 0.55f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / R / length;
            if (t >= 1f)
            {
                // Leaves the extra 0.05 s of the buffer at zero; Finish trims most of it off.
                break;
            }
            // Pitch rises to the fastest point of the swing, then falls: the air heard moving past.
            var shape = t < peak ? t / peak : 1f - (t - peak) / (1f - peak);
            // Squaring shape holds the pitch near low until close to the peak: with peak at 0.5, t
            // = 0.25 gives shape 0.5, so f has covered only a quarter of the way from low to high.
            var f = low + (high - low) * shape * shape;
            // Retunes once per 16 samples, about 0.36 ms, instead of for each sample. Index 0
            // qualifies, so the tuning given at construction is replaced before the first sample
            // is filtered.
            if ((i & 15) == 0)
            {
                bp.Tune(f, 1.4f, R, 2);
                bp2.Tune(f * 1.9f, 2.2f, R, 2);
            }
            var n = rng.Bipolar();
            var amp = Dsp.Hump(t, 1f) * (0.4f + 0.6f * shape);
            // Both filters take the same noise sample, so the upper band, tuned to 1.9 times the
            // lower one, moves as part of one gust and not as a second source.
            b[i] = amp * (bp.Process(n) + 0.4f * bp2.Process(n)) * 3f;
        }
        return Finish(b, gain);
    }

    /// <summary>
    /// The seed varies the four mode pitches and the noise; the mode levels, the 160 to 70 Hz thump
    /// and the filter settings stay fixed.
    /// </summary>
    public static float[] BatHit(int seed)
    {
        var rng = new Rng((uint)(4000 + seed * 7727));
        var b = Dsp.Buffer(0.5f);
        // Wood rings with a few inharmonic modes; the body it hits adds the low thump.
        float[] modes = [rng.Range(600f, 720f), rng.Range(1350f, 1500f), rng.Range(2200f, 2450f), rng.Range(3400f, 3700f)];
        float[] gains = [0.5f, 0.35f, 0.22f, 0.12f];
        for (var m = 0; m < modes.Length; m++)
        {
            // Higher modes die sooner: the time constants come out near 0.05, 0.031, 0.023 and
            // 0.018 s, so the ring dulls as it fades.
            Dsp.AddMode(b, modes[m], gains[m], 0.05f / (1f + m * 0.6f));
        }
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(1500f, 0.7f, R), 0.8f, 0.0002f, 0.004f);
        Dsp.AddSweep(b, 160f, 70f, 0.015f, 0.8f, 0.05f);
        Dsp.AddNoise(b, ref rng, Biquad.LowPass(1800f, 0.7f, R), 0.5f, 0.0005f, 0.03f);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Dsp.SoftClip(b[i] * 1.5f);
        }
        Reverb.Apply(b, 0.15f, 0.7f, 0.6f, 0.35f);
        return Finish(b, 0.95f);
    }

    /// <summary>
    /// The noise layers decay at different speeds, from a 0.006 s crack to a 0.09 s mid-range body,
    /// so the shot darkens as it fades. Saturation, echo and reverb follow in that order: the echo
    /// repeats the saturated shot and the reverb spreads both.
    /// </summary>
    public static float[] GunShot(int seed)
    {
        var rng = new Rng((uint)(5000 + seed * 65537));
        var b = Dsp.Buffer(1.1f);
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(1200f, 0.6f, R), 1.4f, 0.0002f, 0.006f);
        Dsp.AddNoise(b, ref rng, Biquad.LowPass(rng.Range(1800f, 2600f), 0.8f, R), 1.2f, 0.0005f, 0.045f);
        Dsp.AddSweep(b, 180f, rng.Range(48f, 60f), 0.01f, 1.1f, 0.07f);
        Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(500f, 700f), 0.8f, R), 0.6f, 0.001f, 0.09f);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Dsp.SoftClip(b[i] * 2.2f);
        }
        // Street echo: a slap off the nearest wall, then the city's tail.
        var echo = (int)(rng.Range(0.07f, 0.11f) * R);
        // The echo reads from an untouched copy. Reading b itself would pick up samples that
        // already hold echo and turn one reflection into a train of them.
        var dry = (float[])b.Clone();
        var lp = new OnePole(2500f, R);
        // Starting at echo, roughly sample 3087 to 4851, keeps the index into dry at 0 or above.
        for (var i = echo; i < b.Length; i++)
        {
            b[i] += 0.3f * lp.Low(dry[i - echo]);
        }
        Reverb.Apply(b, 0.45f, 1.6f, 0.78f, 0.45f);
        return Finish(b, 0.97f);
    }

    /// <summary>
    /// Two clicks 0.028 s apart, the second lower and ringing slightly longer. The seed is a
    /// constant, so repeated calls use the same draws.
    /// </summary>
    public static float[] EmptyClick()
    {
        var rng = new Rng(6001);
        var b = Dsp.Buffer(0.15f);
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(3000f, 0.7f, R), 0.6f, 0.0001f, 0.0012f);
        Dsp.AddMode(b, 3200f, 0.35f, 0.004f);
        Dsp.AddMode(b, 5400f, 0.2f, 0.003f);
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(2200f, 0.7f, R), 0.35f, 0.0001f, 0.0015f, 0.028f);
        Dsp.AddMode(b, 2600f, 0.25f, 0.005f, 0.028f);
        Dsp.AddMode(b, 900f, 0.15f, 0.01f, 0.028f);
        return Finish(b, 0.6f);
    }

    public static float[] ShellDrop(int seed)
    {
        // An int times a uint is worked out as long, and in an unchecked context the cast keeps
        // the low 32 bits, which scatters neighbouring seeds widely: seed 1 gives 2654442761 and
        // seed 2 wraps to 1013911226.
        var rng = new Rng((uint)(7000 + seed * 2654435761u));
        var b = Dsp.Buffer(0.6f);
        float[] partials = [rng.Range(3900f, 4300f), rng.Range(6500f, 6900f), rng.Range(9000f, 9500f), rng.Range(2700f, 2900f)];
        var t = 0f;
        var interval = rng.Range(0.08f, 0.11f);
        var amp = 0.6f;
        // With a first gap of 0.1 s the bounces land at 0, 0.1, 0.162, 0.200 and 0.224 s, at
        // levels of about 0.6, 0.33, 0.18, 0.10 and 0.05. With the longest gap and decay the last
        // ring ends near 0.597 s, so the 0.6 s buffer just holds it; more bounces or longer decays
        // need more room.
        for (var bounce = 0; bounce < 5; bounce++)
        {
            for (var p = 0; p < partials.Length; p++)
            {
                // Fresh detuning, level and decay for each ring keep the bounces from being copies
                // of one another. Index 3 is the lowest partial and gets the larger weight.
                Dsp.AddMode(b, partials[p] * rng.Range(0.99f, 1.01f), amp * (p == 3 ? 0.5f : 0.35f) * rng.Range(0.6f, 1f), rng.Range(0.02f, 0.05f), t);
            }
            Dsp.AddNoise(b, ref rng, Biquad.HighPass(3000f, 0.7f, R), amp * 0.3f, 0.0001f, 0.002f, t);
            t += interval;
            interval *= 0.62f;
            amp *= 0.55f;
        }
        return Finish(b, 0.5f);
    }

    public static float[] GrenadeThrow()
    {
        // Whoosh has already trimmed and scaled this to a peak of 0.55, so it mixes at a known
        // level against the pin. At 0.45 s at most, plus the 0.08 s offset, it fits the 0.55 s
        // buffer.
        var whoosh = Whoosh(3, 0.4f, 300f, 1300f, 0.55f);
        var b = Dsp.Buffer(0.55f);
        Dsp.Add(b, whoosh, (int)(0.08f * R));
        // The pin coming out before the arm swings.
        Dsp.AddMode(b, 3600f, 0.25f, 0.05f);
        Dsp.AddMode(b, 5200f, 0.15f, 0.03f);
        var rng = new Rng(8001);
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(4000f, 0.7f, R), 0.3f, 0.0001f, 0.002f);
        return Finish(b, 0.65f);
    }

    public static float[] Explosion(int seed)
    {
        var rng = new Rng((uint)(9000 + seed * 40503));
        var b = Dsp.Buffer(3.2f);
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(800f, 0.6f, R), 1.2f, 0.0003f, 0.012f);
        Dsp.AddSweep(b, 110f, rng.Range(30f, 38f), 0.08f, 1.4f, 0.45f);
        // A rumble whose brightness dies away faster than its loudness.
        var lp = Biquad.LowPass(3000f, 0.7f, R);
        // A second low pass in series steepens the cut. The two carry separate running states, so
        // one filter object can't serve for both.
        var lp2 = Biquad.LowPass(3000f, 0.7f, R);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / R;
            if ((i & 31) == 0)
            {
                // The cutoff starts at 2950 Hz, is near 1180 Hz after 0.25 s and settles towards
                // 150 Hz, while the loudness decays over 0.55 s.
                var f = 150f + 2800f * MathF.Exp(-t / 0.25f);
                // The last argument is 0 for these low-passes, where Whoosh passes 2 to retune its
                // band-passes.
                lp.Tune(f, 0.7f, R, 0);
                lp2.Tune(f, 0.7f, R, 0);
            }
            b[i] += 1.6f * Dsp.Env(t, 0.004f, 0.55f) * lp2.Process(lp.Process(rng.Bipolar()));
        }
        // Debris falling back down.
        for (var d = 0; d < 40; d++)
        {
            var at = rng.Range(0.25f, 1.8f);
            // Later pieces are quieter: the exponential scales a grain at 0.25 s by about 0.76 and
            // one at 1.8 s by about 0.14.
            Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(1500f, 5000f), 3f, R), rng.Range(0.05f, 0.18f) * MathF.Exp(-at / 0.9f), 0.0002f, 0.006f, at);
        }
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Dsp.SoftClip(b[i] * 1.6f);
        }
        Reverb.Apply(b, 0.4f, 1.8f, 0.8f, 0.5f);
        return Finish(b, 0.98f);
    }

    /// <summary>
    /// One seamless second of a four-cylinder engine near idle (about 900 rpm): combustion pulses at 30 Hz with a little
    /// cycle-to-cycle wobble. Everything in it repeats a whole number of times per loop, so the end runs into the start;
    /// the game raises the pitch with speed.
    /// </summary>
    public static float[] EngineLoop()
    {
        // At 2 s the loop holds 88200 samples and 60 firings, exactly 1470 samples apart. length
        // times firing has to stay whole, or the pulse spacing breaks at the seam and the intake
        // modulation no longer closes.
        const float length = 2f;
        const float firing = 30f;
        var frames = (int)(length * R);
        var b = new float[frames];
        var rng = new Rng(10001);
        var pulses = (int)(length * firing);
        // A pulse lasts 0.06 s but firings come 0.033 s apart, so neighbouring pulses overlap and
        // are summed.
        var pulseLength = (int)(0.06f * R);
        for (var k = 0; k < pulses; k++)
        {
            var start = (int)(k * R / firing);
            var amp = 0.75f + 0.25f * rng.Bipolar() * 0.6f;
            var tone = rng.Range(0.95f, 1.05f);
            // Each firing: the exhaust's low resonances plus a burst of rasp in the mid range, which is what small
            // speakers actually reproduce of an engine.
            var rasp = Biquad.BandPass(rng.Range(900f, 1300f), 1.3f, R);
            for (var i = 0; i < pulseLength; i++)
            {
                var t = (float)i / R;
                var v = MathF.Exp(-t / 0.012f) * (MathF.Sin(2f * MathF.PI * 95f * tone * t) + 0.5f * MathF.Sin(2f * MathF.PI * 190f * tone * t + 0.7f)
                    + 0.25f * MathF.Sin(2f * MathF.PI * 310f * tone * t + 1.3f))
                    + 1.6f * MathF.Exp(-t / 0.006f) * rasp.Process(rng.Bipolar());
                // A pulse that runs past the end wraps to the start: the last one begins at sample
                // 86730, and its final 1176 or so samples land at the front, where they would
                // sound on the next time round.
                b[(start + i) % frames] += amp * v;
            }
        }
        // Run the filters round the loop twice over the same (looped) input, so the state they end with is the state
        // the start was made with and the seam is as smooth as any other sample.
        var lp = Biquad.LowPass(2200f, 0.7f, R);
        var hp = new OnePole(35f, R);
        var intakeFilter = Biquad.BandPass(1400f, 1.2f, R);
        // The noise is stored, not drawn inside the loop, so both passes get the same input. Fresh
        // draws would leave the filters in a state that doesn't match the start.
        var noise = NoiseTable(frames, 10002);
        var output = new float[frames];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                var phase = (float)i / frames;
                // 30 Hz over 2 s makes 60 whole cycles, so the intake level, which swings between
                // 0.02 and 0.08, meets itself at the seam.
                var intake = intakeFilter.Process(noise[i]) * (0.05f + 0.03f * MathF.Sin(2f * MathF.PI * firing * length * phase));
                var y = hp.High(lp.Process(b[i])) + intake;
                if (pass == 1)
                {
                    output[i] = Dsp.SoftClip(y * 1.4f);
                }
            }
        }
        // One scale factor for the whole buffer leaves the join intact, whereas the fades in
        // Finish would put a dip in each repeat.
        Dsp.Normalize(output, 0.8f);
        return output;
    }

    public static float[] Horn()
    {
        var b = Dsp.Buffer(0.75f);
        var bp = Biquad.BandPass(2200f, 1.5f, R);
        var lp = Biquad.LowPass(3500f, 0.7f, R);
        float[] tones = [415f, 519f];
        var phases = new float[tones.Length];
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / R;
            // Rises over 0.015 s, holds until 0.62 s, then falls with a 0.03 s time constant,
            // which leaves about 1 percent at the end of the buffer.
            var env = MathF.Min(1f, t / 0.015f) * (t > 0.62f ? MathF.Exp(-(t - 0.62f) / 0.03f) : 1f);
            var x = 0f;
            for (var k = 0; k < tones.Length; k++)
            {
                phases[k] += tones[k] / R;
                // Phase counts cycles and is kept between 0 and 1, so float precision doesn't
                // degrade as the note goes on.
                phases[k] -= MathF.Floor(phases[k]);
                // A buzzy diaphragm: a square with softened edges.
                x += MathF.Tanh(6f * MathF.Sin(2f * MathF.PI * phases[k]));
            }
            // The 2200 Hz band is added to the raw tone ahead of the low pass. The envelope is
            // applied last, so the filters can't smear the attack or the cutoff.
            b[i] = env * lp.Process(0.6f * x + 1.2f * bp.Process(x));
        }
        return Finish(b, 0.8f);
    }

    /// <summary>Squealing rubber: resonant bands of noise with a wavering tone, seamless over its loop.</summary>
    public static float[] TyreSkid()
    {
        const float length = 1.5f;
        var frames = (int)(length * R);
        var output = new float[frames];
        var noise = NoiseTable(frames, 11001);
        var bp1 = Biquad.BandPass(1150f, 8f, R);
        var bp2 = Biquad.BandPass(2350f, 6f, R);
        var hp = Biquad.HighPass(600f, 0.7f, R);
        var phase = 0f;
        // The first pass only settles the filters on the looped noise; the second is stored. phase
        // isn't reset in between, because it ends a pass where it began.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                var p = (float)i / frames;
                // Modulations with whole cycles per loop keep the seam invisible.
                var wobble = 0.5f + 0.3f * MathF.Sin(2f * MathF.PI * 3f * p) + 0.2f * MathF.Sin(2f * MathF.PI * 7f * p + 1f);
                // A centre of 1180 Hz over 1.5 s makes 1770 whole cycles, and the five-cycle
                // vibrato averages out over the loop, so phase returns to its start. A new length
                // or centre pitch has to keep that product whole, or the tone jumps at the seam.
                var f = 1180f + 60f * MathF.Sin(2f * MathF.PI * 5f * p);
                phase += f / R;
                phase -= MathF.Floor(phase);
                var n = noise[i];
                var y = 2.5f * bp1.Process(n) * wobble + 1.5f * bp2.Process(n) + 0.25f * hp.Process(n)
                    + 0.18f * wobble * MathF.Sin(2f * MathF.PI * phase);
                if (pass == 1)
                {
                    output[i] = y;
                }
            }
        }
        Dsp.Normalize(output, 0.7f);
        return output;
    }

    /// <summary>
    /// strength scales duration, thump, panel modes and grains together. Strength 0 gives three
    /// modes and no grains, 1 gives seven modes and 14 grains, and 2 gives eleven modes, 28 grains
    /// and the glass.
    /// </summary>
    public static float[] Impact(int strength)
    {
        var rng = new Rng((uint)(12000 + strength * 977));
        var length = 0.35f + strength * 0.35f;
        var b = Dsp.Buffer(length + 0.4f);
        var gain = 0.5f + strength * 0.2f;
        Dsp.AddSweep(b, 140f, 55f - strength * 5f, 0.02f, 0.9f, 0.05f + strength * 0.04f);
        Dsp.AddNoise(b, ref rng, Biquad.LowPass(1500f + strength * 800f, 0.7f, R), 0.8f, 0.0005f, 0.03f + strength * 0.05f);
        // Sheet metal: bent panels ring at scattered pitches, more of them the harder the hit.
        var modes = 3 + strength * 4;
        for (var m = 0; m < modes; m++)
        {
            Dsp.AddMode(b, rng.Range(300f, 3800f), rng.Range(0.05f, 0.16f), rng.Range(0.03f, 0.12f + strength * 0.05f), rng.Range(0f, 0.02f * strength));
        }
        // Crunch: a scatter of grains as the body gives.
        for (var g = 0; g < strength * 14; g++)
        {
            Dsp.AddNoise(b, ref rng, Biquad.BandPass(rng.Range(800f, 4000f), 2f, R), rng.Range(0.1f, 0.3f), 0.0003f, 0.005f, rng.Range(0f, 0.08f + 0.1f * strength));
        }
        if (strength >= 2)
        {
            // Glass giving way on the heaviest hits.
            for (var g = 0; g < 25; g++)
            {
                // Glass may start up to 0.5 s in, while the crunch at strength 2 has its last
                // start by 0.28 s, so shards go on falling after the body has given.
                var at = rng.Range(0.05f, 0.5f);
                Dsp.AddMode(b, rng.Range(3000f, 7500f), rng.Range(0.03f, 0.1f), rng.Range(0.01f, 0.04f), at);
            }
        }
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Dsp.SoftClip(b[i] * (1.4f + strength * 0.3f));
        }
        Reverb.Apply(b, 0.2f, 1f, 0.65f, 0.45f);
        return Finish(b, gain + 0.25f);
    }

    public static float[] Door()
    {
        var rng = new Rng(13001);
        var b = Dsp.Buffer(0.6f);
        // Latch first, then the panel lands in the frame a moment later.
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(2500f, 0.7f, R), 0.5f, 0.0001f, 0.002f);
        Dsp.AddMode(b, 2900f, 0.2f, 0.008f);
        // The thump and its noise wait 0.012 s and the two panel modes 0.015 s, so these delays
        // have to move together to be heard as one slam.
        Dsp.AddSweep(b, 120f, 62f, 0.03f, 1f, 0.08f, 0.012f);
        Dsp.AddNoise(b, ref rng, Biquad.LowPass(900f, 0.7f, R), 0.8f, 0.001f, 0.05f, 0.012f);
        Dsp.AddMode(b, 410f, 0.12f, 0.06f, 0.015f);
        Dsp.AddMode(b, 1230f, 0.06f, 0.04f, 0.015f);
        Reverb.Apply(b, 0.12f, 0.5f, 0.5f, 0.4f);
        return Finish(b, 0.85f);
    }

    public static float[] UiClick()
    {
        var b = Dsp.Buffer(0.08f);
        Dsp.AddMode(b, 1750f, 0.5f, 0.007f);
        Dsp.AddMode(b, 3500f, 0.2f, 0.003f);
        Dsp.AddMode(b, 880f, 0.15f, 0.01f);
        // The fade-in is half the default, 22 samples instead of 44, to keep more of the attack of
        // such a short click.
        return Finish(b, 0.5f, fadeIn: 0.0005f);
    }

    /// <summary>A bell-like note: frequency modulation with a decaying index, the classic struck-metal tone.</summary>
    public static void AddBell(float[] into, float frequency, float amplitude, float tau, float start, float ratio = 3.5f, float index = 2.5f)
    {
        // Stops after six time constants, when about 0.25 percent is left, or at the end of into.
        // A start past the end gives a negative count and adds nothing; start must not be
        // negative, since begin is used as an index.
        var begin = (int)(start * R);
        var count = Math.Min(into.Length - begin, (int)(tau * 6f * R));
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / R;
            // The modulation fades 2.5 times faster than the loudness, so the strike is rich in
            // overtones and the tail nears a plain sine. The default index of 2.5 is down to about
            // 0.92 after 0.4 tau.
            var mod = index * MathF.Exp(-t / (tau * 0.4f)) * MathF.Sin(2f * MathF.PI * frequency * ratio * t);
            var attack = MathF.Min(1f, t / 0.002f);
            into[begin + i] += amplitude * attack * MathF.Exp(-t / tau) * MathF.Sin(2f * MathF.PI * frequency * t + mod);
        }
    }

    public static float[] Purchase(int seed)
    {
        var rng = new Rng((uint)(14000 + seed));
        var b = Dsp.Buffer(1.3f);
        // Seed 0 selects the till. Other seeds share one chime, since that branch draws nothing
        // from rng.
        if (seed == 0)
        {
            // The drawer's clack, then the bell, then coins settling.
            Dsp.AddNoise(b, ref rng, Biquad.BandPass(1800f, 1f, R), 0.5f, 0.0002f, 0.012f);
            Dsp.AddMode(b, 620f, 0.2f, 0.03f);
            AddBell(b, 2093f, 0.45f, 0.45f, 0.06f, 2.76f, 1.2f);
            AddBell(b, 2637f, 0.3f, 0.4f, 0.06f, 2.76f, 1.2f);
            for (var c = 0; c < 8; c++)
            {
                AddBell(b, rng.Range(3500f, 6000f), rng.Range(0.05f, 0.12f), 0.06f, rng.Range(0.15f, 0.5f), 1.41f, 1.5f);
            }
        }
        else
        {
            // A bright rising chime.
            AddBell(b, 1318.5f, 0.4f, 0.35f, 0f, 1f, 0.8f);
            AddBell(b, 1975.5f, 0.4f, 0.45f, 0.09f, 1f, 0.8f);
            AddBell(b, 2637f, 0.3f, 0.55f, 0.18f, 1f, 0.8f);
        }
        Reverb.Apply(b, 0.2f, 0.9f, 0.6f, 0.3f);
        return Finish(b, 0.7f);
    }

    public static float[] MoneyPickup(int seed)
    {
        var rng = new Rng((uint)(15000 + seed * 31));
        var b = Dsp.Buffer(0.7f);
        float[][] intervals = [[1567.98f, 2093f], [1760f, 2349.3f], [1396.9f, 1864.7f, 2793.8f]];
        // The seed wraps over the three note sets: seed 4 picks index 1, 1760 then 2349.3 Hz. It
        // must not be negative, because the remainder could then be a negative index.
        var notes = intervals[seed % intervals.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            AddBell(b, notes[n], 0.4f, 0.22f, n * 0.065f, 2f, 0.9f);
            // A quiet partner just off the octave, 3537.6 Hz instead of 3520 for the 1760 Hz note,
            // fades in about half the time and adds shimmer to the strike.
            AddBell(b, notes[n] * 2.01f, 0.08f, 0.12f, n * 0.065f, 1f, 0.3f);
        }
        Dsp.AddNoise(b, ref rng, Biquad.HighPass(5000f, 0.7f, R), 0.08f, 0.0002f, 0.004f);
        Reverb.Apply(b, 0.18f, 0.8f, 0.55f, 0.3f);
        return Finish(b, 0.6f);
    }

    public static float[] AmmoPickup()
    {
        var rng = new Rng(16001);
        var b = Dsp.Buffer(0.5f);
        // A box of rounds picked up: two metallic clacks and the rattle of the rounds.
        for (var k = 0; k < 2; k++)
        {
            var at = k * 0.09f;
            Dsp.AddNoise(b, ref rng, Biquad.HighPass(2000f, 0.7f, R), 0.5f, 0.0001f, 0.003f, at);
            Dsp.AddMode(b, k == 0 ? 2450f : 1980f, 0.22f, 0.02f, at);
            Dsp.AddMode(b, k == 0 ? 4100f : 3650f, 0.12f, 0.012f, at);
            Dsp.AddSweep(b, 220f, 120f, 0.01f, 0.35f, 0.03f, at);
        }
        // The rattle starts no earlier than 0.1 s, just after the second clack at 0.09 s.
        for (var r = 0; r < 12; r++)
        {
            Dsp.AddMode(b, rng.Range(3000f, 6500f), rng.Range(0.03f, 0.08f), 0.01f, rng.Range(0.1f, 0.3f));
        }
        Reverb.Apply(b, 0.1f, 0.5f, 0.5f, 0.4f);
        return Finish(b, 0.6f);
    }

    /// <summary>
    /// Fixes a stretch of noise in advance so that a two-pass loop can read identical input both
    /// times; equal arguments give an equal table.
    /// </summary>
    private static float[] NoiseTable(int frames, uint seed)
    {
        var rng = new Rng(seed);
        var table = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            table[i] = rng.Bipolar();
        }
        return table;
    }

    /// <summary>
    /// Closes the one-shots. Trimming comes first so that the fade-out lands on the end that is
    /// kept, and scaling comes before the fades, so a peak inside a fade ends below the requested
    /// value. TrimTail may hand back the same array, which is then changed in place, so callers
    /// must use the returned array and not b.
    /// </summary>
    private static float[] Finish(float[] b, float peak, float fadeIn = 0.001f)
    {
        // The threshold of 0.0005 is compared with the unscaled samples. About 10 ms is kept after
        // the last louder one, which matches the fade-out, so that fade mostly covers
        // near-silence.
        var trimmed = Dsp.TrimTail(b);
        Dsp.Normalize(trimmed, peak);
        Dsp.Fade(trimmed, fadeIn, 0.01f);
        return trimmed;
    }
}
