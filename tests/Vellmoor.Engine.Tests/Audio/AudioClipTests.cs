/*
 * Tests how clips are made from raw samples and from files, and how the WAV reader treats damaged
 * input. Samples are interleaved, so a frame is one sample for each channel, and lengths are
 * counted in frames. Bad input is expected to yield null, with an error logged by the clip loader,
 * rather than an exception.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Tests.Audio;

/// <summary>
/// The log's sinks are static, so this class joins a shared collection; xUnit does not run the
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AudioClipTests
{
    /// <summary>
    /// For example, 44100 samples in two channels are 22050 frames, which at 44100 Hz last 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 22050, 0.5f)]
    [InlineData(2, 44100, 44100, 0.5f)]
    [InlineData(2, 32000, 64000, 1f)]
    public void Length_IsFramesOverFrequency(int channels, int frequency, int samples, float seconds)
    {
        var clip = AudioClip.Create("c", new float[samples], channels, frequency);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(samples / channels, clip.SampleFrames);
    }

    /// <summary>
    /// Infinity becomes silence like NaN, not full volume; only finite values are clamped to the
    /// range -1 to 1.
    /// </summary>
    [Fact]
    public void Create_ClampsOutOfRangeAndNonFiniteSamples()
    {
        var clip = AudioClip.Create("c", [2f, -3f, float.NaN, float.PositiveInfinity, 0.25f], 1, 8000);
        Assert.Equal([1f, -1f, 0f, 0f, 0.25f], clip.Samples.ToArray());
    }

    [Fact]
    public void WavFile_RoundTripsThroughTheCodec()
    {
        var samples = Enumerable.Range(0, 200).Select(i => MathF.Sin(i * 0.1f) * 0.8f).ToArray();
        var path = Path.Combine(Path.GetTempPath(), $"vellmoor-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, WavCodec.Write16(samples, 2, 22050));
        try
        {
            var clip = AudioClip.Load(path)!;
            Assert.Equal(2, clip.Channels);
            Assert.Equal(22050, clip.Frequency);
            Assert.Equal(100, clip.SampleFrames);
            for (var i = 0; i < samples.Length; i++)
            {
                // One 16-bit step is about 0.00003, so the tolerance allows for the rounding of
                // the format and little else.
                Assert.Equal(samples[i], clip.Samples[i], 1e-4f);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 82, 73, 70, 70, 0, 0, 0, 0, 87, 65, 86, 69 })]
    public void NotAWav_DecodesToNothing(byte[] bytes) => Assert.Null(WavCodec.Read(bytes));

    /// <summary>
    /// Adding such a size to a read position overflows a 32-bit integer, so the reader must limit
    /// it to the bytes that are left. A cut-short data chunk still yields its samples, while an
    /// oversized LIST or fmt chunk swallows the sound behind it and nothing decodes.
    /// </summary>
    [Theory]
    [InlineData("LIST", 0x7FFF_FFF0, false)]
    [InlineData("LIST", 0x7FFF_FFFF, false)]
    [InlineData("data", 0x7FFF_FFF8, true)]
    [InlineData("fmt ", 0x7FFF_FFFE, false)]
    public void ChunkClaimingNearlyTwoGigabytes_IsReadAsCutShort_WithoutThrowing(string chunk, int size, bool decodes)
    {
        var wav = WavCodec.Write16([0.5f, -0.5f, 0.25f, 0f], 1, 8000);
        // In the written file the fmt chunk starts at byte 12 and the data chunk at 36. LIST is
        // inserted at 36 too, pushing data back. The size field follows the four-byte chunk name.
        var at = chunk == "fmt " ? 12 : 36;
        if (chunk == "LIST")
        {
            // An extra chunk before the sound, as editors write, claiming far more than the file holds.
            byte[] list = [.. "LIST"u8, 0, 0, 0, 0, 1, 2, 3, 4];
            wav = [.. wav[..36], .. list, .. wav[36..]];
        }
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(at + 4), size);

        var decoded = WavCodec.Read(wav);

        Assert.Equal(decodes, decoded is not null);
        if (decoded is { } sound)
        {
            Assert.Equal(0.5f, sound.Samples[0], 1e-3f);
        }
    }

    [Fact]
    public void MissingOrUndecodableFile_GivesNoClipAndAnError()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        var ogg = Path.Combine(Path.GetTempPath(), $"vellmoor-{Guid.NewGuid():N}.ogg");
        // The file exists but holds no sound, so loading gets past the missing-file case and fails
        // in decoding.
        File.WriteAllBytes(ogg, [1, 2, 3]);
        try
        {
            Assert.Null(AudioClip.Load("/nowhere/gun.wav"));
            Assert.Null(AudioClip.Load(ogg, new NullAudioDevice()));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/nowhere/gun.wav", StringComparison.Ordinal));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be decoded", StringComparison.Ordinal));
        }
        finally
        {
            // Without this the static log would go on feeding the sink during later tests.
            Log.RemoveSink(sink);
            File.Delete(ogg);
        }
    }
}
