using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Emits and moves small camera-facing sprites (sparks, smoke, blood, dust) on game time, so slow motion slows
/// them too. Continuous emission while playing at <see cref="EmissionRate"/> per second, for
/// <see cref="Duration"/> seconds or looping; one-shot bursts with <see cref="Emit"/>. Randomness comes from the
/// application's seeded source, so runs repeat. Particles fade and grow from the start to the end values over
/// their life. At most <see cref="MaxParticles"/> live at once; further births are dropped.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    private Particle[] particles = new Particle[64];
    private RenderWorld? world;
    private float emitDebt;
    private float playTime;

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public int MaxParticles { get; set; } = 500;

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 2f;

    /// <summary>Metres per second at birth.</summary>
    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplier on Earth's gravity; negative floats upward (smoke).</summary>
    public float GravityScale { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Sprite width in metres at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Adds light instead of covering (sparks, muzzle flashes).</summary>
    public bool Additive { get; set; }

    /// <summary>Particles stay where they were born when the object moves; off, they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Playing, or particles still alive after stopping.</summary>
    public bool IsActive => IsPlaying || ParticleCount > 0;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>World position of a particle (local-space systems follow the object).</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Spawn())
            {
                break;
            }
        }
    }

    /// <summary>
    /// Emits one particle exactly as given (world space: a shell leaving the breech), playing or not. False when the
    /// system is full. Position and velocity are in the system's simulation space.
    /// </summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetimeSeconds, Quaternion rotation, Vector3 angularVelocityDegrees)
    {
        if (!Reserve())
        {
            return false;
        }
        ref var p = ref particles[ParticleCount++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = float.IsFinite(lifetimeSeconds) ? MathF.Max(0.01f, lifetimeSeconds) : 0.01f;
        p.Rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        p.AngularVelocity = angularVelocityDegrees;
        return true;
    }

    /// <summary>This system's limit scaled by the running game's particle budget.</summary>
    private int Cap => SceneObject.Application is { } app
        ? (int)(Math.Max(0, MaxParticles) * RenderSettings.Of(app).ParticleBudget)
        : Math.Max(0, MaxParticles);

    private bool Reserve()
    {
        var cap = Cap;
        if (ParticleCount >= cap)
        {
            return false;
        }
        if (ParticleCount == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(cap, Math.Max(4, particles.Length * 2)));
        }
        return true;
    }

    private bool Spawn()
    {
        var cap = Cap;
        if (ParticleCount >= cap)
        {
            return false;
        }
        if (ParticleCount == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(cap, particles.Length * 2));
        }
        var random = SceneObject.Application?.Random ?? throw new InvalidOperationException("Particles need a running scene.");
        Vector3 localPosition;
        Vector3 localDirection;
        if (Shape == ParticleShape.Sphere)
        {
            localDirection = random.OnUnitSphere();
            localPosition = random.InsideUnitSphere() * ShapeRadius;
        }
        else
        {
            var disc = random.InsideUnitCircle() * ShapeRadius;
            localPosition = new Vector3(disc.X, disc.Y, 0f);
            var angle = random.Range(0f, Math.Clamp(ConeAngle, 0f, 180f)) * Mathx.Deg2Rad;
            var spin = random.Range(0f, MathF.Tau);
            localDirection = new Vector3(MathF.Sin(angle) * MathF.Cos(spin), MathF.Sin(angle) * MathF.Sin(spin), MathF.Cos(angle));
        }
        var speed = random.Range(SpeedMin, SpeedMax);
        ref var p = ref particles[ParticleCount++];
        if (SimulateInWorldSpace)
        {
            p.Position = Transform.TransformPoint(localPosition);
            p.Velocity = Transform.TransformDirection(localDirection) * speed;
        }
        else
        {
            p.Position = localPosition;
            p.Velocity = localDirection * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, random.Range(LifetimeMin, LifetimeMax));
        p.Rotation = Quaternion.Identity;
        p.AngularVelocity = Vector3.Zero;
        return true;
    }

    /// <summary>Advances the particles by <paramref name="seconds"/> of game time and emits what is due.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        var gravity = new Vector3(0f, -Gravity * GravityScale, 0f);
        if (!SimulateInWorldSpace)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        var keep = MathF.Max(0f, 1f - Drag * seconds);
        var alive = 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            var p = particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + gravity * seconds) * keep;
            p.Position += p.Velocity * seconds;
            if (p.AngularVelocity != Vector3.Zero)
            {
                p.Rotation = Quaternion.Normalize(p.Rotation * Mathx.Euler(p.AngularVelocity * seconds));
            }
            particles[alive++] = p;
        }
        ParticleCount = alive;

        if (!IsPlaying)
        {
            return;
        }
        var emitSeconds = seconds;
        if (!Looping)
        {
            emitSeconds = MathF.Max(0f, MathF.Min(seconds, Duration - playTime));
        }
        playTime += seconds;
        emitDebt += MathF.Max(0f, EmissionRate) * emitSeconds;
        var due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
        if (!Looping && playTime >= Duration)
        {
            IsPlaying = false;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    protected internal override void OnDisable() => world?.Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // A clone gets its own particle buffer, not a view of the template's.
        particles = new Particle[64];
        ParticleCount = 0;
    }
}
