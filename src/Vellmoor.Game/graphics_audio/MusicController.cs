using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// The background playlist: every track once per pass in shuffled order, one after another on real time (also
/// while the game is paused), at the volume of the chosen music level. The tracks are composed on a worker
/// thread, so the playlist starts when they arrive (<see cref="SetClips"/>); with none it stays silent.
/// </summary>
public sealed class MusicController : Component
{
    public const float LowVolume = 0.15f;
    public const float HighVolume = 0.4f;

    public AudioClip[] musicClips = [];
    public AudioSource? musicSource;

    private Sequence? musicSequence;
    private IntPref? musicLevel;

    // Its own stream, seeded when created: the tracks arrive from a worker at no fixed frame, and drawing the
    // playlist from the game's stream then would make runs of one seed differ.
    private EngineRandom? random;

    /// <summary>The playing track's index, −1 until the first one starts.</summary>
    public int currentIndex = -1;

    public float currentClipLength;

    // Whether the source has been heard playing the current track: a play starts its voice at the next drawn
    // frame, so a source that reads silent before that has not stopped yet.
    private bool heardPlaying;
    public float currentClipStartTime;

    private bool IsOff => (musicLevel?.CurrentValue ?? UserPreferences.MusicLevel.CurrentValue) == (int)SettingsEnums.MusicLevel.Off;

    protected override void Awake()
    {
        random = new EngineRandom(App.Random.Range(1, int.MaxValue));
        musicLevel = UserPreferences.MusicLevel;
        musicLevel.ValueChanged += OnMusicLevelValueChanged;
    }

    // The first track starts once every component of the scene is enabled: a source that is not yet enabled
    // ignores a play.
    protected override void Start()
    {
        if (musicClips.Length > 0 && musicSequence is null)
        {
            StartPlaylist();
        }
    }

    protected override void OnDestroy()
    {
        if (musicLevel is not null)
        {
            musicLevel.ValueChanged -= OnMusicLevelValueChanged;
        }
    }

    /// <summary>Hands over the tracks (when they are composed) and starts the playlist unless music is off.</summary>
    public void SetClips(IReadOnlyList<AudioClip> clips)
    {
        musicClips = clips.Where(c => c is not null).ToArray();
        StartPlaylist();
    }

    private void StartPlaylist()
    {
        if (musicClips.Length == 0)
        {
            Log.Warning("Music: no tracks to play; the game stays without music.");
            musicSequence = null;
            return;
        }
        musicSequence = new Sequence(musicClips.Length, random ?? App.Random);
        if (!IsOff)
        {
            Next();
        }
    }

    /// <summary>Starts the next track of the shuffled playlist, at the music level's volume.</summary>
    public void Next()
    {
        if (musicSequence is null || musicSource is null)
        {
            return;
        }
        var index = musicSequence.GetNext();
        currentIndex = index;
        var clip = musicClips[index];
        musicSource.Loop = false;
        musicSource.Clip = clip;
        musicSource.Volume = VolumeFor(musicLevel?.CurrentValue ?? UserPreferences.MusicLevel.CurrentValue);
        currentClipLength = clip.Length;
        currentClipStartTime = App.Time.RealTime;
        heardPlaying = false;
        musicSource.Play();
    }

    public void OnMusicLevelValueChanged(int value)
    {
        if (musicSource is null)
        {
            return;
        }
        if (value == (int)SettingsEnums.MusicLevel.Off)
        {
            musicSource.Stop();
            return;
        }
        musicSource.Volume = VolumeFor(value);
        if (!musicSource.IsPlaying)
        {
            Next();
        }
    }

    protected override void Update()
    {
        if (IsOff || currentIndex < 0 || musicSource is null)
        {
            return;
        }
        // A frame longer than the engine's cap leaves the real-time clock behind the audio; a track that has
        // stopped by itself moves on too, so a hitch never leaves a silent gap.
        var playing = musicSource.IsPlaying;
        heardPlaying |= playing;
        if (App.Time.RealTime - currentClipStartTime >= currentClipLength || (heardPlaying && !playing))
        {
            Next();
        }
    }

    private static float VolumeFor(int level) => level == (int)SettingsEnums.MusicLevel.Low ? LowVolume : HighVolume;
}
