using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Player;

/// <summary>
/// The automatic gun: a warm-up after the trigger is first held, then one hit-scan shot per interval while ammunition
/// lasts, with a muzzle flash, an ejected shell, a shot sound, a kick to the hand and a crosshair marker where the muzzle
/// points. Without ammunition it clicks at the same rate. Characters the line of fire passes are woken first.
/// </summary>
public sealed class Gun : Component
{
    /// <summary>Metres a shot reaches.</summary>
    public const float hitScanRange = 200f;

    /// <summary>Seconds a shell casing lies before it fades.</summary>
    public const float shellLifetimeSeconds = 5f;

    /// <summary>Half the spread of a shell's random tumble, degrees per axis.</summary>
    public const float shellTumbleDegrees = 20f;

    private const int MaxHits = 16;

    public float lastFireTime = float.MinValue;
    public float fireInterval = 0.1f;
    public float delayBeforeStartingFiring = 0.15f;
    public ParticleSystem? particles;
    public Transform? bulletSpawnPointTransform;
    public float bulletImpactForce = 25f;
    public float bulletImpactUnpin = 0.5f;
    public float bulletImpactForceForNormalRigidbodies = 8f;
    public float bulletDamage = 12f;
    public float recoilForce = 0.6f;
    public AudioClip? fireAudioClip;
    public AudioClip? noAmmoAudioClip;

    /// <summary>The shot sounds play round the sources of this small pool, so rapid fire never cuts a shot short.</summary>
    public List<AudioSource> audioSources = [];
    public Vector2 audioPitchRange = new(0.92f, 1.08f);
    public SceneObject? crosshairMarker;
    public ParticleSystem? shellEjectionParticleSystem;
    public Vector2 shellVelocityRange = new(1.5f, 2.5f);
    public bool particlesActive;
    public bool particlesPlaying;
    public long fireFrame = -2;
    public float startedFiringTime;

    /// <summary>The player's right hand, which takes the recoil (set when the gun is equipped).</summary>
    public MuscleHitReceiver? PlayerMuscle;

    private readonly RaycastHit[] hits = new RaycastHit[MaxHits];
    private Vector3 bulletSpawnPoint;
    private Vector3 bulletSpawnForward = Vector3.UnitZ;
    private int nextAudioSource;

    /// <summary>Shots fired (with ammunition) since the gun was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>What the last shot hit, for the HUD's hit marker; null after a miss.</summary>
    public Collider? LastHit { get; private set; }

    protected override void OnCloned(CloneMap map)
    {
        ShotsFired = 0;
        LastHit = null;
        nextAudioSource = 0;
    }

    protected override void FixedUpdate() => SampleMuzzle();

    private void SampleMuzzle()
    {
        var muzzle = bulletSpawnPointTransform ?? Transform;
        bulletSpawnPoint = muzzle.Position;
        bulletSpawnForward = Mathx.NormalizedOrZero(muzzle.Forward);
        if (bulletSpawnForward == Vector3.Zero)
        {
            bulletSpawnForward = Vector3.UnitZ;
        }
    }

    /// <summary>One pull of the trigger this frame (called while the fire action triggers).</summary>
    public void Fire()
    {
        var now = TimeNow;
        var frame = Time.FrameCount;
        if (frame - fireFrame > 1)
        {
            startedFiringTime = now;
        }
        fireFrame = frame;
        if (now - startedFiringTime < delayBeforeStartingFiring)
        {
            return;
        }
        if (!Time.InPhysicsStep)
        {
            // Between steps the muzzle has moved with the animation; aim from where it is now.
            SampleMuzzle();
        }
        var physics = App.GetSystem<PhysicsWorld>();
        UpdateCrosshair(physics);
        particlesActive = PlayerPersistentData.PlayerAmmo > 0;
        if (!(now - lastFireTime > fireInterval))
        {
            return;
        }
        lastFireTime = now;
        if (PlayerPersistentData.PlayerAmmo <= 0)
        {
            PlaySound(noAmmoAudioClip, 1f);
            return;
        }
        PlayerPersistentData.PlayerAmmo--;
        ShotsFired++;
        EmitShell();
        PlaySound(fireAudioClip, Random.Range(audioPitchRange.X, audioPitchRange.Y));
        WakeTargets();
        HitScan(physics);
        if (PlayerMuscle is { IsAlive: true } hand)
        {
            hand.Hit(0f, -bulletSpawnForward * recoilForce, hand.Transform.Position);
        }
    }

    private float TimeNow => Time.InPhysicsStep ? Time.FixedTime : Time.GameTime;

