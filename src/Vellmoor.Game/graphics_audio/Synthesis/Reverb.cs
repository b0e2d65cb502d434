namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>
/// A small comb-and-allpass reverb: enough space to put a gunshot in a street or a pad in a room. One instance is
/// one channel; stereo uses two with different delay lengths so the sides decorrelate.
/// </summary>
internal sealed class Reverb
{
    private readonly float[][] combs;
    private readonly int[] combIndex;
    private readonly float[] combLow;
    private readonly float[][] allpasses;
    private readonly int[] allpassIndex;
    private readonly float feedback;
    private readonly float damping;

    public Reverb(int rate, float size, float feedback, float damping, int spread = 0)
    {
        float[] combMs = [29.7f, 37.1f, 41.1f, 43.7f, 47.9f, 53.3f];
        float[] allpassMs = [5.0f, 1.7f];
        combs = combMs.Select(ms => new float[Math.Max(1, (int)(ms * size * rate / 1000f) + spread)]).ToArray();
        combIndex = new int[combs.Length];
        combLow = new float[combs.Length];
        allpasses = allpassMs.Select(ms => new float[Math.Max(1, (int)(ms * rate / 1000f) + spread / 3)]).ToArray();
        allpassIndex = new int[allpasses.Length];
        this.feedback = feedback;
        this.damping = damping;
    }

    public float Process(float x)
    {
        var sum = 0f;
        for (var c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            var i = combIndex[c];
            var y = line[i];
            combLow[c] = y * (1f - damping) + combLow[c] * damping;
            line[i] = x + combLow[c] * feedback;
            combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            sum += y;
        }
        var output = sum / combs.Length;
        for (var a = 0; a < allpasses.Length; a++)
        {
            var line = allpasses[a];
            var i = allpassIndex[a];
            var delayed = line[i];
            var input = output + delayed * 0.5f;
            line[i] = input;
            output = delayed - input * 0.5f;
            allpassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }
        return output;
    }

    /// <summary>Adds the reverb of a mono buffer into it (wet share <paramref name="wet"/>).</summary>
    public static void Apply(float[] buffer, float wet, float size, float feedback, float damping, int rate = Dsp.Rate)
    {
        var reverb = new Reverb(rate, size, feedback, damping);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += wet * reverb.Process(buffer[i]);
        }
    }
}
