using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Game.GraphicsAudio.Synthesis;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Every sound of the game, made by code: effects and wordless cries are synthesised from fixed seeds when the library
/// is built (a fraction of a second), the pedestrians' spoken words are read from <c>content/audio/voices/</c>, and the
/// three music tracks are composed on first use (about a second each), best on a worker thread through
/// <see cref="LoadMusicInBackground"/>. The same seeds give the same sounds on every run. Clips are immutable, so one
/// library is shared by the whole process.
/// </summary>
public sealed class SoundLibrary
{
    private const int EffectRate = Dsp.Rate;

    private static readonly Lazy<SoundLibrary> SharedLibrary = new(() => Build(DefaultVoicesFolder), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Dictionary<string, Func<float[]>> Composers = new(StringComparer.Ordinal)
    {
        [SoundNames.MusicMenu] = MusicTracksComposer.Menu,
        [SoundNames.MusicCity] = MusicTracksComposer.City,
        [SoundNames.MusicAction] = MusicTracksComposer.Action,
    };

    private static readonly Dictionary<string, Lazy<AudioClip>> MusicTracks = Composers.Keys.ToDictionary(
        name => name,
        name => new Lazy<AudioClip>(() => ComposeMusic(name)!, LazyThreadSafetyMode.ExecutionAndPublication),
        StringComparer.Ordinal);

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AudioClip>> groups = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    private SoundLibrary()
    {
    }

    /// <summary>The process's library, built on first use.</summary>
    public static SoundLibrary Shared => SharedLibrary.Value;

    /// <summary>
    /// Starts building <see cref="Shared"/> on a worker thread, so the loading screen's other work runs beside it; the
    /// first reader on the main thread then waits only for what is left. The library is immutable once built.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        try
        {
            _ = SharedLibrary.Value;
        }
        catch (Exception exception)
        {
            // The main thread's first use meets the same failure and reports it where it happens.
            Log.Warning($"Sounds: building the library ahead of time failed ({exception.Message}).");
        }
    });

    public static string DefaultVoicesFolder => Path.Combine(AppContext.BaseDirectory, "content", "audio", "voices");

    /// <summary>Every clip name ("gun_shot_2").</summary>
    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>Every group name ("gun_shot").</summary>
    public IReadOnlyCollection<string> Groups => groups.Keys;

    /// <summary>A clip by its name, or the first of a group by the group's name; null (logged once) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        if (groups.TryGetValue(name, out var group) && group.Count > 0)
        {
            return group[0];
        }
        if (MusicTracks.ContainsKey(name))
        {
            return Music(name);
        }
        ReportMissing(name);
        return null;
    }

    /// <summary>All variations of a group; empty (logged once) for an unknown group.</summary>
    public IReadOnlyList<AudioClip> Group(string name)
    {
        if (groups.TryGetValue(name, out var group))
        {
            return group;
        }
        ReportMissing(name);
        return [];
    }

    /// <summary>A music track by name (see <see cref="SoundNames.Music"/>), composed on first use; null for an unknown name.</summary>
    public static AudioClip? Music(string name)
    {
        if (MusicTracks.TryGetValue(name, out var track))
        {
            return track.Value;
        }
        Log.Warning($"Music track '{name}' does not exist");
        return null;
    }

    /// <summary>Composes a track afresh, without the cache (about a second of work); null for an unknown name.</summary>
    public static AudioClip? ComposeMusic(string name) =>
        Composers.TryGetValue(name, out var compose) ? AudioClip.Create(name, compose(), 2, Instruments.Rate, streamed: true) : null;

    /// <summary>
    /// Composes every music track on a worker thread and hands them, in <see cref="SoundNames.Music"/> order, to
    /// <paramref name="ready"/> on the main thread at the top of a later frame.
    /// </summary>
    public static Task LoadMusicInBackground(Application app, Action<IReadOnlyList<AudioClip>> ready) => Task.Run(() =>
    {
        try
        {
            var tracks = SoundNames.Music.Select(n => Music(n)!).ToArray();
            app.Post(() => ready(tracks));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Composing the music");
        }
    });

    /// <summary>Builds a library; <paramref name="voicesFolder"/> holds the spoken cries (missing ones are logged and left out).</summary>
    public static SoundLibrary Build(string? voicesFolder)
    {
        var library = new SoundLibrary();
        library.AddEffects();
        library.AddVoices(voicesFolder);
        return library;
    }

    private void AddEffects()
    {
        for (var i = 0; i < 4; i++)
        {
            Add(SoundNames.FootstepWalk, EffectSounds.Footstep(i, run: false));
            Add(SoundNames.FootstepRun, EffectSounds.Footstep(i, run: true));
        }
        for (var i = 0; i < 3; i++)
        {
            Add(SoundNames.PunchHit, EffectSounds.BodyHit(i, kick: false));
            Add(SoundNames.GunShot, EffectSounds.GunShot(i));
            Add(SoundNames.ShellDrop, EffectSounds.ShellDrop(i));
            Add(SoundNames.MoneyPickup, EffectSounds.MoneyPickup(i));
            Add(SoundNames.ZombieGroan, Cries.ZombieGroan(i));
        }
        for (var i = 0; i < 2; i++)
        {
            Add(SoundNames.KickHit, EffectSounds.BodyHit(i, kick: true));
            Add(SoundNames.BatSwing, EffectSounds.Whoosh(i, 0.32f + 0.04f * i, 350f, 1700f, 0.7f));
            Add(SoundNames.BatHit, EffectSounds.BatHit(i));
            Add(SoundNames.GrenadeExplosion, EffectSounds.Explosion(i));
            Add(SoundNames.Purchase, EffectSounds.Purchase(i));
            Add(SoundNames.JumpMale, Cries.Jump(male: true, i));
            Add(SoundNames.JumpFemale, Cries.Jump(male: false, i));
            Add(SoundNames.ZombieAttack, Cries.ZombieAttack(i));
            Add(SoundNames.ZombieHurt, Cries.ZombieHurt(i));
        }
        Add(SoundNames.GunEmpty, EffectSounds.EmptyClick());
        Add(SoundNames.GrenadeThrow, EffectSounds.GrenadeThrow());
        Add(SoundNames.CarEngineLoop, EffectSounds.EngineLoop(), streamed: true);
        Add(SoundNames.CarHorn, EffectSounds.Horn());
        Add(SoundNames.TyreSkid, EffectSounds.TyreSkid(), streamed: true);
        Add(SoundNames.ImpactLight, EffectSounds.Impact(0));
        Add(SoundNames.ImpactMedium, EffectSounds.Impact(1));
        Add(SoundNames.ImpactHeavy, EffectSounds.Impact(2));
        Add(SoundNames.Door, EffectSounds.Door());
        Add(SoundNames.UiClick, EffectSounds.UiClick());
        Add(SoundNames.AmmoPickup, EffectSounds.AmmoPickup());
    }

    private void AddVoices(string? voicesFolder)
    {
        var seed = 100u;
        foreach (var voice in SoundNames.PedestrianVoices)
        {
            var group = SoundNames.PedestrianCries(voice);
            foreach (var cry in Cries.Pedestrian(voice, seed))
            {
                Add(group, cry);
            }
            seed += 10;
            if (voicesFolder is null)
            {
                continue;
            }
            for (var n = 1; n <= 2; n++)
            {
                var path = Path.Combine(voicesFolder, $"{voice}_{n}.wav");
                if (!File.Exists(path))
                {
                    Log.Warning($"Voice file '{path}' is missing; that cry is left out");
                    continue;
                }
                if (AudioClip.Load(path) is { } spoken)
                {
                    AddClip(group, spoken);
                }
            }
        }
    }

    private void Add(string group, float[] samples, bool streamed = false) =>
        AddClip(group, AudioClip.Create(NextName(group), samples, 1, EffectRate, streamed));

    private void AddClip(string group, AudioClip clip)
    {
        var name = NextName(group);
        if (clip.Name != name)
        {
            clip = AudioClip.Create(name, clip.Samples, clip.Channels, clip.Frequency, clip.Streamed);
        }
        clips[name] = clip;
        if (!groups.TryGetValue(group, out var list))
        {
            groups[group] = list = [];
        }
        list.Add(clip);
    }

    private string NextName(string group) => $"{group}_{(groups.TryGetValue(group, out var list) ? list.Count : 0) + 1}";

    private void ReportMissing(string name)
    {
        lock (reportedMissing)
        {
            if (reportedMissing.Add(name))
            {
                Log.Warning($"Sound '{name}' is not in the sound library");
            }
        }
    }
}
