using Raylib_cs;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib. Short clips become one device sound each, played through sound aliases so that one clip
/// can overlap itself; streamed clips (music, seamless loops) get an audio stream each, fed from the clip's samples
/// every frame. When the machine has no sound device the constructor logs it once and every call becomes a no-op.
/// Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream sub-buffer: about 0.1 s at 44.1 kHz, so a frame hitch below that never starves a stream.</summary>
    private const int StreamChunkFrames = 4096;

    /// <summary>Most voices of one clip at once; the oldest gives way beyond this.</summary>
    private const int MaxVoicesPerClip = 24;

    private readonly Dictionary<int, ClipSound> sounds = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly bool opened;
    private float[] chunk = new float[StreamChunkFrames * 2];
    private int nextVoice;
    private float masterVolume = 1f;
    private bool disposed;

    public RaylibAudioDevice()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        opened = true;
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (IsAvailable)
        {
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            Raylib_cs.Raylib.SetMasterVolume(masterVolume);
        }
        else
        {
            Log.Warning("No sound device could be opened; the game runs without sound");
        }
    }

    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
            if (IsAvailable && !disposed)
            {
                Raylib_cs.Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    /// <summary>Voices sounding now (for diagnostics).</summary>
    public int VoiceCount => voices.Count;

    public DecodedAudio? Decode(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var wave = Raylib_cs.Raylib.LoadWave(path);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            return null;
        }
        try
        {
            if (wave.Channels is not (1 or 2) || wave.SampleCount == 0)
            {
                return null;
            }
            var count = checked((int)(wave.SampleCount * wave.Channels));
            var data = Raylib_cs.Raylib.LoadWaveSamples(wave);
            try
            {
                var samples = new ReadOnlySpan<float>(data, count).ToArray();
                return new DecodedAudio(samples, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadWaveSamples(data);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    public int Play(AudioClip clip, in VoiceSettings settings, float startSeconds)
    {
        var id = ++nextVoice;
        if (nextVoice == int.MaxValue)
        {
            nextVoice = 0;
        }
        if (!IsAvailable || disposed || clip.SampleFrames == 0)
        {
            return id;
        }
        // A device sound always starts at its beginning; one asked to start part-way through is streamed instead.
        var voice = clip.Streamed || startSeconds > 0.005f ? StartStream(clip, settings, startSeconds) : StartSound(clip, settings);
        if (voice is not null)
        {
            voices[id] = voice;
        }
        return id;
    }

    public void SetVoice(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Loop = settings.Loop;
            Apply(v, settings);
            Hold(v);
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused)
        {
            return;
        }
        v.Paused = paused;
        Hold(v);
    }

    /// <summary>
    /// Holds a voice on the device while it is paused or silent, and lets it go on once neither: the mixer skips a
    /// held voice, so the quiet loops of a city's far cars cost the sound thread nothing, and the settings the game
    /// writes each frame do not wait on the mixer's lock for them.
    /// </summary>
    private static void Hold(Voice v)
    {
        var hold = v.Paused || v.Silent;
        if (hold == v.Held)
        {
            return;
        }
        v.Held = hold;
        if (v.IsStream)
        {
            if (hold)
            {
                Raylib_cs.Raylib.PauseAudioStream(v.Stream);
            }
            else
            {
                Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
            }
        }
        else if (hold)
        {
            Raylib_cs.Raylib.PauseSound(v.Alias);
        }
        else
        {
            Raylib_cs.Raylib.ResumeSound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Free(v);
        }
    }

    public void Update()
    {
        if (!IsAvailable || disposed)
        {
            return;
        }
        foreach (var v in voices.Values)
        {
            if (v.Held)
            {
                continue;
            }
            if (v.IsStream)
            {
                Feed(v);
            }
            else if (v.Loop && !Raylib_cs.Raylib.IsSoundPlaying(v.Alias))
            {
                // Sounds have no loop flag; a looping short clip restarts here (seamless loops are streamed instead).
                Raylib_cs.Raylib.PlaySound(v.Alias);
            }
        }
    }

    public void Release(AudioClip clip)
    {
        foreach (var (id, v) in voices.Where(p => p.Value.Clip == clip).ToArray())
        {
            voices.Remove(id);
            Free(v);
        }
        if (sounds.Remove(clip.Id, out var sound))
        {
            UnloadClipSound(sound);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        foreach (var v in voices.Values)
        {
            Free(v);
        }
        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            UnloadClipSound(sound);
        }
        sounds.Clear();
        disposed = true;
        if (opened && IsAvailable)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right); ours from −1 (left) to +1 (right).
    /// </summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);

    private Voice? StartSound(AudioClip clip, in VoiceSettings settings)
    {
        if (!sounds.TryGetValue(clip.Id, out var sound))
        {
            sound = LoadClipSound(clip);
            if (sound is null)
            {
                return null;
            }
            sounds[clip.Id] = sound;
        }
        Sound alias;
        if (sound.Free.Count > 0)
        {
            alias = sound.Free.Pop();
        }
        else
        {
            if (sound.InUse >= MaxVoicesPerClip)
            {
                StealOldest(clip);
            }
            alias = sound.Free.Count > 0 ? sound.Free.Pop() : Raylib_cs.Raylib.LoadSoundAlias(sound.Sound);
        }
        sound.InUse++;
        var voice = new Voice(clip, order: nextVoice) { Alias = alias, Loop = settings.Loop };
        Apply(voice, settings);
        Raylib_cs.Raylib.PlaySound(alias);
        Hold(voice);
        return voice;
    }

    private Voice StartStream(AudioClip clip, in VoiceSettings settings, float startSeconds)
    {
        var stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        var start = (int)Math.Clamp(startSeconds * clip.Frequency, 0f, Math.Max(0, clip.SampleFrames - 1));
        var voice = new Voice(clip, order: nextVoice) { Stream = stream, IsStream = true, Loop = settings.Loop, Cursor = start };
        Apply(voice, settings);
        // Both halves of a new stream's buffer are free: fill them before it starts so it opens without a gap.
        Feed(voice);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        Hold(voice);
        return voice;
    }

    private void Feed(Voice v)
    {
        var clip = v.Clip;
        var channels = clip.Channels;
        var needed = StreamChunkFrames * channels;
        if (chunk.Length < needed)
        {
            chunk = new float[needed];
        }
        var samples = clip.Samples;
        // At most two sub-buffers can be free at once.
        for (var pass = 0; pass < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream); pass++)
        {
            var written = 0;
            while (written < StreamChunkFrames)
            {
                if (v.Cursor >= clip.SampleFrames)
                {
                    if (!v.Loop)
                    {
                        break;
                    }
                    v.Cursor = 0;
                }
                var frames = Math.Min(StreamChunkFrames - written, clip.SampleFrames - v.Cursor);
                samples.Slice(v.Cursor * channels, frames * channels).CopyTo(chunk.AsSpan(written * channels));
                written += frames;
                v.Cursor += frames;
            }
            chunk.AsSpan(written * channels, needed - written * channels).Clear();
            fixed (float* data = chunk)
            {
                Raylib_cs.Raylib.UpdateAudioStream(v.Stream, data, StreamChunkFrames);
            }
        }
    }

    private static void Apply(Voice v, in VoiceSettings settings)
    {
        var volume = float.IsFinite(settings.Volume) ? Math.Clamp(settings.Volume, 0f, 1f) : 0f;
        // A pitch of exactly 0 would stall the resampler; the engine already counts such a voice as frozen.
        var pitch = float.IsFinite(settings.Pitch) ? Math.Clamp(settings.Pitch, 0.01f, 3f) : 1f;
        var pan = ToRaylibPan(settings.Pan);
        // Each setter takes the mixer's lock: only what changed is written, and nothing while the voice is silent.
        v.Silent = volume <= 0f;
        if (v.Silent)
        {
            return;
        }
        if (v.IsStream)
        {
            if (volume != v.Volume)
            {
                Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, volume);
            }
            if (pitch != v.Pitch)
            {
                Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, pitch);
            }
            if (pan != v.Pan)
            {
                Raylib_cs.Raylib.SetAudioStreamPan(v.Stream, pan);
            }
        }
        else
        {
            if (volume != v.Volume)
            {
                Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
            }
            if (pitch != v.Pitch)
            {
                Raylib_cs.Raylib.SetSoundPitch(v.Alias, pitch);
            }
            if (pan != v.Pan)
            {
                Raylib_cs.Raylib.SetSoundPan(v.Alias, pan);
            }
        }
        (v.Volume, v.Pitch, v.Pan) = (volume, pitch, pan);
    }

    private void StealOldest(AudioClip clip)
    {
        var oldest = voices.Where(p => p.Value.Clip == clip && !p.Value.IsStream).OrderBy(p => p.Value.Order).FirstOrDefault();
        if (oldest.Value is not null)
        {
            voices.Remove(oldest.Key);
            Free(oldest.Value);
        }
    }

    private void Free(Voice v)
    {
        if (disposed)
        {
            return;
        }
        if (v.IsStream)
        {
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
            return;
        }
        Raylib_cs.Raylib.StopSound(v.Alias);
        if (sounds.TryGetValue(v.Clip.Id, out var sound))
        {
            sound.InUse--;
            sound.Free.Push(v.Alias);
        }
        else
        {
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    private static ClipSound? LoadClipSound(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The device converts and copies the samples, so the pin only has to last for this call.
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                Log.Error($"Sound '{clip.Name}' could not be loaded into the sound device");
                return null;
            }
            return new ClipSound(sound);
        }
    }

    private static void UnloadClipSound(ClipSound sound)
    {
        foreach (var alias in sound.Free)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }
        Raylib_cs.Raylib.UnloadSound(sound.Sound);
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public Stack<Sound> Free { get; } = new();

        public int InUse { get; set; }
    }

    private sealed class Voice(AudioClip clip, int order)
    {
        public AudioClip Clip { get; } = clip;

        public int Order { get; } = order;

        public bool IsStream { get; init; }

        public Sound Alias { get; init; }

        public AudioStream Stream { get; init; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        /// <summary>Its volume is zero (out of earshot, or muted).</summary>
        public bool Silent { get; set; }

        /// <summary>Paused on the device, for <see cref="Paused"/> or <see cref="Silent"/>.</summary>
        public bool Held { get; set; }

        /// <summary>The settings last written to the device (none yet: NaN).</summary>
        public float Volume { get; set; } = float.NaN;

        public float Pitch { get; set; } = float.NaN;

        public float Pan { get; set; } = float.NaN;

        /// <summary>Next frame of the clip to hand to the stream.</summary>
        public int Cursor { get; set; }
    }
}
