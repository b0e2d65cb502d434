namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>A gentle 6 dB/octave low pass; high pass is the input minus it.</summary>
internal struct OnePole(float frequency, int rate)
{
    private float a = 1f - MathF.Exp(-2f * MathF.PI * frequency / rate);
    private float y;

    public void Tune(float frequency, int rate) => a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(frequency, 1f, rate * 0.45f) / rate);

    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}
