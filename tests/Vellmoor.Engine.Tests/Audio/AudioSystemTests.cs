/*
 * Tests the settings and sounds that the audio system and its sources pass on to the output
 * device, reading both sides to see that they agree.
 */
using Vellmoor.Engine.Audio;

namespace Vellmoor.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// Values are held between 0 and 1, and NaN falls back to full volume rather than silence.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(4f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void MasterVolume_IsClampedAndReachesTheDevice(float set, float expected)
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var audio = app.GetSystem<AudioSystem>();
        audio.MasterVolume = set;
        Assert.Equal(expected, audio.MasterVolume);
        Assert.Equal(expected, audio.Device.MasterVolume);
    }

    /// <summary>
    /// The looping source and the music make up the two voices that must move across. The master
    /// volume of 0 has to follow them, or the new device would suddenly be loud.
    /// </summary>
    [Fact]
    public void NewDevice_GetsTheMasterVolumeAndWhatIsPlaying()
    {
        var (app, source, oldDevice) = AudioTestKit.SceneWithSource(s => s.Loop = true);
        using var _ = app;
        var audio = app.GetSystem<AudioSystem>();
        audio.MasterVolume = 0f;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        audio.Music.Play(AudioTestKit.Clip(2f, streamed: true));

        var device = new NullAudioDevice();
        audio.UseDevice(device);
        Assert.Empty(oldDevice.Voices);
        Assert.Equal(2, device.Voices.Count);
        Assert.Equal(0f, device.MasterVolume);
    }

    /// <summary>
    /// The voice stays on the device at volume 0, so the clip keeps running while muted.
    /// </summary>
    [Fact]
    public void Mute_SilencesWithoutStopping()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        source.Mute = true;
        app.RunFrame();
        Assert.Equal(0f, Assert.Single(device.Voices).Settings.Volume);
        Assert.True(source.IsPlaying);
    }
}
