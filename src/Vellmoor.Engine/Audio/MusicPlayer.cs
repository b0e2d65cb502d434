namespace Vellmoor.Engine.Audio;

/// <summary>
/// The music stream of one running game (<see cref="AudioSystem.Music"/>): one track at a time, streamed, flat (2D),
/// moving on with real time so pauses and slow motion do not hold it. A looping track starts over when it reaches
/// its length; a non-looping one ends there.
/// </summary>
public sealed class MusicPlayer
{
    private readonly AudioSystem system;
    private float volume = 1f;

    internal MusicPlayer(AudioSystem system) => this.system = system;

    public AudioClip? Track { get; private set; }

    /// <summary>0..1, applied at once to the playing track.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
            Push();
        }
    }

    public bool Loop { get; private set; }

    public bool IsPlaying => Voice is { Paused: false };

    public bool IsPaused => Voice is { Paused: true };

    /// <summary>Seconds into the track.</summary>
    public float Position => Voice?.Position ?? 0f;

    /// <summary>Length of the current track in seconds, 0 without one.</summary>
    public float Length => Track?.Length ?? 0f;

    /// <summary>How many times the current track has come round to its start since <see cref="Play"/>.</summary>
    public int LoopCount { get; internal set; }

    internal AudioVoice? Voice { get; set; }

    /// <summary>Starts a track from its beginning, replacing the current one. Nothing for a missing track.</summary>
    public void Play(AudioClip? track, bool loop = true)
    {
        Stop();
        if (track is null)
        {
            return;
        }
        Track = track;
        Loop = loop;
        LoopCount = 0;
        system.StartMusic(this, track, loop);
    }

    public void Stop()
    {
        system.StopMusic(this);
        Track = null;
    }

    public void Pause(bool paused)
    {
        if (Voice is { } voice && voice.Paused != paused)
        {
            voice.Paused = paused;
            system.PauseVoice(voice, paused);
        }
    }

    private void Push()
    {
        if (Voice is not null)
        {
            system.PushMusic(this);
        }
    }
}
