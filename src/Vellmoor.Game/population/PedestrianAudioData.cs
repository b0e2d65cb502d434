using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Population;

/// <summary>The pedestrians' cries per voice and the rules that turn an impact into a cry's loudness.</summary>
public sealed class PedestrianAudioData
{
    /// <summary>The clips of one voice.</summary>
    public sealed record HitAudio(PedestrianAudioType AudioType, IReadOnlyList<AudioClip> AudioClips);

    public List<HitAudio> hitAudios = [];
    public float vocalizationTimeScalePitchFactor = 0.5f;

    /// <summary>Impulse (mass × mass × speed) mapped to volume 0..1.</summary>
    public Vector2 vocalizationImpulseRange = new(400f, 4000f);

    public float vocalizationMinimumVolume = 0.1f;
    public float silentDurationAfterVocalization = 1.5f;

    public float VocalizationTimeScalePitchFactor => vocalizationTimeScalePitchFactor;

    public Vector2 VocalizationImpulseRange => vocalizationImpulseRange;

    public float SilentDurationAfterVocalization => silentDurationAfterVocalization;

    /// <summary>
    /// Starts a cry of the voice on the player at the impact's loudness and returns its length in seconds, or 0 when
    /// the impact is too soft, too quiet or the voice has no clips.
    /// </summary>
    public float PlayHitAudio(PedestrianAudioType type, AudioSource source, float impulse, EngineRandom random)
    {
        var (min, max) = (vocalizationImpulseRange.X, vocalizationImpulseRange.Y);
        if (impulse < min)
        {
            return 0f;
        }
        HitAudio? entry = null;
        foreach (var hit in hitAudios)
        {
            if (hit.AudioType == type)
            {
                entry = hit;
                break;
            }
        }
        if (entry is null || entry.AudioClips.Count == 0)
        {
            return 0f;
        }
        var volume = max == min ? 0f : Math.Clamp((impulse - min) / (max - min), 0f, 1f);
        if (volume < vocalizationMinimumVolume)
        {
            return 0f;
        }
        var clip = entry.AudioClips[random.Range(0, entry.AudioClips.Count)];
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        return clip.Length;
    }
}