    private void UpdateCrosshair(PhysicsWorld physics)
    {
        if (crosshairMarker is not { IsAlive: true } marker)
        {
            return;
        }
        if (physics.RaycastAll(bulletSpawnPoint, bulletSpawnForward, hits, float.PositiveInfinity) is var count && FirstNotOwn(count) is { } hit)
        {
            marker.Transform.Position = hit.Point;
            marker.SetActive(PlayerPersistentData.PlayerAmmo != 0);
        }
        else
        {
            marker.SetActive(false);
        }
    }

    private void EmitShell()
    {
        if (shellEjectionParticleSystem is not { IsAlive: true } shells)
        {
            return;
        }
        var emitter = shells.Transform;
        var angles = new Vector3(Random.Range(-shellTumbleDegrees, shellTumbleDegrees), Random.Range(-shellTumbleDegrees, shellTumbleDegrees),
            Random.Range(-shellTumbleDegrees, shellTumbleDegrees));
        var rotation = emitter.Rotation * Mathx.AngleAxis(-90f, Vector3.UnitY) * Mathx.Euler(angles);
        var velocity = emitter.Forward * Random.Range(shellVelocityRange.X, shellVelocityRange.Y);
        shells.Emit(emitter.Position, velocity, shellLifetimeSeconds, rotation, angles);
    }

    private void PlaySound(AudioClip? clip, float pitch)
    {
        if (clip is null || audioSources.Count == 0)
        {
            return;
        }
        var source = audioSources[nextAudioSource % audioSources.Count];
        nextAudioSource = (nextAudioSource + 1) % audioSources.Count;
        if (source is not { IsAlive: true })
        {
            return;
        }
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }

    /// <summary>Wakes every character whose chest the infinite line of fire passes within a metre of, ahead or behind.</summary>
    private void WakeTargets()
    {
        var direction = bulletSpawnForward;
        foreach (var character in LiveCharacters.Of(App))
        {
            if (character is not { IsAlive: true } || character.SceneObject.Transform.Root == Transform.Root)
            {
                continue;
            }
            var centre = character.Transform.Position + Vector3.UnitY;
            if (RaySphereIntersect(bulletSpawnPoint, direction, direction.LengthSquared(), centre, 1f))
            {
                character.TargetedByGun();
            }
        }
    }

    /// <summary>True when the infinite line through <paramref name="origin"/> along <paramref name="direction"/> meets the sphere.</summary>
    public static bool RaySphereIntersect(Vector3 origin, Vector3 direction, float directionLengthSquared, Vector3 centre, float radius)
    {
        var m = origin - centre;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        return b * b - directionLengthSquared * c >= 0f;
    }

    private void HitScan(PhysicsWorld physics)
    {
        var mask = LayerMask.All.Without(Layers.CharacterController);
        var count = physics.RaycastAll(bulletSpawnPoint, bulletSpawnForward, hits, hitScanRange, mask);
        LastHit = null;
        if (FirstNotOwn(count) is not { } hit)
        {
            return;
        }
        LastHit = hit.Collider;
        if (hit.Rigidbody is not { } body)
        {
            return;
        }
        if (hit.Collider.SceneObject.Layer == Layers.Ragdoll)
        {
            if (body.SceneObject.GetComponent<MuscleHitReceiver>() is { } receiver)
            {
                receiver.Hit(bulletImpactUnpin, bulletSpawnForward * bulletImpactForce, hit.Point);
            }
            if (body.Transform.Root.SceneObject.GetComponentInChildren<CharacterHealth>() is { } health)
            {
                health.TakeDamage(bulletDamage, DamageSource.Gun);
            }
        }
        else
        {
            LiveCharacters.BreakLodJoint(body);
            body.AddForceAtPosition(bulletSpawnForward * bulletImpactForceForNormalRigidbodies, hit.Point, ForceMode.Impulse);
        }
    }

    /// <summary>The nearest of the first <paramref name="count"/> hits that is not part of the shooter: the player never shoots itself.</summary>
    private RaycastHit? FirstNotOwn(int count)
    {
        var own = Transform.Root;
        var shooter = PlayerMuscle is { IsAlive: true } hand ? hand.Transform.Root : own;
        for (var i = 0; i < count; i++)
        {
            var root = hits[i].Collider.Transform.Root;
            if (root != own && root != shooter)
            {
                return hits[i];
            }
        }
        return null;
    }

    protected override void Update()
    {
        if (particlesActive && !particlesPlaying)
        {
            particles?.Play();
            particlesPlaying = true;
        }
        else if (!particlesActive && particlesPlaying)
        {
            particles?.Stop();
            particlesPlaying = false;
            crosshairMarker?.SetActive(false);
        }
        if (PlayerPersistentData.PlayerAmmo == 0 && crosshairMarker is { IsAlive: true, ActiveSelf: true } marker)
        {
            marker.SetActive(false);
        }
        particlesActive = false;
    }

    protected override void OnDisable()
    {
        particles?.Stop();
        particlesPlaying = false;
        particlesActive = false;
        crosshairMarker?.SetActive(false);
    }
}
