using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;

namespace Vellmoor.Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved float samples in [−1, 1]. Made from samples (synthesised sounds) or loaded from
/// a WAV or OGG file. Immutable once made, so it may be built on a worker thread and handed to the main thread.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency, bool streamed)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
        Streamed = streamed;
    }

    /// <summary>Unique per clip in this process; devices key their copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>
    /// Played through a stream fed a piece at a time rather than copied whole into the device: music and other long
    /// sounds, and loops that must join without a gap.
    /// </summary>
    public bool Streamed { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>
    /// Makes a clip from interleaved samples (copied). Values outside [−1, 1] are clamped and non-finite values become
    /// silence, so a faulty generator cannot make the device clip or blow up.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency, bool streamed = false)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be 1000..192000 Hz.");
        }
        var frames = samples.Length / channels;
        var copy = new float[frames * channels];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, frequency, streamed);
    }

    /// <summary>The largest WAV file read, in bytes: several minutes of stereo sound.</summary>
    public const long MaxWavBytes = 256L << 20;

    /// <summary>
    /// Loads a WAV (read here) or another format the device can decode (OGG through the platform). Returns null and
    /// logs an error when the file is missing or cannot be read.
    /// </summary>
    public static AudioClip? Load(string path, IAudioDevice? device = null, bool streamed = false)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Audio clip '{path}' not found");
            return null;
        }
        DecodedAudio? decoded = null;
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                decoded = WavCodec.Read(RegularFile.ReadAllBytes(path, MaxWavBytes));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Audio clip '{path}' cannot be read: {exception.Message}");
                return null;
            }
        }
        decoded ??= device?.Decode(path);
        if (decoded is null)
        {
            Log.Error($"Audio clip '{path}' could not be decoded");
            return null;
        }
        var d = decoded.Value;
        return Create(Path.GetFileNameWithoutExtension(path), d.Samples, d.Channels, d.Frequency, streamed);
    }
}
