namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>Buffer helpers shared by the sound and music generators.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds, int rate = Rate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>Attack (linear) then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Env(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>A smooth hump from 0 to 1 and back over [0, length].</summary>
    public static float Hump(float t, float length)
    {
        if (t <= 0f || t >= length)
        {
            return 0f;
        }
        var s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }

    public static float SoftClip(float x) => MathF.Tanh(x);

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static void Fade(float[] buffer, float inSeconds, float outSeconds, int rate = Rate, int channels = 1)
    {
        var frames = buffer.Length / channels;
        var fin = Math.Min(frames, (int)(inSeconds * rate));
        var fout = Math.Min(frames, (int)(outSeconds * rate));
        for (var f = 0; f < fin; f++)
        {
            var g = (float)f / fin;
            for (var c = 0; c < channels; c++)
            {
                buffer[f * channels + c] *= g;
            }
        }
        for (var f = 0; f < fout; f++)
        {
            var g = (float)f / fout;
            var frame = frames - 1 - f;
            for (var c = 0; c < channels; c++)
            {
                buffer[frame * channels + c] *= g;
            }
        }
    }

    /// <summary>Trims trailing near-silence (keeping a short tail) so clip lengths are what is heard.</summary>
    public static float[] TrimTail(float[] buffer, float threshold = 0.0005f, int rate = Rate)
    {
        var last = buffer.Length - 1;
        while (last > 0 && MathF.Abs(buffer[last]) < threshold)
        {
            last--;
        }
        var keep = Math.Min(buffer.Length, last + rate / 100);
        return keep == buffer.Length ? buffer : buffer[..keep];
    }

    public static void Add(float[] into, float[] what, int offset, float gain = 1f)
    {
        for (var i = 0; i < what.Length; i++)
        {
            var j = offset + i;
            if (j >= 0 && j < into.Length)
            {
                into[j] += what[i] * gain;
            }
        }
    }

    /// <summary>A damped sine: the ring of a struck object.</summary>
    public static void AddMode(float[] into, float frequency, float amplitude, float tau, float start = 0f, int rate = Rate)
    {
        var begin = (int)(start * rate);
        var count = Math.Min(into.Length - begin, (int)(tau * 7f * rate));
        var w = 2f * MathF.PI * frequency / rate;
        for (var i = 0; i < count; i++)
        {
            into[begin + i] += amplitude * MathF.Sin(w * i) * MathF.Exp(-i / (tau * rate));
        }
    }

    /// <summary>A sine whose frequency glides exponentially from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static void AddSweep(float[] into, float from, float to, float glideTau, float amplitude, float ampTau, float start = 0f, int rate = Rate)
    {
        var begin = (int)(start * rate);
        var count = Math.Min(into.Length - begin, (int)(ampTau * 7f * rate));
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var f = to + (from - to) * MathF.Exp(-t / glideTau);
            phase += 2f * MathF.PI * f / rate;
            var attack = MathF.Min(1f, i / (0.0015f * rate));
            into[begin + i] += amplitude * attack * MathF.Sin(phase) * MathF.Exp(-t / ampTau);
        }
    }

    /// <summary>A burst of filtered noise with an attack and exponential decay.</summary>
    public static void AddNoise(float[] into, ref Rng rng, Biquad filter, float amplitude, float attack, float tau, float start = 0f, int rate = Rate)
    {
        var begin = (int)(start * rate);
        var count = Math.Min(into.Length - begin, (int)((attack + tau * 7f) * rate));
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            into[begin + i] += amplitude * Env(t, attack, tau) * filter.Process(rng.Bipolar());
        }
    }
}
