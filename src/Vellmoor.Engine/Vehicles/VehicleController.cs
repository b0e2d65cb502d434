using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// A raycast-wheel car on the <see cref="Rigidbody"/> of its object: four (or more) <see cref="VehicleWheel"/>s
/// hold the body up on springs and dampers and push it with tyre forces from slip, fed by an engine with a torque
/// curve and an automatic gearbox, brakes and a handbrake. Inputs are read each physics step; whoever drives (the
/// player's controls or a traffic driver) writes them. Speeds are m/s unless named km/h; angles are degrees.
/// </summary>
/// <remarks>
/// The tyre forces are worked out as the impulse that would cancel the contact point's slide within one step and
/// then limited by grip, so the car behaves the same at 30, 50 or 60 steps per second and in slow motion, where the
/// step shrinks with the time scale.
/// </remarks>
public sealed partial class VehicleController : Component
{
    private Rigidbody? body;
    private readonly List<VehicleWheel> wheels = [];
    private bool engineRunning;
    private float throttleInput;
    private float brakeInput;
    private float steerInput;
    private float clutchInput;
    private float handbrakeInput;
    private Vector3 lastVelocity;

    /// <summary>Most the front wheels turn, degrees.</summary>
    public float MaxSteerAngle = 36f;

    /// <summary>How quickly the wheels follow the steering, per second (the angle closes this share of the gap each second, capped at all of it).</summary>
    public float SteerSensitivity = 8f;

    /// <summary>Share of the steering lock still available at top speed, so a flick at speed does not roll the car.</summary>
    public float HighSpeedSteerShare = 0.3f;

    /// <summary>Peak engine torque, N·m.</summary>
    public float MaxEngineTorque = 260f;

    public float IdleRpm = 900f;

    public float PeakTorqueRpm = 4200f;

    public float MaxRpm = 6500f;

    /// <summary>Forward gear ratios, first to top.</summary>
    public float[] GearRatios = [3.4f, 2.1f, 1.45f, 1.1f, 0.88f];

    public float ReverseRatio = 3.2f;

    public float FinalDriveRatio = 3.9f;

    /// <summary>Brake torque of each wheel at full pedal, N·m.</summary>
    public float MaxBrakeTorque = 1300f;

    /// <summary>Brake torque of each handbrake wheel at full handbrake, N·m.</summary>
    public float HandbrakeTorque = 2400f;

    /// <summary>The engine stops pushing above this speed, km/h.</summary>
    public float MaxSpeedKmh = 170f;

    /// <summary>Air drag factor: the drag force is this × speed², newtons.</summary>
    public float AirDrag = 0.42f;

    /// <summary>Stiffness of the anti-roll bars, newtons per metre of compression difference across an axle.</summary>
    public float AntiRoll = 9000f;

    /// <summary>Share of a slide the tyres cancel per step while they grip (below 1 so they never overshoot).</summary>
    public float LateralStiffness = 0.6f;

    /// <summary>Layers the wheel rays stand on; everything but the car's own layer until set.</summary>
    public int GroundMask = ~0;

    /// <summary>
    /// m/s above which the body is swept against tunnelling, below which it is not; null leaves the body's own setting.
    /// Sweeping costs a broad-phase search every step, and a car moves far less than its own length in a step at city
    /// speeds, so only a fast one needs it.
    /// </summary>
    public float? ContinuousCollisionSpeed;

    /// <summary>True while the brake pedal reverses once the car stands still; never while <see cref="ExternalController"/> drives.</summary>
    public bool AutoReverse = true;

    /// <summary>Whether inputs drive the car at all.</summary>
    public bool CanControl = true;

    /// <summary>True while a driver other than the player (a traffic driver) writes the inputs.</summary>
    public bool ExternalController;

    /// <summary>True while the player drives this car.</summary>
    public bool IsPlayerControlled;

    /// <summary>Raised once per physics step after the forces are applied (distance counters, effects).</summary>
    public event Action<VehicleController>? Stepped;

    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    public bool EngineRunning => engineRunning;

