/*
 * Drives the music player of a hosted application through looping, ending, volume changes,
 * replacement and pausing. Each test fetches the player from the audio system, plays a generated
 * streamed clip and steps frames of 1/60 s, so positions follow from frame counts. Where the sound
 * output matters, the voices of the null device are checked too.
 */
using Vellmoor.Engine.Audio;

namespace Vellmoor.Engine.Tests.Audio;

public sealed class MusicPlayerTests
{
    [Fact]
    public void LoopingTrack_AdvancesOnRealTime_AndComesRound()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var music = app.GetSystem<AudioSystem>().Music;
        app.Time.TimeScale = 0.1f;
        music.Play(AudioTestKit.Clip(2f, channels: 2, streamed: true));
        Assert.Equal(2f, music.Length, 4);

        // 150 frames are 2.5 s of real time: one pass of the 2 s track and 0.5 s of the next. Game
        // time would have reached only 0.25 s.
        app.RunFrames(150);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Position, 2);
        Assert.Equal(1, music.LoopCount);
    }

    [Fact]
    public void TrackWithoutLoop_EndsAtItsLength()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var music = app.GetSystem<AudioSystem>().Music;
        var device = (NullAudioDevice)app.GetSystem<AudioSystem>().Device;
        music.Play(AudioTestKit.Clip(1f, streamed: true), loop: false);
        // 59 frames are about 0.983 s, just short of the 1 s track; the 60th reaches its end.
        app.RunFrames(59);
        Assert.True(music.IsPlaying);
        app.RunFrame();
        Assert.False(music.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void VolumeChange_ReachesThePlayingTrack_WithoutRestartingIt()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var music = app.GetSystem<AudioSystem>().Music;
        var device = (NullAudioDevice)app.GetSystem<AudioSystem>().Device;
        music.Volume = 0.15f;
        music.Play(AudioTestKit.Clip(3f, streamed: true));
        app.RunFrames(30);
        music.Volume = 0.4f;
        Assert.Equal(0.4f, Assert.Single(device.Voices).Settings.Volume);
        // A count of one shows that the new volume went to the existing voice, not to a fresh one.
        Assert.Equal(1, device.PlayCount);
        Assert.Equal(0.5f, music.Position, 2);
    }

    [Fact]
    public void PlayingAnotherTrack_ReplacesTheFirst_AndPauseHoldsIt()
    {
        using var host = TestScenes.Host();
        var app = host.App;
        var music = app.GetSystem<AudioSystem>().Music;
        var device = (NullAudioDevice)app.GetSystem<AudioSystem>().Device;
        music.Play(AudioTestKit.Clip(3f, streamed: true));
        app.RunFrames(10);
        var second = AudioTestKit.Clip(3f, streamed: true);
        music.Play(second);
        Assert.Same(second, Assert.Single(device.Voices).Clip);
        music.Pause(true);
        app.RunFrames(30);
        Assert.False(music.IsPlaying);
        // The pause came before any frame ran, so the second track is still at its start, and the
        // first track's progress is not carried over.
        Assert.Equal(0f, music.Position);
        music.Pause(false);
        app.RunFrames(30);
        Assert.Equal(0.5f, music.Position, 2);
        music.Stop();
        Assert.Empty(device.Voices);
        Assert.Null(music.Track);
    }
}
