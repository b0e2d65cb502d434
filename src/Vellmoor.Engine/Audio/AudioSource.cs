using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, optionally looping) and any number of overlapping
/// one-shots. Whether it plays is worked out from the real time that passed, the pitch and the clip's length, never by
/// asking the device, so it reads the same with no sound card. Disabling the component or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? main;
    private List<AudioVoice> oneShots = [];
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback rate, 0..3; 1 is normal. Lower pitch plays longer.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Start <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silent but still playing (time moves on).</summary>
    public bool Mute { get; set; }

    /// <summary>0 plays flat (2D), 1 fully placed in the world (distance and pan).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    /// <summary>Metres within which a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : minDistance;
    }

    /// <summary>Metres from which a 3D sound is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0.02f, value) : maxDistance;
    }

    /// <summary>True while the main clip or any one-shot is still sounding.</summary>
    public bool IsPlaying => (main is not null && !main.Paused) || oneShots.Count > 0;

    /// <summary>Seconds into the main clip; setting it restarts the clip there.</summary>
    public float PlaybackPosition
    {
        get => main?.Position ?? 0f;
        set
        {
            if (main is null || Clip is null)
            {
                return;
            }
            var at = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, Clip.Length);
            Audio?.StartMain(this, at);
        }
    }

    /// <summary>Number of one-shots sounding now.</summary>
    public int OneShotCount => oneShots.Count;

    internal AudioVoice? Main
    {
        get => main;
        set => main = value;
    }

    internal List<AudioVoice> OneShots => oneShots;

    private AudioSystem? Audio => SceneObject.Application?.GetSystem<AudioSystem>();

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays). Nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Audio?.StartMain(this, 0f);
    }

    /// <summary>Plays a clip once over whatever else this source plays; several may overlap. Uses the source's pitch and position.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Audio?.StartOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => Audio?.StopSource(this);

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (main is not null && main.Paused != paused)
        {
            main.Paused = paused;
            Audio?.PauseVoice(main, paused);
        }
    }

    protected internal override void OnEnable()
    {
        App.GetSystem<AudioSystem>().AddSource(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Application is { } app && app.FindSystem<AudioSystem>() is { } system)
        {
            system.StopSource(this);
            system.RemoveSource(this);
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy starts silent; it must not share the original's voices.
        main = null;
        oneShots = [];
    }
}
