using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Raylib.Audio;

namespace Vellmoor.Engine.Tests.Audio;

/// <summary>
/// The real device. Under ./test.sh an ALSA null device is there to open; on a machine with no sound at all the
/// device runs silently, and the same calls must still succeed. raylib's audio is process-wide, so these run in
/// one class, one after another.
/// </summary>
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void OneShotsOfOneClip_Overlap_AndStoppingFreesThem()
    {
        using var device = new RaylibAudioDevice();
        var clip = AudioTestKit.Clip(0.5f, frequency: 22050);
        var ids = Enumerable.Range(0, 3).Select(_ => device.Play(clip, new VoiceSettings(0.5f, 1.2f, -0.5f, false), 0f)).ToArray();
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(ids, id => Assert.NotEqual(0, id));
        Assert.Equal(device.IsAvailable ? 3 : 0, device.VoiceCount);

        device.SetVoice(ids[0], new VoiceSettings(1f, 0.5f, 1f, true));
        device.Pause(ids[1], true);
        device.Update();
        foreach (var id in ids)
        {
            device.Stop(id);
        }
        Assert.Equal(0, device.VoiceCount);
        device.Stop(12345);
        device.SetVoice(12345, new VoiceSettings(1f, 1f, 0f, false));
    }

    [Fact]
    public void StreamedLoop_IsFedEachFrame_AndReleasingTheClipStopsIt()
    {
        using var device = new RaylibAudioDevice();
        var clip = AudioTestKit.Clip(0.3f, channels: 2, frequency: 32000, streamed: true);
        device.Play(clip, new VoiceSettings(0.8f, 1f, 0f, true), 0.1f);
        for (var i = 0; i < 10; i++)
        {
            device.Update();
        }
        Assert.Equal(device.IsAvailable ? 1 : 0, device.VoiceCount);
        device.Release(clip);
        Assert.Equal(0, device.VoiceCount);
        device.MasterVolume = 0.3f;
        Assert.Equal(0.3f, device.MasterVolume);
    }

    [Fact]
    public void Decode_ReadsAWavFileIntoSamples_AndRefusesAnythingElse()
    {
        using var device = new RaylibAudioDevice();
        var samples = Enumerable.Range(0, 400).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var path = Path.Combine(Path.GetTempPath(), $"vellmoor-{Guid.NewGuid():N}.wav");
        var junk = Path.ChangeExtension(path, ".ogg");
        File.WriteAllBytes(path, WavCodec.Write16(samples, 1, 16000));
        File.WriteAllBytes(junk, [1, 2, 3, 4]);
        try
        {
            var decoded = device.Decode(path)!.Value;
            Assert.Equal(1, decoded.Channels);
            Assert.Equal(16000, decoded.Frequency);
            Assert.Equal(400, decoded.Samples.Length);
            Assert.Equal(samples[100], decoded.Samples[100], 1e-3f);
            Assert.Null(device.Decode(junk));
            Assert.Null(device.Decode("/nowhere/horn.ogg"));
        }
        finally
        {
            File.Delete(path);
            File.Delete(junk);
        }
    }

    [Fact]
    public void GameSounds_RunThroughTheDevice_FrameByFrame()
    {
        var (app, source, _) = AudioTestKit.SceneWithSource(s => s.SpatialBlend = 1f);
        using var _app = app;
        using var device = new RaylibAudioDevice();
        var audio = app.GetSystem<AudioSystem>();
        audio.UseDevice(device);
        source.Clip = AudioTestKit.Clip(0.2f, frequency: 22050);
        source.Play();
        source.PlayOneShot(source.Clip);
        audio.Music.Play(AudioTestKit.Clip(1f, channels: 2, frequency: 32000, streamed: true));
        app.RunFrames(6);
        Assert.Equal(device.IsAvailable ? 3 : 0, device.VoiceCount);
        app.RunFrames(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(device.IsAvailable ? 1 : 0, device.VoiceCount);
        audio.Music.Stop();
        Assert.Equal(0, device.VoiceCount);
    }
}
