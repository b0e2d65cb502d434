namespace Vellmoor.Engine.Audio;

/// <summary>Samples read from a file: interleaved floats in [−1, 1].</summary>
public readonly record struct DecodedAudio(float[] Samples, int Channels, int Frequency);
