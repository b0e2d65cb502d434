/*
 * Keeps the sounds of the enabled sources and one music track running on whichever audio device is
 * in use. Sources and the music player call in to start, stop or pause; each start makes an
 * AudioVoice that holds the clip, position and loop flag, plus the device's handle for it, where 0
 * means the device holds nothing. BeforeRender then moves each voice on by real time, drops the
 * ones that have ended and sends fresh gain and pan to the device for the rest. Because position
 * is tracked here and not read from the device, a voice the device failed to play still runs its
 * course, and UseDevice can carry playing sounds over to another device.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Audio;

/// <summary>
/// Sound of one running game: the device, the master volume, the active listener, every enabled source and the music
/// stream. Reach it with <c>app.GetSystem&lt;AudioSystem&gt;()</c>; until the platform hands it a device with
/// <see cref="UseDevice"/> it plays into a <see cref="NullAudioDevice"/>. Just before drawing each frame it moves
/// every voice on by the frame's real time, ends finished ones and applies distance and pan.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> sources = [];
    /// <summary>
    /// Ordered by when each was enabled; the last entry is the one heard from.
    /// </summary>
    private readonly List<AudioListener> listeners = [];
    private IAudioDevice device = new NullAudioDevice();
    private float masterVolume = 1f;
    private MusicPlayer? music;

    public override int Order => 900;

    public IAudioDevice Device => device;

    /// <summary>Multiplier on all sound, 0..1 (0 silences everything; sounds keep playing).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // A NaN or infinite value keeps the previous volume, while 1.5 becomes 1.
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
            device.MasterVolume = masterVolume;
        }
    }

    public MusicPlayer Music => music ??= new MusicPlayer(this);

    /// <summary>The listener 3D sounds are heard from, or null.</summary>
    /// <summary>How many listeners are enabled on active objects now.</summary>
    public int EnabledListenerCount => listeners.Count;

    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Sources enabled now.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Switches to another device; what plays on the old one is started again on the new one.</summary>
    public void UseDevice(IAudioDevice newDevice)
    {
        ArgumentNullException.ThrowIfNull(newDevice);
        var old = device;
        // Handles belong to the device that issued them, so they are stopped and zeroed before the
        // field changes.
        foreach (var voice in AllVoices())
        {
            if (voice.DeviceVoice != 0)
            {
                old.Stop(voice.DeviceVoice);
                voice.DeviceVoice = 0;
            }
        }
        device = newDevice;
        // A new device knows nothing of the volume set earlier, so it is handed over before any
        // voice starts.
        device.MasterVolume = masterVolume;
        foreach (var source in sources)
        {
            foreach (var voice in VoicesOf(source))
            {
                // Play receives the voice's tracked position, so a sound 3 seconds in resumes at 3
                // seconds. Gain and pan start at 1 and 0 here; the next BeforeRender applies the
                // distance.
                voice.DeviceVoice = SafePlay(voice, Settings(source, voice));
            }
        }
        if (music?.Voice is { } musicVoice)
        {
            musicVoice.DeviceVoice = SafePlay(musicVoice, MusicSettings(music));
        }
    }

    internal void AddSource(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        // Removing first avoids a duplicate and moves a re-enabled listener to the end, making it
        // the active one. With A then B enabled, B is heard from; removing B falls back to A.
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>
    /// Requires a clip on the source, which Play and PlaybackPosition check before calling. Any
    /// main voice is stopped first, so a source has at most one.
    /// </summary>
    internal void StartMain(AudioSource source, float at)
    {
        if (source.Main is { } old)
        {
            StopVoice(old);
        }
        var clip = source.Clip!;
        var voice = new AudioVoice(clip, App.Time.RealTime) { Position = at, Loop = source.Loop };
        source.Main = voice;
        voice.DeviceVoice = SafePlay(voice, Settings(source, voice));
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        // Loop is left unset, and BeforeRender copies the source's loop flag only to the main
        // voice.
        var voice = new AudioVoice(clip, App.Time.RealTime) { VolumeScale = volumeScale };
        source.OneShots.Add(voice);
        voice.DeviceVoice = SafePlay(voice, Settings(source, voice));
    }

    internal void StopSource(AudioSource source)
    {
        if (source.Main is { } main)
        {
            StopVoice(main);
            source.Main = null;
        }
        foreach (var voice in source.OneShots)
        {
            StopVoice(voice);
        }
        source.OneShots.Clear();
    }

    /// <summary>
    /// Replaces the player's voice without stopping it, so StopMusic has to come first if a track
    /// is playing.
    /// </summary>
    internal void StartMusic(MusicPlayer player, AudioClip track, bool loop)
    {
        var voice = new AudioVoice(track, App.Time.RealTime) { Loop = loop };
        player.Voice = voice;
        voice.DeviceVoice = SafePlay(voice, MusicSettings(player));
    }

    internal void StopMusic(MusicPlayer player)
    {
        if (player.Voice is { } voice)
        {
            StopVoice(voice);
            player.Voice = null;
        }
    }

    /// <summary>
    /// BeforeRender does not resend music settings, so a changed music volume reaches a playing
    /// track only through this call.
    /// </summary>
    internal void PushMusic(MusicPlayer player)
    {
        if (player.Voice is { DeviceVoice: not 0 } voice)
        {
            device.SetVoice(voice.DeviceVoice, MusicSettings(player));
        }
    }

    internal void PauseVoice(AudioVoice voice, bool paused)
    {
        if (voice.DeviceVoice != 0)
        {
            device.Pause(voice.DeviceVoice, paused);
        }
    }

    protected internal override void BeforeRender()
    {
        var now = App.Time.RealTime;
        var listener = ActiveListener;
        var hasListener = listener is not null && listener.IsAlive;
        var listenerPosition = hasListener ? listener!.Transform.Position : Vector3.Zero;
        var listenerRight = hasListener ? listener!.Transform.Right : Vector3.UnitX;

        // Walks backwards so RemoveAt does not skip an entry; the one-shot loop below does the
        // same.
        for (var s = sources.Count - 1; s >= 0; s--)
        {
            var source = sources[s];
            if (!source.IsAlive)
            {
                sources.RemoveAt(s);
                continue;
            }
            var (gain, pan) = hasListener
                ? AudioSpatial.Evaluate(source.SpatialBlend, listenerPosition, listenerRight, source.Transform.Position,
                    source.MinDistance, source.MaxDistance)
                : (1f, 0f);
            if (source.Main is { } main)
            {
                // Copied each frame, so switching Loop on the source takes effect while the sound
                // plays.
                main.Loop = source.Loop;
                // False from Advance means the clip has ended; the voice is then released and
                // IsPlaying turns false.
                if (!main.Advance(now, source.Pitch))
                {
                    StopVoice(main);
                    source.Main = null;
                }
                else
                {
                    Push(main, source, gain, pan);
                }
            }
            var shots = source.OneShots;
            for (var i = shots.Count - 1; i >= 0; i--)
            {
                var shot = shots[i];
                if (!shot.Advance(now, source.Pitch))
                {
                    StopVoice(shot);
                    shots.RemoveAt(i);
                }
                else
                {
                    Push(shot, source, gain, pan);
                }
            }
        }

        if (music?.Voice is { } track)
        {
            var before = track.Position;
            if (!track.Advance(now, 1f))
            {
                StopVoice(track);
                music.Voice = null;
            }
            else if (track.Position < before)
            {
                // A position lower than before the advance means the track wrapped: from 59.9 to
                // 0.1 counts one loop. A frame adds at most one.
                music.LoopCount++;
            }
        }
        // A device that throws is logged, and the frame goes on to be drawn.
        try
        {
            device.Update();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Audio device update");
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        listeners.RemoveAll(l => l.SceneObject.Scene == scene);
    }

    private void Push(AudioVoice voice, AudioSource source, float gain, float pan)
    {
        if (voice.DeviceVoice != 0)
        {
            device.SetVoice(voice.DeviceVoice, Settings(source, voice, gain, pan));
        }
    }

    /// <summary>
    /// Factors multiply: volume 0.5, scale 0.5 and gain 0.4 give 0.1. Mute sends 0 but leaves the
    /// voice advancing, so unmuting picks it up further on.
    /// </summary>
    private static VoiceSettings Settings(AudioSource source, AudioVoice voice, float gain = 1f, float pan = 0f) =>
        new(source.Mute ? 0f : source.Volume * voice.VolumeScale * gain, source.Pitch, pan, voice.Loop);

    private static VoiceSettings MusicSettings(MusicPlayer player) =>
        new(player.Volume, 1f, 0f, player.Voice?.Loop ?? player.Loop);

    /// <summary>
    /// Turns a device exception into handle 0, which Push, PauseVoice and StopVoice skip.
    /// </summary>
    private int SafePlay(AudioVoice voice, in VoiceSettings settings)
    {
        try
        {
            return device.Play(voice.Clip, settings, voice.Position);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Playing '{voice.Clip.Name}'");
            return 0;
        }
    }

    private void StopVoice(AudioVoice voice)
    {
        if (voice.DeviceVoice != 0)
        {
            device.Stop(voice.DeviceVoice);
            // Zeroing the handle makes a second stop harmless.
            voice.DeviceVoice = 0;
        }
    }

    private static IEnumerable<AudioVoice> VoicesOf(AudioSource source)
    {
        if (source.Main is { } main)
        {
            yield return main;
        }
        foreach (var shot in source.OneShots)
        {
            yield return shot;
        }
    }

    /// <summary>
    /// Evaluated lazily over the live lists, so a caller may change the voices but must not add or
    /// remove sources or one-shots while looping.
    /// </summary>
    private IEnumerable<AudioVoice> AllVoices()
    {
        foreach (var source in sources)
        {
            foreach (var voice in VoicesOf(source))
            {
                yield return voice;
            }
        }
        if (music?.Voice is { } track)
        {
            yield return track;
        }
    }
}
