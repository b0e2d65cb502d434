/*
 * Synthesises the pitched and percussive voices of the music. A renderer gets a new buffer from
 * Note and fills it sample by sample, keeping phases, filters and generators in locals, so notes
 * share no state. EPiano, Pad, Bass, Pluck and Lead add a fixed release to the requested length
 * and start fading once t passes seconds. Saw and PolyBlep supply the oscillators of Pad, Bass and
 * Lead, while drums have fixed lengths and fade by their own decays. Voices made with noise take a
 * seed, and an equal seed repeats the same draws.
 */
namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// Note renderers for the music: each returns one mono note (with its release tail) at the music's sample rate.
/// Velocity is 0..1.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Differs from Dsp.Rate, which is 44100. Buffers and filters here are built for this rate, so
    /// a Dsp helper with a default rate would need this one passed in.
    /// </summary>
    public const int Rate = 32000;

    /// <summary>
    /// Correction that rounds off the saw's jump within one sample step either side of the wrap,
    /// which reduces aliasing. t is the phase and dt the step per sample. With dt = 0.01, a phase
    /// of 0.005 gives -0.25 and 0.995 gives 0.25; away from the wrap it is 0.
    /// </summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited sawtooth step; <paramref name="phase"/> in [0, 1).</summary>
    private static float Saw(ref float phase, float increment)
    {
        // One subtraction is enough to wrap as long as increment stays below 1, that is, the
        // frequency stays below Rate.
        phase += increment;
        if (phase >= 1f)
        {
            phase -= 1f;
        }
        // The plain ramp jumps from 1 to -1 at the wrap. Subtracting the correction brings both
        // sides to 0 there, so the step is spread over two samples.
        return 2f * phase - 1f - PolyBlep(phase, increment);
    }

    /// <summary>
    /// The minimum of one sample means a zero or negative length still yields a usable array.
    /// </summary>
    private static float[] Note(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>An electric piano: a sine carrier with a fading modulator at the same frequency, which gives the bark of a struck tine.</summary>
    public static float[] EPiano(float frequency, float seconds, float velocity)
    {
        var tail = 0.9f;
        var b = Note(seconds + tail);
        var w = 2f * MathF.PI * frequency / Rate;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            // Harder notes are brighter as well as louder: the index starts at 2.05 for velocity 1
            // and 1.25 for 0.5, then sinks to 0.15, leaving a nearly pure sine.
            var index = (0.3f + 1.6f * velocity) * MathF.Exp(-t / 0.35f) + 0.15f;
            var mod = index * MathF.Sin(w * i);
            var tine = 0.12f * velocity * MathF.Exp(-t / 0.05f) * MathF.Sin(w * 7f * i);
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 1.6f);
            // The release multiplies the running decay, so the level doesn't jump at note-off.
            // Over the 0.9 s tail it falls to about 0.06 percent.
            if (t > seconds)
            {
                env *= MathF.Exp(-(t - seconds) / 0.12f);
            }
            b[i] = velocity * env * (MathF.Sin(w * i + mod) + tine);
        }
        return b;
    }

    /// <summary>A soft string-like pad: three detuned saws through a gentle low pass, slow in and slow out.</summary>
    public static float[] Pad(float frequency, float seconds, float velocity, float brightness, uint seed)
    {
        var release = 0.9f;
        var b = Note(seconds + release);
        var rng = new Rng(seed);
        // Random starting phases keep the three saws from beginning in step, and the seed makes
        // the result repeatable.
        float[] phases = [rng.Next(), rng.Next(), rng.Next()];
        // At 440 Hz these give about 438.2, 440 and 442 Hz, and the slow beating between them
        // makes the pad sound wide.
        float[] detune = [0.996f, 1f, 1.0045f];
        var lp1 = new OnePole(400f + 1800f * brightness, Rate);
        var lp2 = new OnePole(400f + 1800f * brightness, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var x = 0f;
            for (var k = 0; k < 3; k++)
            {
                x += Saw(ref phases[k], frequency * detune[k] / Rate);
            }
            // The rise takes 0.45 s whatever the note length, so a 0.2 s note is released at about
            // 0.44 of full level.
            var env = MathF.Min(1f, t / 0.45f);
            if (t > seconds)
            {
                env *= MathF.Exp(-(t - seconds) / 0.3f);
            }
            b[i] = velocity * env * lp2.Low(lp1.Low(x)) * 0.4f;
        }
        return b;
    }

    /// <summary>A synth bass: saw and sub sine through a low pass that opens on each note and closes quickly.</summary>
    public static float[] Bass(float frequency, float seconds, float velocity, float brightness)
    {
        var release = 0.08f;
        var b = Note(seconds + release);
        var phase = 0f;
        var filter = Biquad.LowPass(400f, 1.1f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            if ((i & 15) == 0)
            {
                // The cutoff follows the note and snaps shut: at 100 Hz and brightness 0.5 it
                // opens at 1070 Hz, is near 564 Hz after 0.09 s and settles at 270 Hz. Retuning
                // happens once per 16 samples.
                filter.Tune(120f + frequency * 1.5f + brightness * 1600f * MathF.Exp(-t / 0.09f), 1.1f, Rate, 0);
            }
            var saw = Saw(ref phase, frequency / Rate);
            // Uses the phase the saw has just advanced, so the sine stays locked to it and the two
            // can't drift into cancelling.
            var sub = MathF.Sin(2f * MathF.PI * phase);
            var env = MathF.Min(1f, t / 0.004f);
            if (t > seconds)
            {
                // A straight ramp that reaches 0 as the 0.08 s release ends; Max stops rounding
                // from taking it below.
                env *= MathF.Max(0f, 1f - (t - seconds) / release);
            }
            b[i] = velocity * env * (0.6f * filter.Process(saw) + 0.55f * sub);
        }
        return b;
    }

    /// <summary>A plucked string (a delay line fed a burst of noise, averaged as it goes round).</summary>
    public static float[] Pluck(float frequency, float seconds, float velocity, float brightness, uint seed)
    {
        var b = Note(seconds + 0.4f);
        // One trip round the line is one period, rounded to whole samples: 440 Hz gives 73. The
        // minimum of 2 keeps very high notes from collapsing the line.
        var length = Math.Max(2, (int)MathF.Round(Rate / frequency));
        var line = new float[length];
        var rng = new Rng(seed);
        var lp = new OnePole(1500f + 6000f * brightness, Rate);
        for (var i = 0; i < length; i++)
        {
            line[i] = lp.Low(rng.Bipolar());
        }
        var index = 0;
        // Loss per trip, from 0.992 at brightness 0 to 0.996 at 1, so brighter strings also ring
        // longer.
        var decay = 0.996f - (1f - brightness) * 0.004f;
        var previous = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var current = line[index];
            // Averaging with the neighbour wears away high frequencies first on each trip, as on a
            // real string. previous has to take the raw value, not the averaged one, or the
            // smoothing would pile up along the line.
            var averaged = decay * 0.5f * (current + previous);
            previous = current;
            line[index] = averaged;
            index = index + 1 == length ? 0 : index + 1;
            var env = t > seconds ? MathF.Exp(-(t - seconds) / 0.08f) : 1f;
            b[i] = velocity * env * current;
        }
        return b;
    }

    /// <summary>A singing lead: saw and a little square, vibrato after the attack.</summary>
    public static float[] Lead(float frequency, float seconds, float velocity)
    {
        var release = 0.15f;
        var b = Note(seconds + release);
        var phase = 0f;
        var phase2 = 0.5f;
        var filter = Biquad.LowPass(2600f, 0.8f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            // Vibrato waits 0.18 s, then grows over a third of a second to 0.6 percent either way
            // at 5.2 Hz.
            var vibrato = 1f + MathF.Min(1f, MathF.Max(0f, t - 0.18f) * 3f) * 0.006f * MathF.Sin(2f * MathF.PI * 5.2f * t);
            var f = frequency * vibrato;
            // Both oscillators are saws. The second starts half a cycle away and runs 0.3 percent
            // sharp, which beats about 1.3 times a second at 440 Hz.
            var x = Saw(ref phase, f / Rate) * 0.7f + Saw(ref phase2, f * 1.003f / Rate) * 0.5f;
            var env = MathF.Min(1f, t / 0.02f) * (0.8f + 0.2f * MathF.Exp(-t / 0.2f));
            if (t > seconds)
            {
                env *= MathF.Exp(-(t - seconds) / 0.05f);
            }
            b[i] = velocity * env * filter.Process(x) * 0.6f;
        }
        return b;
    }

    public static float[] Kick(float velocity, float punch = 1f)
    {
        var b = Note(0.5f);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var f = 48f + 110f * punch * MathF.Exp(-t / 0.035f);
            // Phase is accumulated because the pitch falls, from 158 to 48 Hz at punch 1;
            // multiplying the current frequency by t would bend the sweep.
            phase += 2f * MathF.PI * f / Rate;
            var click = MathF.Exp(-t / 0.002f) * 0.4f * punch;
            b[i] = velocity * (MathF.Sin(phase) * MathF.Exp(-t / 0.22f) + click * MathF.Sin(phase * 5f));
            // Velocity is already in the sample here, so harder kicks saturate more. Snare applies
            // it after its tanh, which keeps the tone the same at any velocity.
            b[i] = MathF.Tanh(b[i] * 1.5f);
        }
        return b;
    }

    public static float[] Snare(float velocity, uint seed, float tone = 1f)
    {
        var b = Note(0.45f);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(2200f, 0.6f, Rate);
        var hp = Biquad.HighPass(900f, 0.7f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var body = MathF.Sin(2f * MathF.PI * 185f * t) * MathF.Exp(-t / 0.06f) * 0.6f * tone
                + MathF.Sin(2f * MathF.PI * 330f * t) * MathF.Exp(-t / 0.04f) * 0.3f * tone;
            var n = rng.Bipolar();
            var rattle = (bp.Process(n) * 1.2f + hp.Process(n) * 0.5f) * MathF.Exp(-t / 0.11f);
            b[i] = velocity * MathF.Tanh((body + rattle) * 1.4f);
        }
        return b;
    }

    public static float[] Clap(float velocity, uint seed)
    {
        var b = Note(0.4f);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(1300f, 1.2f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            // Several hands a few milliseconds apart, then the room.
            var burst = 0f;
            for (var k = 0; k < 3; k++)
            {
                var bt = t - k * 0.011f;
                // The check holds back bursts that haven't begun, whose exponential would
                // otherwise exceed 1. They start at 0, 11 and 22 ms.
                burst += bt >= 0f ? MathF.Exp(-bt / 0.006f) : 0f;
            }
            // The room tail enters at 0.022 s, together with the third burst.
            var env = burst * 0.7f + (t > 0.022f ? MathF.Exp(-(t - 0.022f) / 0.09f) : 0f);
            b[i] = velocity * bp.Process(rng.Bipolar()) * env * 2.2f;
        }
        return b;
    }

    public static float[] Hat(float velocity, bool open, uint seed)
    {
        var b = Note(open ? 0.45f : 0.09f);
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(7000f, 0.8f, Rate);
        var bp = Biquad.BandPass(10000f, 1.5f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var n = rng.Bipolar();
            var env = MathF.Exp(-t / (open ? 0.14f : 0.022f));
            b[i] = velocity * env * (hp.Process(n) * 0.6f + bp.Process(n) * 0.6f);
        }
        return b;
    }

    public static float[] Shaker(float velocity, uint seed)
    {
        var b = Note(0.12f);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(5500f, 1.2f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            // The 15 ms rise overlaps the decay, so the level tops out near 0.61, giving a soft
            // swish instead of a tick.
            var env = MathF.Min(1f, t / 0.015f) * MathF.Exp(-t / 0.03f);
            b[i] = velocity * env * bp.Process(rng.Bipolar()) * 1.5f;
        }
        return b;
    }

    public static float[] Tom(float frequency, float velocity)
    {
        var b = Note(0.6f);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            // Starts at 1.5 times the given pitch and settles onto it, about 1.18 times after 0.03
            // s.
            var f = frequency * (1f + 0.5f * MathF.Exp(-t / 0.03f));
            phase += 2f * MathF.PI * f / Rate;
            b[i] = velocity * MathF.Sin(phase) * MathF.Exp(-t / 0.2f);
        }
        return b;
    }

    public static float[] Crash(float velocity, uint seed)
    {
        var b = Note(2.2f);
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(4500f, 0.7f, Rate);
        var bp = Biquad.BandPass(7500f, 0.8f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var n = rng.Bipolar();
            // The 2 ms ramp softens the onset of the noise.
            b[i] = velocity * MathF.Exp(-t / 0.7f) * (hp.Process(n) * 0.5f + bp.Process(n) * 0.4f) * MathF.Min(1f, t / 0.002f);
        }
        return b;
    }

    /// <summary>Dust on a record: sparse clicks over a faint hiss, for the quiet menu track.</summary>
    public static float[] Crackle(float seconds, uint seed)
    {
        var b = Note(seconds);
        var rng = new Rng(seed);
        var hiss = Biquad.BandPass(3000f, 0.5f, Rate);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = hiss.Process(rng.Bipolar()) * 0.02f;
            // With Next uniform over 0 to 1, this makes about 19 clicks a second at 32000 samples.
            // Clicks are added after the filter, so they stay sharp, and a click takes an extra
            // draw that shifts the noise after it.
            if (rng.Next() < 0.0006f)
            {
                b[i] += rng.Bipolar() * 0.25f;
            }
        }
        return b;
    }
}
