/*
 * Measures the game's sounds sample by sample instead of only checking that they exist. Theory
 * rows come from the name lists in SoundNames, and most lookups go through the shared library,
 * while two tests build a separate one to control the voice folder. AssertAudible judges loudness
 * and AssertSeamless judges the join of a loop, and both are reused across effects, voices and
 * music.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Game.GraphicsAudio;

namespace Vellmoor.Game.Tests.Audio;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// The rows are taken from the game's own list, so a name added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> EffectGroups => new(SoundNames.Effects);

    public static TheoryData<string> Voices => new(SoundNames.PedestrianVoices);

    public static TheoryData<string> MusicNames => new(SoundNames.Music);

    private static SoundLibrary Library => SoundLibrary.Shared;

    [Theory]
    [MemberData(nameof(EffectGroups))]
    public void EveryEffect_Exists_IsAudible_AndStaysWithinFullScale(string group)
    {
        var clips = Library.Group(group);
        Assert.NotEmpty(clips);
        Assert.All(clips, AssertAudible);
        // Asking for a group name as if it were one sound must return that group's first
        // variation.
        Assert.Same(clips[0], Library.Get(group));
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void EveryPedestrianVoice_HasSeveralCries_IncludingTheSpokenOnes(string voice)
    {
        var clips = Library.Group(SoundNames.PedestrianCries(voice));
        // Three synthesised cries and the two spoken words rendered into content/audio/voices.
        Assert.Equal(5, clips.Count);
        Assert.All(clips, AssertAudible);
        Assert.All(clips, c => Assert.InRange(c.Length, 0.15f, 2f));
    }

    [Fact]
    public void Voices_DifferInPitch_MenBelowWomen()
    {
        // Index 1 picks the same cry for each voice, so like is compared with like. Setting the
        // lowest woman against the highest man covers every pairing in one comparison.
        var lowestWoman = new[] { "Female_A", "Female_B", "Female_C" }.Min(v => ZeroCrossingRate(Library.Group(SoundNames.PedestrianCries(v))[1]));
        var highestMan = new[] { "Male_A", "Male_B", "Male_C", "Male_D" }.Max(v => ZeroCrossingRate(Library.Group(SoundNames.PedestrianCries(v))[1]));
        Assert.True(highestMan < lowestWoman, $"men {highestMan:F0}/s, women {lowestWoman:F0}/s");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void MusicTrack_LastsOverAMinute_InStereo_AndLoopsWithoutAClick(string name)
    {
        var track = SoundLibrary.Music(name)!;
        Assert.True(track.Streamed);
        Assert.Equal(2, track.Channels);
        Assert.True(track.Length >= 60f, $"{name} is {track.Length:F1} s");
        AssertAudible(track);
        AssertSeamless(track);
    }

    [Theory]
    [InlineData(SoundNames.CarEngineLoop)]
    [InlineData(SoundNames.TyreSkid)]
    public void Loops_AreStreamed_AndJoinWithoutAClick(string name)
    {
        var clip = Library.Get(name)!;
        Assert.True(clip.Streamed);
        AssertSeamless(clip);
    }

    [Fact]
    public void Building_IsDeterministic()
    {
        // A null folder leaves out the recorded words, so the names compared below are synthesised
        // sounds. Their samples must match exactly, with no tolerance.
        var again = SoundLibrary.Build(voicesFolder: null);
        foreach (var name in new[] { "gun_shot_2", "footstep_run_3", "zombie_groan_1", "pedestrian_Male_D_1", SoundNames.CarEngineLoop + "_1" })
        {
            Assert.Equal(Library.Get(name)!.Samples.ToArray(), again.Get(name)!.Samples.ToArray());
        }
    }

    [Fact]
    public void UnknownSound_IsNull_AndAnUnknownGroupEmpty()
    {
        Assert.Null(Library.Get("trumpet"));
        Assert.Empty(Library.Group("trumpet"));
        Assert.Null(SoundLibrary.Music("music_opera"));
    }

    [Fact]
    public void MissingVoiceFolder_LeavesTheSynthesisedCries()
    {
        // The path is expected not to exist. The build must still succeed and give three cries,
        // where a voice with its spoken words has five.
        var library = SoundLibrary.Build(Path.Combine(Path.GetTempPath(), "vellmoor-no-voices"));
        Assert.Equal(3, library.Group(SoundNames.PedestrianCries("Female_B")).Count);
    }

    /// <summary>
    /// Peak and RMS catch different failures. A peak under 0.2 means the whole clip is faint, while
    /// the RMS limit catches a clip that is silent but for a spike: one sample of 0.5 among 44,100
    /// zeros passes the peak check, yet its RMS is only about 0.0024.
    /// </summary>
    private static void AssertAudible(AudioClip clip)
    {
        var samples = clip.Samples;
        Assert.True(samples.Length > 0, clip.Name);
        var peak = 0f;
        var sum = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s), clip.Name);
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        var rms = Math.Sqrt(sum / samples.Length);
        Assert.True(peak <= 1f, $"{clip.Name} peaks at {peak}");
        Assert.True(peak >= 0.2f, $"{clip.Name} peaks at only {peak}");
        Assert.True(rms >= 0.01, $"{clip.Name} has an RMS of only {rms}");
    }

    /// <summary>
    /// The step from the last sample back to the first must look like any other step of the sound: no larger than
    /// the biggest steps inside it (and small in absolute terms), on every channel.
    /// </summary>
    private static void AssertSeamless(AudioClip clip)
    {
        var samples = clip.Samples;
        var channels = clip.Channels;
        var frames = clip.SampleFrames;
        for (var c = 0; c < channels; c++)
        {
            // Needs at least two frames, since a single one would leave no steps to take a
            // percentile from.
            var steps = new float[frames - 1];
            for (var f = 1; f < frames; f++)
            {
                // Samples are interleaved by channel, so neighbours in time lie one channel count
                // apart. In stereo, frame 3 of channel 1 is at index 7.
                steps[f - 1] = MathF.Abs(samples[f * channels + c] - samples[(f - 1) * channels + c]);
            }
            Array.Sort(steps);
            // With 1,000 sorted steps this reads index 990. Using the 99th percentile and not the
            // maximum keeps a few sharp jumps inside the clip from excusing a bad join.
            var typicalLarge = steps[(int)(steps.Length * 0.99)];
            var seam = MathF.Abs(samples[c] - samples[(frames - 1) * channels + c]);
            // The 0.02 floor keeps very smooth or quiet sounds from failing over an inaudible
            // step, and the next check caps the seam however rough the sound is.
            Assert.True(seam <= MathF.Max(0.02f, typicalLarge), $"{clip.Name} channel {c}: seam step {seam:F4}, 99th percentile step {typicalLarge:F4}");
            Assert.True(seam < 0.15f, $"{clip.Name} channel {c}: seam step {seam:F4}");
        }
    }

    /// <summary>
    /// Stands in for pitch by counting sign changes per second, with zero counted as positive. A
    /// pure 200 Hz tone in one channel gives about 400.
    /// </summary>
    private static float ZeroCrossingRate(AudioClip clip)
    {
        var samples = clip.Samples;
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                crossings++;
            }
        }
        return crossings / clip.Length;
    }
}
