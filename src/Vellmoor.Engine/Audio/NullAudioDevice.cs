namespace Vellmoor.Engine.Audio;

/// <summary>
/// The device of a run without sound (headless, tests): nothing is heard, but every voice the engine starts is kept
/// with its settings so tests can see what would have played.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, NullVoice> voices = [];
    private int nextVoice;

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyCollection<NullVoice> Voices => voices.Values;

    /// <summary>Voices started since this device was made.</summary>
    public int PlayCount { get; private set; }

    public DecodedAudio? Decode(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || !File.Exists(path))
        {
            return null;
        }
        return WavCodec.Read(File.ReadAllBytes(path));
    }

    public int Play(AudioClip clip, in VoiceSettings settings, float startSeconds)
    {
        var id = ++nextVoice;
        voices[id] = new NullVoice(id, clip) { Settings = settings };
        PlayCount++;
        return id;
    }

    public void SetVoice(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Settings = settings;
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
        }
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Update()
    {
    }

    public void Release(AudioClip clip)
    {
        foreach (var id in voices.Where(p => p.Value.Clip == clip).Select(p => p.Key).ToArray())
        {
            voices.Remove(id);
        }
    }

    public void Dispose() => voices.Clear();

    public sealed class NullVoice(int id, AudioClip clip)
    {
        public int Id { get; } = id;

        public AudioClip Clip { get; } = clip;

        public VoiceSettings Settings { get; set; }

        public bool Paused { get; set; }
    }
}
