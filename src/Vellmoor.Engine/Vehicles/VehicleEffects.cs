using System.Numerics;
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// The sounds and marks a car makes: an engine loop pitched by its revs, a tyre squeal and skid marks while a wheel
/// slides, and an impact sound with a burst of sparks when it hits something. Disabling the component silences all
/// of it for that car (far traffic, the car shown behind the menu).
/// </summary>
public sealed class VehicleEffects : Component
{
    public VehicleController? Controller;

    /// <summary>Loops the engine clip; its pitch follows the revs.</summary>
    public AudioSource? EngineSource;

    /// <summary>Loops the skid clip while a tyre slides.</summary>
    public AudioSource? SkidSource;

    /// <summary>Plays the impact one-shots.</summary>
    public AudioSource? ImpactSource;

    /// <summary>Light, medium and heavy impacts, by how hard the hit was; any may be missing.</summary>
    public AudioClip?[] ImpactClips = [];

    /// <summary>Bursts at the contact point of a hard hit.</summary>
    public ParticleSystem? Sparks;

    /// <summary>Speed change of the car below which a contact makes no sound, m/s.</summary>
    public float MinImpactSpeed = 1.2f;

    /// <summary>Whether sliding wheels leave marks on the road.</summary>
    public bool LeaveSkidMarks = true;

    /// <summary>The wheel slip above which a tyre squeals and marks the road.</summary>
    public float SkidSlip = 0.25f;

    /// <summary>The impact heard last, for tests and the developer overlay: clip index (0 light .. 2 heavy) or −1.</summary>
    public int LastImpactLevel { get; private set; } = -1;

    protected internal override void Awake() => Controller ??= GetComponent<VehicleController>();

    private bool EffectsAllowed => App.FindSystem<VehicleEffectSettings>() is not { SkidMarksAndParticles: false };

    protected internal override void OnEnable()
    {
        if (EngineSource is not null && Controller is { EngineRunning: true })
        {
            EngineSource.Loop = true;
            EngineSource.Play();
        }
    }

    protected internal override void OnDisable()
    {
        EngineSource?.Stop();
        SkidSource?.Stop();
        if (Controller is not null && App.FindSystem<SkidMarks>() is { } marks)
        {
            foreach (var wheel in Controller.Wheels)
            {
                marks.Lift(wheel);
            }
        }
    }

    protected internal override void Update()
    {
        if (Controller is null)
        {
            return;
        }
        UpdateEngineSound(Controller);
        var slide = 0f;
        var marks = LeaveSkidMarks && EffectsAllowed ? App.GetSystem<SkidMarks>() : null;
        foreach (var wheel in Controller.Wheels)
        {
            var sliding = wheel.IsGrounded && wheel.Slip > SkidSlip && MathF.Abs(wheel.ForwardSpeed) + MathF.Abs(wheel.SidewaysSlip) > 2f;
            if (sliding)
            {
                slide = MathF.Max(slide, wheel.Slip);
                var hit = wheel.GroundHit;
                marks?.Add(wheel, hit.Point, hit.Normal, Controller.Transform.Right, wheel.Slip);
            }
            else
            {
                marks?.Lift(wheel);
            }
        }
        if (SkidSource is not null)
        {
            if (slide > 0f)
            {
                SkidSource.Volume = Mathx.Clamp01(slide * 1.5f);
                if (!SkidSource.IsPlaying)
                {
                    SkidSource.Loop = true;
                    SkidSource.Play();
                }
            }
            else if (SkidSource.IsPlaying)
            {
                SkidSource.Stop();
            }
        }
    }

    private void UpdateEngineSound(VehicleController controller)
    {
        if (EngineSource is null)
        {
            return;
        }
        if (!controller.EngineRunning)
        {
            if (EngineSource.IsPlaying)
            {
                EngineSource.Stop();
            }
            return;
        }
        if (!EngineSource.IsPlaying)
        {
            EngineSource.Loop = true;
            EngineSource.Play();
        }
        var revs = Mathx.InverseLerp(controller.IdleRpm, controller.MaxRpm, controller.EngineRpm);
        EngineSource.Pitch = 0.7f + 1.3f * revs;
        EngineSource.Volume = 0.35f + 0.45f * controller.ThrottleInput;
    }

    protected internal override void OnCollisionEnter(Physics.Collision collision)
    {
        var body = Controller?.Body;
        if (body is null)
        {
            return;
        }
        var change = collision.Impulse.Length() / MathF.Max(1f, body.Mass);
        var approach = collision.RelativeVelocity.Length();
        var strength = MathF.Max(change, approach * 0.5f);
        if (strength < MinImpactSpeed)
        {
            return;
        }
        var level = strength < 4f ? 0 : strength < 9f ? 1 : 2;
        LastImpactLevel = level;
        if (ImpactSource is not null && ImpactClips.Length > 0)
        {
            var clip = ImpactClips[Math.Min(level, ImpactClips.Length - 1)];
            ImpactSource.PlayOneShot(clip, Mathx.Clamp01(0.4f + strength / 12f));
        }
        if (Sparks is not null && EffectsAllowed && collision.ContactCount > 0 && level > 0)
        {
            Sparks.Transform.Position = collision.GetContact(0).Point;
            Sparks.Emit(level == 1 ? 10 : 24);
        }
    }

    /// <summary>Where the sparks of the last hard hit flew from (for tests).</summary>
    public Vector3 SparksPosition => Sparks?.Transform.Position ?? Vector3.Zero;
}
