namespace Vellmoor.Engine.Audio;

/// <summary>
/// The sound output the platform provides. The engine keeps its own account of what plays (positions, ends) from the
/// clock and clip lengths; the device only makes it heard. Every call is made on the main thread and none may throw:
/// a device that cannot play runs silently.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound can be heard (no sound card); every call still succeeds.</summary>
    bool IsAvailable { get; }

    /// <summary>Multiplier on every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Decodes a sound file (OGG, WAV) into samples; null when it cannot.</summary>
    DecodedAudio? Decode(string path);

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> at <paramref name="startSeconds"/> into it and returns its handle
    /// (never 0). Voices of the same clip overlap.
    /// </summary>
    int Play(AudioClip clip, in VoiceSettings settings, float startSeconds);

    /// <summary>Applies new volume, pitch, pan and looping to a playing voice; an unknown handle is ignored.</summary>
    void SetVoice(int voice, in VoiceSettings settings);

    void Pause(int voice, bool paused);

    /// <summary>Stops a voice and frees it; an unknown handle is ignored.</summary>
    void Stop(int voice);

    /// <summary>Once per frame: feeds streams and recycles finished voices.</summary>
    void Update();

    /// <summary>Frees the device's copy of a clip (its voices stop).</summary>
    void Release(AudioClip clip);
}
