/*
 * Checks background music, one-shot sound effects and the spare camera and listener against a real
 * host that is stepped by hand. A test builds a small scene in the callback given to
 * CoreFixture.Host, runs a frame so that the components start, then changes a preference or posts
 * on GlobalHub and reads the result from the components or the audio device. Preferences and the
 * hub are static, so the constructor resets the preferences and Dispose hands the clean-up to the
 * fixture.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using static Vellmoor.Game.Core.Persistence.SettingsEnums;

namespace Vellmoor.Game.Tests.GraphicsAudio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the preferences and the message hub are shared static state.
/// </summary>
[Collection("Game")]
public sealed class MusicAndAudioTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture exists by the time the
    /// preferences are initialised.
    /// </summary>
    private readonly CoreFixture fixture = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so a level stored by one test does not leak
    /// into the next.
    /// </summary>
    public MusicAndAudioTests() => UserPreferences.Init(new KeyValueStore());

    public void Dispose() => fixture.Dispose();

    /// <summary>A silent clip of <paramref name="seconds"/> at 1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Builds a host with one music object and runs one frame so that the controller has started.
    /// The caller owns the returned host and must dispose it. With clipsAtStart false the track
    /// count is ignored and the clips stay unassigned, which is how a late delivery is set up.
    /// </summary>
    private static (GameHost Host, MusicController Music) MakeMusic(int tracks, bool clipsAtStart = true)
    {
        MusicController? music = null;
        var host = CoreFixture.Host(_ =>
        {
            var obj = new SceneObject("Music");
            music = obj.AddComponent<MusicController>();
            music.musicSource = obj.AddComponent<AudioSource>();
            if (clipsAtStart)
            {
                music.musicClips = [.. Enumerable.Range(0, tracks).Select(i => Clip($"track{i}", 1f))];
            }
        });
        host.RunFrames(1);
        return (host, music!);
    }

    /// <summary>
    /// A time scale of 0 stands for the pause, so the one-second tracks can move on by real time
    /// only. Each wait ends when the index changes; the limits keep a stuck playlist from hanging
    /// the test. The starting index plus five changes gives six entries, read as two passes of
    /// three. The neighbour check also covers the seam, where the last track of one pass must not
    /// open the next.
    /// </summary>
    [Fact]
    public void ThePlaylist_PlaysEveryTrackOncePerPass_OnRealTime_AlsoWhilePaused()
    {
        var (host, music) = MakeMusic(3);
        using var _ = host;
        host.App.Time.TimeScale = 0f;
        var order = new List<int> { music.currentIndex };
        for (var i = 0; i < 5; i++)
        {
            host.RunUntil(() => music.currentIndex != order[^1] || host.App.Time.RealTime > 10f * (i + 1), 2f);
            order.Add(music.currentIndex);
        }
        Assert.Equal(3, order.Take(3).Distinct().Count());
        Assert.Equal(3, order.Skip(3).Take(3).Distinct().Count());
        Assert.All(order.Zip(order.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    /// <summary>
    /// The one-second tracks would run out during the two seconds at Off, so an unchanged index
    /// shows that the playlist stands still while silent. No frame is run between setting Low and
    /// the assertions: the controller has to react to the preference change itself, not on its next
    /// update.
    /// </summary>
    [Fact]
    public void ChangingTheLevel_LowToHighChangesOnlyTheVolume_OffThenLowStartsTheNextTrack()
    {
        var (host, music) = MakeMusic(3);
        using var _ = host;
        var source = music.musicSource!;
        Assert.Equal(MusicController.LowVolume, source.Volume);
        var playing = music.currentIndex;

        Assert.True(source.IsPlaying);
        UserPreferences.MusicLevel.CurrentValue = (int)MusicLevel.High;
        host.RunFrames(5);
        Assert.Equal(MusicController.HighVolume, source.Volume);
        Assert.Equal(playing, music.currentIndex);

        UserPreferences.MusicLevel.CurrentValue = (int)MusicLevel.Off;
        host.RunFor(2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(playing, music.currentIndex);

        UserPreferences.MusicLevel.CurrentValue = (int)MusicLevel.Low;
        Assert.True(source.IsPlaying);
        Assert.NotEqual(playing, music.currentIndex);
        Assert.Equal(MusicController.LowVolume, source.Volume);
    }

    /// <summary>
    /// The level is stored before the host exists, so the later volume must come from the
    /// preference and not from a change event. An index of -1 means that no track has been chosen.
    /// An empty list logs a warning and leaves it at -1, while a filled one starts playing within
    /// the call.
    /// </summary>
    [Fact]
    public void TracksThatArriveLater_StartThePlaylist_AtTheStoredLevelsVolume_AndNoneIsLogged()
    {
        UserPreferences.MusicLevel.CurrentValue = (int)MusicLevel.High;
        var (host, music) = MakeMusic(0, clipsAtStart: false);
        using var _ = host;
        Assert.Equal(-1, music.currentIndex);

        music.SetClips([]);
        Assert.True(fixture.LogSink.Contains(LogLevel.Warning, "no tracks"));
        Assert.Equal(-1, music.currentIndex);

        music.SetClips([Clip("a", 1f), Clip("b", 1f)]);
        Assert.InRange(music.currentIndex, 0, 1);
        Assert.True(music.musicSource!.IsPlaying);
        Assert.Equal(MusicController.HighVolume, music.musicSource.Volume);
    }

    /// <summary>
    /// The play count is compared with its value before the posts, so sounds from start-up do not
    /// matter. Three requests add two plays, because the null clip adds none. Both clips last far
    /// longer than the one frame run, so both one-shots are still sounding when they are counted.
    /// </summary>
    [Fact]
    public void RequestedSounds_PlayAsOneShots_ThatOverlap_AndAMissingClipPlaysNothing()
    {
        AudioSource? source = null;
        var host = CoreFixture.Host(_ =>
        {
            var obj = new SceneObject("Fx");
            var fx = obj.AddComponent<AudioFxController>();
            fx.source = source = obj.AddComponent<AudioSource>();
            fx.purchaseShopItemAudioClips = [Clip("buy1", 1f), Clip("buy2", 1f)];
        });
        using var _ = host;
        host.RunFrames(1);
        var device = (NullAudioDevice)host.App.GetSystem<AudioSystem>().Device;
        var before = device.PlayCount;
        GlobalHub.Post(Messages.PlayOneShotAudio, Clip("click", 0.5f));
        GlobalHub.Post(Messages.PlayPurchaseItemAudioClip);
        GlobalHub.Post<AudioClip?>(Messages.PlayOneShotAudio, null);
        host.RunFrames(1);
        Assert.Equal(before + 2, device.PlayCount);
        Assert.Equal(2, source!.OneShotCount);
    }

    /// <summary>
    /// Walks through three states: game camera and listener enabled, both disabled, and a new pair
    /// created after start. The old pair stays disabled in the last step, so the spares can step
    /// aside only if the manager notices the new objects.
    /// </summary>
    [Fact]
    public void TheSpareCameraAndListener_CoverAFrameWithoutAny_AndStepAsideWhenAGameOneIsBack()
    {
        Camera? game = null;
        AudioListener? gameEars = null;
        DummyCameraAndAudioListenerManager? manager = null;
        var host = CoreFixture.Host(_ =>
        {
            var gameObject = new SceneObject("GameCamera");
            game = gameObject.AddComponent<Camera>();
            gameEars = gameObject.AddComponent<AudioListener>();
            var dummy = new SceneObject("Dummy");
            manager = dummy.AddComponent<DummyCameraAndAudioListenerManager>();
            manager.dummyCamera = dummy.AddComponent<Camera>();
            manager.dummyAudioListener = dummy.AddComponent<AudioListener>();
        });
        using var _ = host;
        host.RunFrames(2);
        Assert.False(manager!.dummyCamera!.Enabled);
        Assert.False(manager.dummyAudioListener!.Enabled);

        game!.Enabled = false;
        gameEars!.Enabled = false;
        host.RunFrames(1);
        Assert.True(manager.dummyCamera.Enabled);
        Assert.True(manager.dummyAudioListener.Enabled);

        // A listener made later, on a camera that did not exist at start, counts too.
        var late = new SceneObject("CarCamera");
        late.AddComponent<Camera>();
        late.AddComponent<AudioListener>();
        host.RunFrames(2);
        Assert.False(manager.dummyCamera.Enabled);
        Assert.False(manager.dummyAudioListener.Enabled);
    }
}