    /// <summary>0..1.</summary>
    public float ThrottleInput
    {
        get => throttleInput;
        set => throttleInput = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    /// <summary>0..1; with <see cref="AutoReverse"/>, at a standstill it drives backwards.</summary>
    public float BrakeInput
    {
        get => brakeInput;
        set => brakeInput = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    /// <summary>−1 (full left) .. 1 (full right).</summary>
    public float SteerInput
    {
        get => steerInput;
        set => steerInput = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>0 engaged .. 1 fully open: the share of the engine's torque that does not reach the wheels.</summary>
    public float ClutchInput
    {
        get => clutchInput;
        set => clutchInput = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    /// <summary>0..1.</summary>
    public float HandbrakeInput
    {
        get => handbrakeInput;
        set => handbrakeInput = float.IsFinite(value) ? Mathx.Clamp01(value) : 0f;
    }

    /// <summary>Current gear: 1 is first, 0 neutral, −1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    /// <summary>Speed along the car's forward axis, m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed of the body, km/h.</summary>
    public float SpeedKmh => (Body?.Velocity.Length() ?? 0f) * 3.6f;

    /// <summary>The body's velocity stored in the last step, m/s.</summary>
    public Vector3 StepVelocity { get; private set; }

    /// <summary>The body's acceleration over the last step, m/s² (the chassis sways with it).</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>Whether the car's brakes (pedal or handbrake) act, for brake lights.</summary>
    public bool IsBraking => CanControl && ((brakeInput > 0.05f && Gear > 0) || (throttleInput > 0.05f && Gear < 0) || handbrakeInput > 0.05f);

    public bool IsReversing => Gear < 0;

    public bool AllWheelsGrounded
    {
        get
        {
            if (wheels.Count == 0)
            {
                return false;
            }
            foreach (var wheel in wheels)
            {
                if (!wheel.IsGrounded)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Seconds of game time a car on its side or roof waits, nearly still, before it may be put back on its wheels.</summary>
    public const float RightingDelaySeconds = 3f;

    /// <summary>Seconds the car has lain on its side or roof, nearly still (0 while on its wheels or moving).</summary>
    public float OverturnedSeconds { get; private set; }

    /// <summary>True once the car has lain overturned and still for <see cref="RightingDelaySeconds"/>.</summary>
    public bool CanBeRighted => OverturnedSeconds >= RightingDelaySeconds;

    /// <summary>
    /// Puts an overturned car back on its wheels where it lies, facing the way it faced, a little above the ground so it
    /// drops onto its springs. False (and nothing moves) until <see cref="CanBeRighted"/>.
    /// </summary>
    public bool TryPutBackOnWheels()
    {
        var rb = Body;
        if (rb is null || !CanBeRighted)
        {
            return false;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rb.Rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * Mathx.Rad2Deg : 0f;
        rb.Teleport(rb.Position + new Vector3(0f, 1f, 0f), Mathx.Euler(0f, yaw, 0f));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.WakeUp();
        OverturnedSeconds = 0f;
        ResetMotion(Vector3.Zero);
        return true;
    }

    /// <summary>Starts the engine. The car has no starter delay: both forms start it at once.</summary>
    public void StartEngine(bool instantly = true) => engineRunning = true;

    /// <summary>Stops the engine; the wheels roll free and the brakes still work.</summary>
    public void KillEngine()
    {
        engineRunning = false;
        EngineRpm = 0f;
    }

    /// <summary>
    /// Sets every wheel's spring so the body's weight, shared evenly, rests it at <paramref name="restShare"/> of its
    /// travel, and its damper to <paramref name="dampingRatio"/> of critical damping for that share of the mass.
    /// </summary>
    public void TuneSuspension(float restShare = 0.5f, float dampingRatio = 0.4f)
    {
        if (wheels.Count == 0)
        {
            RefreshWheels();
        }
        var rb = Body;
        if (rb is null || wheels.Count == 0)
        {
            return;
        }
        var share = rb.Mass / wheels.Count;
        foreach (var wheel in wheels)
        {
            wheel.Spring = share * Gravity / MathF.Max(0.01f, wheel.SuspensionDistance * Math.Clamp(restShare, 0.05f, 0.95f));
            wheel.Damper = 2f * dampingRatio * MathF.Sqrt(wheel.Spring * share);
        }
    }

    /// <summary>Finds the wheels under the car again (after wheels were added or replaced).</summary>
    public void RefreshWheels()
    {
        wheels.Clear();
        wheels.AddRange(GetComponentsInChildren<VehicleWheel>(includeInactive: true));
        foreach (var wheel in wheels)
        {
            wheel.MountLocal = LocalPointOf(wheel.Transform);
        }
    }

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        RefreshWheels();
        if (GroundMask == ~0)
        {
            GroundMask = ~(1 << SceneObject.Layer);
        }
    }

    protected internal override void FixedUpdate()
    {
        var rb = Body;
        if (rb is null || !rb.IsActiveAndEnabled)
        {
            return;
        }
        if (ContinuousCollisionSpeed is { } sweepAbove)
        {
            // A kinematic body is placed, never swept.
            var sweep = !rb.IsKinematic && rb.Velocity.LengthSquared() > sweepAbove * sweepAbove;
            if (rb.ContinuousCollision != sweep)
            {
                rb.ContinuousCollision = sweep;
            }
        }
        if (rb.IsKinematic)
        {
            return;
        }
        var dt = App.Time.DeltaTime;
        if (!(dt > 0f))
        {
            return;
        }
        var upright = Vector3.Transform(Vector3.UnitY, rb.Rotation).Y;
        OverturnedSeconds = upright < 0.5f && rb.Velocity.Length() < 1f && rb.AngularVelocity.Length() < 1f ? OverturnedSeconds + dt : 0f;
        var idle = !CanControl || (throttleInput <= 0f && brakeInput <= 0f && handbrakeInput <= 0f);
        if (rb.IsSleeping && idle)
        {
            // Resting on its springs: nothing to do until something touches it (the world wakes it then).
            return;
        }
        StepWheels(rb, dt);
        RestOrSleep(rb, idle, dt);
        var velocity = rb.Velocity;
        Acceleration = (velocity - lastVelocity) / dt;
        lastVelocity = velocity;
        StepVelocity = velocity;
        Stepped?.Invoke(this);
    }

    /// <summary>Seconds a car stands still with nobody pressing anything before its body is put to sleep.</summary>
    public const float SleepAfterSeconds = 1f;

    private float restSeconds;

    // The suspension pushes the body every step, which would keep it awake for ever: a parked car is sent to sleep.
    private void RestOrSleep(Rigidbody rb, bool idle, float dt)
    {
        if (idle && rb.Velocity.LengthSquared() < 0.0025f && rb.AngularVelocity.LengthSquared() < 0.0025f && AllWheelsGrounded)
        {
            restSeconds += dt;
            if (restSeconds >= SleepAfterSeconds)
            {
                rb.Sleep();
            }
        }
        else
        {
            restSeconds = 0f;
        }
    }

    /// <summary>Forgets the previous step's motion (after a teleport or a hand-over of velocity), so nothing reads a jump.</summary>
    public void ResetMotion(Vector3 velocity)
    {
        lastVelocity = velocity;
        StepVelocity = velocity;
        Acceleration = Vector3.Zero;
        foreach (var wheel in wheels)
        {
            wheel.PreviousCompression = wheel.Compression;
        }
    }

    /// <summary>A copy starts with nobody listening and at rest.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        Stepped = null;
        body = null;
        lastVelocity = Vector3.Zero;
    }

    protected internal override void LateUpdate()
    {
        var rb = Body;
        if (rb is null || rb.IsKinematic)
        {
            return;
        }
        PlaceWheelModels();
    }

    /// <summary>Puts each visible wheel at its wheel's centre, spun and steered (the traffic driver places them itself in simple movement).</summary>
    public void PlaceWheelModels()
    {
        var rotation = Transform.Rotation;
        foreach (var wheel in wheels)
        {
            if (wheel.WheelModel is not { } model)
            {
                continue;
            }
            var centre = wheel.MountLocal - new Vector3(0f, wheel.SuspensionDistance - wheel.Compression, 0f);
            model.Position = Transform.TransformPoint(centre);
            model.Rotation = rotation * Mathx.Euler(wheel.SpinAngle, wheel.SteerAngle, 0f) * wheel.RestLocalRotation;
        }
    }

    private Vector3 LocalPointOf(Transform node)
    {
        var world = node.Position;
        return Transform.InverseTransformPoint(world);
    }
}
