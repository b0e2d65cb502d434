/*
 * Idle groans come from a random countdown run in Update, while attack and hurt sounds are played
 * when other code calls the public methods. These paths share one timestamp through Quiet and
 * Play, so a sound of one kind also holds back the other two. A request made too early is dropped,
 * not queued.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Population;

/// <summary>A zombie's groans while it roams, its snarl when it attacks and its cry when hurt, at least 2 s apart.</summary>
public sealed class ZombieAudioController : Component
{
    public const float waitBetweenVocalizations = 2f;

    public ZombieAi? zombieAi;
    public AudioSource? source;
    public AudioClip[] idleClips = [];
    public AudioClip[] attackClips = [];
    public AudioClip[] takeDamageClips = [];
    public System.Numerics.Vector2 idleVocalizationWaitRange = new(4f, 12f);

    private float idleVocalizationCountdown;
    /// <summary>
    /// The lowest float makes the elapsed time huge, so the first sound is not held back.
    /// </summary>
    private float lastVocalizationTime = float.MinValue;

    public float LastVocalizationTime => lastVocalizationTime;

    protected override void Awake()
    {
        idleVocalizationCountdown = Random.Range(idleVocalizationWaitRange.X, idleVocalizationWaitRange.Y);
    }

    protected override void Update()
    {
        if (zombieAi is { Attacking: true })
        {
            // The countdown freezes during an attack and resumes from where it stopped.
            return;
        }
        idleVocalizationCountdown -= Time.DeltaTime;
        // A countdown that runs out too soon after another sound stays at or below zero, so the
        // groan comes on the first later frame that passes these checks.
        if (idleVocalizationCountdown <= 0f && Quiet() && zombieAi?.characterHealth is { IsAlive: true, IsDead: false })
        {
            Play(idleClips);
            idleVocalizationCountdown = Random.Range(idleVocalizationWaitRange.X, idleVocalizationWaitRange.Y);
        }
    }

    public void PlayAttack()
    {
        if (Quiet())
        {
            Play(attackClips);
        }
    }

    public void PlayTakeDamage()
    {
        if (Quiet())
        {
            Play(takeDamageClips);
        }
    }

    private bool Quiet() => Time.GameTime - lastVocalizationTime > waitBetweenVocalizations;

    private void Play(AudioClip[] clips)
    {
        // Stamped even when no clip or source is available, so a silent call still starts the
        // wait.
        lastVocalizationTime = Time.GameTime;
        if (clips.Length > 0 && source is { IsAlive: true } s)
        {
            s.PlayOneShot(clips[Random.Range(0, clips.Length)]);
        }
    }
}
