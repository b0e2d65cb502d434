using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Player;

/// <summary>The bang of an explosion: a random clip of <see cref="explosionClips"/> when the effect appears.</summary>
public sealed class GrenadeExplosionAudio : Component
{
    public AudioSource? _audioSource;
    public List<AudioClip> explosionClips = [];

    protected override void Awake()
    {
        if (explosionClips.Count > 0 && _audioSource is { IsAlive: true } source)
        {
            source.PlayOneShot(explosionClips[Random.Range(0, explosionClips.Count)]);
        }
    }
}
