/*
 * Tests one audio source against a device that records its voices instead of being listened to.
 * The kit supplies the application, the source and the device; a test starts sounds, runs frames
 * at sixty to the second, and compares the source's own state with the voices the device still
 * holds. Clip lengths are picked to end on whole frames, so the frame counts are exact sums and
 * change with the clip length or pitch.
 */
namespace Vellmoor.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The frame count is 0.5 s / pitch × 60: pitch 2 gives 15 frames and pitch 0.5 gives 60. The
    /// source must still play one frame before that and be done on it.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Play_LastsTheClipLengthOverThePitch_InRealTime(float pitch, int frames)
    {
        var (app, source, device) = AudioTestKit.SceneWithSource(s => s.Pitch = pitch);
        using var _ = app;
        source.Clip = AudioTestKit.Clip(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Single(device.Voices);

        app.RunFrames(frames - 1);
        Assert.True(source.IsPlaying);
        app.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    /// <summary>
    /// Fifteen frames are the clip's 0.25 s in real time, while game time stands still.
    /// </summary>
    [Fact]
    public void GameTimeScale_DoesNotHoldSoundBack()
    {
        var (app, source, _) = AudioTestKit.SceneWithSource();
        using var _app = app;
        app.Time.TimeScale = 0f;
        source.Clip = AudioTestKit.Clip(0.25f);
        source.Play();
        app.RunFrames(15);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// 45 frames are 0.75 s; less one full pass of 0.5 s, that leaves the position at 0.25 s.
    /// </summary>
    [Fact]
    public void LoopingClip_KeepsPlayingAndWrapsItsPosition()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource(s => s.Loop = true);
        using var _ = app;
        source.Clip = AudioTestKit.Clip(0.5f);
        source.Play();
        app.RunFrames(45);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackPosition, 3);
        Assert.True(Assert.Single(device.Voices).Settings.Loop);
    }

    [Fact]
    public void OneShots_OverlapEachOtherAndTheMainClip_AndEachEndsOnItsOwn()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        var shortClip = AudioTestKit.Clip(0.25f);
        var longClip = AudioTestKit.Clip(1f);
        source.Clip = longClip;
        source.Play();
        source.PlayOneShot(shortClip);
        source.PlayOneShot(shortClip);
        source.PlayOneShot(shortClip, 0.5f);
        Assert.Equal(3, source.OneShotCount);
        // Three one-shots and the main clip each hold a voice of their own.
        Assert.Equal(4, device.Voices.Count);
        Assert.Contains(device.Voices, v => v.Settings.Volume == 0.5f);

        app.RunFrames(15);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // These bring the total to 60 frames, the full second of the long clip.
        app.RunFrames(45);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void OneShotAlone_CountsAsPlaying()
    {
        var (app, source, _) = AudioTestKit.SceneWithSource();
        using var _app = app;
        source.PlayOneShot(AudioTestKit.Clip(0.1f));
        Assert.True(source.IsPlaying);
        app.RunFrames(6);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Both sounds have 55 frames left, and no frame runs after Stop, so the voices must be gone at
    /// once.
    /// </summary>
    [Fact]
    public void Stop_EndsTheClipAndEveryOneShotAtOnce()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        source.PlayOneShot(AudioTestKit.Clip(1f));
        app.RunFrames(5);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void PlayingAgain_RestartsFromTheBeginning()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(0.5f);
        source.Play();
        app.RunFrames(20);
        source.Play();
        Assert.Equal(0f, source.PlaybackPosition);
        Assert.Single(device.Voices);
        // That makes 49 frames since the first Play, past its end at 30, yet one short of the end
        // counted from the restart.
        app.RunFrames(29);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void NoClip_OrADisabledSource_PlaysNothing()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);

        source.Clip = AudioTestKit.Clip(0.5f);
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        // The count shows that no voice was ever started, which an empty voice list alone would
        // not prove.
        Assert.Equal(0, device.PlayCount);
    }

    /// <summary>
    /// No frame runs between the deactivation and the checks, so the sound must stop within the
    /// call itself.
    /// </summary>
    [Fact]
    public void DeactivatingTheObject_StopsTheSound()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        var clip = AudioTestKit.Clip(1f);
        // Both values are set while the scene is being built, ahead of the source being enabled;
        // nothing calls Play here.
        var (app, source, _) = AudioTestKit.SceneWithSource(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = true;
        });
        using var _ = app;
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Half the clip is left after 30 frames. At pitch 0.25 that takes 2 s, or 120 frames: the
    /// source still plays after 1 + 118 and has ended after two more.
    /// </summary>
    [Fact]
    public void PitchChange_WhilePlaying_ChangesHowFastItEnds()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        app.RunFrames(30);
        source.Pitch = 0.25f;
        // The new pitch is checked on the voice after a frame has passed it on.
        app.RunFrame();
        Assert.Equal(0.25f, Assert.Single(device.Voices).Settings.Pitch);
        app.RunFrames(118);
        Assert.True(source.IsPlaying);
        app.RunFrames(2);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A paused source does not count as playing but keeps its voice. The 100 frames in between
    /// would have finished the clip; instead it resumes at 0.5 s and needs 30 more.
    /// </summary>
    [Fact]
    public void PauseHoldsThePosition_AndUnPauseGoesOn()
    {
        var (app, source, device) = AudioTestKit.SceneWithSource();
        using var _ = app;
        source.Clip = AudioTestKit.Clip(1f);
        source.Play();
        app.RunFrames(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(Assert.Single(device.Voices).Paused);
        app.RunFrames(100);
        source.UnPause();
        Assert.Equal(0.5f, source.PlaybackPosition, 3);
        app.RunFrames(30);
        Assert.False(source.IsPlaying);
    }
}
