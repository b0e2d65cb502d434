/*
 * Turns two hub messages into one-shot plays on one shared source: the first brings its own clip,
 * the second has one picked from the purchase list. Both handlers stay connected from Awake until
 * OnDestroy.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Game.Core.Messaging;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>Plays the interface and pickup sounds other parts of the game ask for through the hub; they may overlap.</summary>
public sealed class AudioFxController : Component
{
    public AudioSource? source;
    public AudioClip[] purchaseShopItemAudioClips = [];

    protected override void Awake()
    {
        GlobalHub.Connect<AudioClip>(Messages.PlayOneShotAudio, OnPlayOneShotAudio);
        GlobalHub.Connect(Messages.PlayPurchaseItemAudioClip, OnPlayPurchaseItemAudioClip);
    }

    protected override void OnDestroy()
    {
        // Must mirror the connections in Awake, or the hub would keep a handler of a destroyed
        // component.
        GlobalHub.Disconnect<AudioClip>(Messages.PlayOneShotAudio, OnPlayOneShotAudio);
        GlobalHub.Disconnect(Messages.PlayPurchaseItemAudioClip, OnPlayPurchaseItemAudioClip);
    }

    public void OnPlayOneShotAudio(AudioClip? clip)
    {
        if (clip is not null)
        {
            source?.PlayOneShot(clip);
        }
    }

    public void OnPlayPurchaseItemAudioClip()
    {
        // An empty list has no valid index to draw, so the purchase stays silent.
        if (purchaseShopItemAudioClips.Length == 0)
        {
            return;
        }
        source?.PlayOneShot(purchaseShopItemAudioClips[App.Random.Range(0, purchaseShopItemAudioClips.Length)]);
    }
}
