/*
 * Describes each vocal sound as a VoiceSynth.Utterance, with a pitch curve, two vowels and
 * roughness settings, and lets VoiceSynth.Speak render it to samples. Pedestrian cries scale one
 * set of curves by the pitch and tract that Voice gives for the speaker, and jumps use two fixed
 * pitches. Zombie sounds take a second pass through Rough, which lays noise over the voice. The
 * seeds are derived from the arguments, so equal arguments ask for the same sound.
 */
namespace Vellmoor.Game.GraphicsAudio.Synthesis;

/// <summary>Wordless vocal sounds: pedestrians' cries, the player's effort grunts and the zombies' groans.</summary>
internal static class Cries
{
    /// <summary>Speaking pitch (Hz) and vocal-tract scale of each pedestrian voice.</summary>
    public static (float Pitch, float Tract) Voice(string voice) => voice switch
    {
        "Female_A" => (235f, 1.17f),
        "Female_B" => (285f, 1.21f),
        "Female_C" => (205f, 1.13f),
        "Male_A" => (125f, 1f),
        "Male_B" => (108f, 0.97f),
        "Male_C" => (148f, 1.04f),
        "Male_D" => (92f, 0.94f),
        _ => (130f, 1f),
    };

    /// <summary>Three cries of one voice: a scream, an "ow" and a winded grunt.</summary>
    public static IEnumerable<float[]> Pedestrian(string voice, uint seed)
    {
        // This is an iterator, so nothing is synthesised until the caller enumerates, and each cry
        // is made as it is reached. It uses seed to seed + 2, so callers should space voices at
        // least three apart; SoundLibrary steps by ten.
        var (f0, tract) = Voice(voice);
        // The scream's two pitch pieces meet at t = 0.25, where both give 2.2, so there is no
        // jump. For Female_A the pitch climbs from 376 Hz to 517 Hz there and then sinks. Changing
        // one piece means refitting the other.
        yield return VoiceSynth.Speak(new VoiceSynth.Utterance
        {
            Seconds = 0.62f,
            Pitch = t => f0 * (t < 0.25f ? 1.6f + 2.4f * t : 2.2f - 0.9f * (t - 0.25f)),
            From = VoiceSynth.A,
            To = VoiceSynth.Uh,
            Tract = tract,
            Breath = 0.14f,
            Jitter = 0.015f,
            Drive = 1.6f,
            Attack = 0.03f,
            Release = 0.2f,
            Seed = seed,
        });
        yield return VoiceSynth.Speak(new VoiceSynth.Utterance
        {
            Seconds = 0.45f,
            Pitch = t => f0 * (1.55f - 0.6f * t),
            From = VoiceSynth.A,
            To = VoiceSynth.U,
            Tract = tract,
            Breath = 0.12f,
            Drive = 1.3f,
            Attack = 0.02f,
            Release = 0.15f,
            Seed = seed + 1,
        });
        yield return VoiceSynth.Speak(new VoiceSynth.Utterance
        {
            Seconds = 0.26f,
            Pitch = t => f0 * (1.1f - 0.3f * t),
            From = VoiceSynth.Uh,
            To = VoiceSynth.Uh,
            Tract = tract,
            Breath = 0.3f,
            Subharmonic = 0.3f,
            Jitter = 0.02f,
            Drive = 1.8f,
            Attack = 0.008f,
            Release = 0.09f,
            Seed = seed + 2,
        });
    }

    /// <summary>A short effort sound on a jump.</summary>
    public static float[] Jump(bool male, int variation) => VoiceSynth.Speak(new VoiceSynth.Utterance
    {
        Seconds = 0.18f + variation * 0.03f,
        Pitch = t => (male ? 125f : 235f) * (1.15f + 0.05f * variation - 0.25f * t),
        From = VoiceSynth.Uh,
        To = variation == 0 ? VoiceSynth.Uh : VoiceSynth.O,
        Tract = male ? 1f : 1.17f,
        Breath = 0.35f,
        Drive = 1.4f,
        Attack = 0.01f,
        Release = 0.07f,
        Seed = (uint)(500 + variation + (male ? 0 : 10)),
    });

    public static float[] ZombieGroan(int variation)
    {
        // Variations 0, 1 and 2 start from 68, 75 and 82 Hz and last 1.7, 2.05 and 2.4 seconds, so
        // a higher groan is also a longer one.
        var basePitch = 68f + variation * 7f;
        return Rough(VoiceSynth.Speak(new VoiceSynth.Utterance
        {
            Seconds = 1.7f + variation * 0.35f,
            // A slow, uneven wander of pitch: the sound of breath forced through a throat that no longer works.
            Pitch = t => basePitch * (1f + 0.12f * MathF.Sin(6.3f * t + variation) + 0.08f * MathF.Sin(17f * t)),
            From = variation % 2 == 0 ? VoiceSynth.O : VoiceSynth.Uh,
            To = VoiceSynth.U,
            Tract = 0.9f,
            Jitter = 0.07f,
            Shimmer = 0.35f,
            Breath = 0.45f,
            Subharmonic = 0.65f,
            VibratoHz = 3f,
            VibratoDepth = 0.05f,
            Drive = 2.8f,
            Attack = 0.15f,
            Release = 0.5f,
            Seed = (uint)(700 + variation),
        }), (uint)(710 + variation));
    }

    /// <summary>
    /// Pitch rises quickly and then sags: variation 0 goes from 120 Hz to 150 Hz at t = 0.2, where
    /// both branches give a factor of 1, and falls from there. Voice and rasp take different seeds,
    /// 800 and 810 here, which stay apart for variations below ten.
    /// </summary>
    public static float[] ZombieAttack(int variation) => Rough(VoiceSynth.Speak(new VoiceSynth.Utterance
    {
        Seconds = 0.75f + variation * 0.15f,
        Pitch = t => (150f + variation * 15f) * (t < 0.2f ? 0.8f + t : 1f - 0.45f * (t - 0.2f)),
        From = VoiceSynth.A,
        To = VoiceSynth.Uh,
        Tract = 0.92f,
        Jitter = 0.06f,
        Shimmer = 0.3f,
        Breath = 0.4f,
        Subharmonic = 0.5f,
        Drive = 4f,
        Attack = 0.04f,
        Release = 0.25f,
        Seed = (uint)(800 + variation),
    }), (uint)(810 + variation));

    /// <summary>
    /// Pitch only falls, from 115 Hz for variation 0 and 127 Hz for variation 1; the length is the
    /// same for both, unlike the other zombie sounds.
    /// </summary>
    public static float[] ZombieHurt(int variation) => Rough(VoiceSynth.Speak(new VoiceSynth.Utterance
    {
        Seconds = 0.38f,
        Pitch = t => (115f + variation * 12f) * (1f - 0.4f * t),
        From = VoiceSynth.E,
        To = VoiceSynth.Uh,
        Tract = 0.92f,
        Jitter = 0.05f,
        Shimmer = 0.25f,
        Breath = 0.35f,
        Subharmonic = 0.45f,
        Drive = 3.2f,
        Attack = 0.01f,
        Release = 0.14f,
        Seed = (uint)(900 + variation),
    }), (uint)(910 + variation));

    /// <summary>Adds a wet rasp (amplitude-modulated noise) that makes the dead sound torn rather than sung.</summary>
    private static float[] Rough(float[] voice, uint seed)
    {
        var rng = new Rng(seed);
        // Declared outside the loop because the filter's history must carry over from sample to
        // sample.
        var bp = Biquad.BandPass(1100f, 0.9f, Dsp.Rate);
        var follower = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            // Follows the loudness of the voice, closing 0.2 percent of the gap per sample. It
            // starts at zero, so the rasp swells in just after the voice and lingers briefly when
            // it drops. It must read the sample before the rasp is added below, or the noise would
            // feed its own level.
            follower += 0.002f * (MathF.Abs(voice[i]) - follower);
            // Swings between 0.2 and 1, 23 times a second, so the rasp pulses but does not cut out
            // entirely.
            var flutter = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 23f * i / Dsp.Rate);
            voice[i] += 0.5f * follower * flutter * bp.Process(rng.Bipolar()) * 4f;
        }
        // Level is set after mixing because the added rasp changes the peaks. The caller's array
        // is altered in place and returned.
        Dsp.Normalize(voice, 0.9f);
        Dsp.Fade(voice, 0.005f, 0.05f);
        return voice;
    }
}
