/*
 * Turns the driver's inputs into forces on the car's body, once per physics step. FixedUpdate
 * calls StepWheels, which settles steering and gear first, then casts the wheels to find ground
 * and load, and only then shares out drive and mass for the tyre forces, because those shares
 * depend on how many wheels touch. The VehicleWheel objects carry the results between stages:
 * compression, load, ground hit, slip and spin. Several steps divide by dt, so it must be above
 * zero, which FixedUpdate checks before calling.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Vehicles;

public sealed partial class VehicleController
{
    /// <summary>
    /// Only TuneSuspension uses this, to size the springs; no weight is added to the body here.
    /// </summary>
    private const float Gravity = 9.81f;
    private const float DrivetrainEfficiency = 0.85f;
    /// <summary>
    /// The gap between the two shares stops the gearbox hunting. With the default ratios, shifting
    /// out of first at 5720 rpm lands at about 3530 in second, well above the 2730 that would shift
    /// back down.
    /// </summary>
    private const float ShiftUpShare = 0.88f;
    private const float ShiftDownShare = 0.42f;
    private const float ShiftPauseSeconds = 0.25f;
    private const float RollingResistance = 0.015f;

    /// <summary>
    /// Seconds left of the current gear change; while above zero there is no drive and no further
    /// shift.
    /// </summary>
    private float shiftPause;
    private float steerAngle;

    /// <summary>Current steering angle of the front wheels, degrees.</summary>
    public float SteerAngle => steerAngle;

    private void StepWheels(Rigidbody rb, float dt)
    {
        var position = rb.Position;
        var rotation = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var velocity = rb.Velocity;
        // Set before steering and gearbox run, since both read it. The velocity is the one at the
        // start of the step, and the air drag at the end uses the same value.
        ForwardSpeed = Vector3.Dot(velocity, forward);
        var mass = rb.Mass;

        var control = CanControl;
        var throttle = control ? throttleInput : 0f;
        var brake = control ? brakeInput : 0f;
        var handbrake = control ? handbrakeInput : 0f;
        var steer = control ? steerInput : 0f;
        if (throttle > 0f || brake > 0f || MathF.Abs(steer) > 0f)
        {
            rb.WakeUp();
        }

        StepSteering(steer, dt);
        var (driveForward, brakePedal) = StepGearbox(throttle, brake, dt);

        var grounded = 0;
        foreach (var wheel in wheels)
        {
            if (!wheel.IsActiveAndEnabled)
            {
                // Cleared so the later loops treat a disabled wheel as airborne instead of pushing
                // at an old ground hit.
                wheel.IsGrounded = false;
                continue;
            }
            CastWheel(wheel, position, rotation, up, dt);
            if (wheel.IsGrounded)
            {
                grounded++;
            }
        }
        // Needs the compression of both wheels of a pair, so it waits until the casts are done.
        AntiRollBars(rb, up);

        var poweredGrounded = 0;
        foreach (var wheel in wheels)
        {
            if (wheel.Powered && wheel.IsGrounded)
            {
                poweredGrounded++;
            }
        }
        // The whole push goes to the powered wheels that touch: 4000 N is 2000 N each on two, or
        // 4000 N on one if the other lifts. TyreForces then limits it to that tyre's grip.
        var wheelDriveForce = poweredGrounded > 0 ? driveForward / poweredGrounded : 0f;
        // Each grounded wheel cancels motion for its part of the mass only; with the full mass,
        // four wheels would together correct four times too much.
        var massShare = grounded > 0 ? mass / grounded : 0f;

        foreach (var wheel in wheels)
        {
            if (!wheel.IsGrounded)
            {
                wheel.Slip = 0f;
                wheel.SidewaysSlip = 0f;
                SpinFree(wheel, dt);
                continue;
            }
            TyreForces(rb, wheel, rotation, up, massShare, wheel.Powered ? wheelDriveForce : 0f, brakePedal, handbrake, dt);
        }

        var speed = velocity.Length();
        if (speed > 0.01f)
        {
            // Velocity times its own length gives speed squared, pointing against the motion: at
            // 30 m/s, 0.42 × 900 = 378 N.
            rb.AddForce(-velocity * (AirDrag * speed));
        }
    }

    private void StepSteering(float steer, float dt)
    {
        var top = MathF.Max(1f, MaxSpeedKmh / 3.6f);
        // At half of top speed with the default 0.3, the share is 0.65, so full lock is 23.4°
        // instead of 36°.
        var share = Mathx.Lerp(1f, HighSpeedSteerShare, MathF.Abs(ForwardSpeed) / top);
        var target = steer * MaxSteerAngle * share;
        // Closes part of the gap per step, 16 % at dt 0.02 and sensitivity 8; the clamp keeps a
        // long step from overshooting the target.
        steerAngle += (target - steerAngle) * Mathx.Clamp01(dt * SteerSensitivity);
        foreach (var wheel in wheels)
        {
            wheel.SteerAngle = wheel.Steers ? steerAngle : 0f;
        }
    }

    /// <summary>
    /// Picks the gear and works out the engine's push at the tyres (newtons along the car, negative backwards) and the
    /// brake pedal that actually brakes (the pedal drives backwards instead once reverse is engaged).
    /// </summary>
    private (float Drive, float Brake) StepGearbox(float throttle, float brake, float dt)
    {
        var speedKmh = ForwardSpeed * 3.6f;
        var averageRadius = AverageRadius();
        shiftPause = MathF.Max(0f, shiftPause - dt);

        if (AutoReverse && !ExternalController)
        {
            // Reverse needs the car almost stopped, below 1 km/h forwards, so braking at speed
            // stays braking. The way back to first mirrors this with the throttle.
            if (Gear > 0 && brake > 0.1f && throttle < 0.05f && speedKmh < 1f)
            {
                Gear = -1;
            }
            else if (Gear < 0 && throttle > 0.1f && speedKmh > -1f)
            {
                Gear = 1;
            }
        }
        else if (Gear < 0)
        {
            Gear = 1;
        }

        // The clamp keeps the index inside a shorter GearRatios array, and an empty array gives a
        // ratio of 1.
        var ratio = Gear < 0 ? ReverseRatio : GearRatios.Length > 0 ? GearRatios[Math.Clamp(Gear - 1, 0, GearRatios.Length - 1)] : 1f;
        var wheelRpm = MathF.Abs(ForwardSpeed) / (2f * MathF.PI * averageRadius) * 60f;
        // Revs follow road speed through the gearing: 10 m/s in first on 0.34 m wheels is about
        // 281 wheel rpm × 13.26 = 3725. The floor at idle gives a standing car torque to pull away
        // with.
        EngineRpm = engineRunning ? Math.Clamp(wheelRpm * ratio * FinalDriveRatio, IdleRpm, MaxRpm) : 0f;

        if (Gear > 0 && shiftPause <= 0f && GearRatios.Length > 0)
        {
            if (EngineRpm > MaxRpm * ShiftUpShare && Gear < GearRatios.Length)
            {
                Gear++;
                // Starting the pause also makes this step return no drive, so the ratio read above
                // for the old gear is not used to push in the new one.
                shiftPause = ShiftPauseSeconds;
            }
            else if (EngineRpm < MaxRpm * ShiftDownShare && Gear > 1)
            {
                Gear--;
                shiftPause = ShiftPauseSeconds;
            }
        }

        // In reverse the pedals swap roles: the brake drives and the throttle brakes.
        var pedal = Gear < 0 ? brake : throttle;
        var brakePedal = Gear < 0 ? throttle : brake;
        if (!engineRunning || pedal <= 0f || shiftPause > 0f)
        {
            return (0f, brakePedal);
        }
        // Reverse stops pushing at a fifth of top speed, 34 km/h by default.
        var limit = Gear < 0 ? MaxSpeedKmh * 0.2f : MaxSpeedKmh;
        if (MathF.Abs(speedKmh) >= limit)
        {
            return (0f, brakePedal);
        }
        var torque = TorqueAt(EngineRpm) * pedal * (1f - clutchInput);
        // Gearing multiplies torque and the radius turns it into force: 156 N·m in first becomes
        // 156 × 13.26 × 0.85 / 0.34, about 5170 N for the whole car.
        var force = torque * ratio * FinalDriveRatio * DrivetrainEfficiency / averageRadius;
        return (Gear < 0 ? -force : force, brakePedal);
    }

    /// <summary>Engine torque at <paramref name="rpm"/>, N·m: 60 % at idle, the peak at <see cref="PeakTorqueRpm"/>, 70 % at the limit.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm <= PeakTorqueRpm)
        {
            var t = Mathx.InverseLerp(IdleRpm, PeakTorqueRpm, rpm);
            // Rises fast, then flattens towards the peak: halfway between idle and peak revs it
            // already gives 90 %.
            return MaxEngineTorque * (0.6f + 0.4f * (1f - (1f - t) * (1f - t)));
        }
        var u = Mathx.InverseLerp(PeakTorqueRpm, MaxRpm, rpm);
        return MaxEngineTorque * (1f - 0.3f * u * u);
    }

    private float AverageRadius()
    {
        if (wheels.Count == 0)
        {
            return 0.34f;
        }
        var sum = 0f;
        foreach (var wheel in wheels)
        {
            sum += wheel.Radius;
        }
        // The floor protects the gearbox, which divides by this radius.
        return MathF.Max(0.05f, sum / wheels.Count);
    }

    private void CastWheel(VehicleWheel wheel, Vector3 position, Quaternion rotation, Vector3 up, float dt)
    {
        var mount = position + Vector3.Transform(wheel.MountLocal, rotation);
        var length = wheel.SuspensionDistance + wheel.Radius;
        var physics = App.GetSystem<PhysicsWorld>();
        wheel.PreviousCompression = wheel.Compression;
        // Ground tilted more than about 72° from the body's up axis counts as a miss, so a wall
        // beside a tipped car does not carry it.
        if (physics.Raycast(mount, -up, out var hit, length, GroundMask) && Vector3.Dot(hit.Normal, up) > 0.3f)
        {
            wheel.IsGrounded = true;
            wheel.GroundHit = hit;
            // With 0.2 m of travel and a 0.34 m radius the ray is 0.54 m long; a hit at 0.44 m
            // means 0.1 m of compression.
            wheel.Compression = Math.Clamp(length - hit.Distance, 0f, wheel.SuspensionDistance);
        }
        else
        {
            wheel.IsGrounded = false;
            wheel.Compression = 0f;
            wheel.NormalForce = 0f;
            return;
        }
        var compressionSpeed = (wheel.Compression - wheel.PreviousCompression) / dt;
        var force = wheel.Spring * wheel.Compression + wheel.Damper * compressionSpeed;
        // Past the end of its travel the wheel is on the bump stop: the body rests on it hard, as on a solid part.
        var past = length - hit.Distance - wheel.SuspensionDistance;
        if (past > 0f)
        {
            force += wheel.Spring * 4f * past;
        }
        // Fast rebound makes the damper term outweigh the spring; the floor at zero lets the
        // ground push but not pull.
        wheel.NormalForce = MathF.Max(0f, force);
        Body!.AddForceAtPosition(up * wheel.NormalForce, hit.Point);
    }

    private void AntiRollBars(Rigidbody rb, Vector3 up)
    {
        if (AntiRoll <= 0f)
        {
            return;
        }
        for (var i = 0; i < wheels.Count; i++)
        {
            var left = wheels[i];
            if (left.IsRight)
            {
                continue;
            }
            var right = PartnerOf(left);
            if (right is null)
            {
                continue;
            }
            // Positive when the left side is squeezed more, which lifts the left and presses the
            // right: 0.02 m at 9000 N/m is 180 N each way. NormalForce stays as cast, so tyre grip
            // ignores this transfer.
            var difference = left.Compression - right.Compression;
            var force = difference * AntiRoll;
            if (left.IsGrounded)
            {
                rb.AddForceAtPosition(up * force, left.GroundHit.Point);
            }
            if (right.IsGrounded)
            {
                rb.AddForceAtPosition(-up * force, right.GroundHit.Point);
            }
        }
    }

    /// <summary>The right-hand wheel nearest across from <paramref name="left"/> (same axle).</summary>
    private VehicleWheel? PartnerOf(VehicleWheel left)
    {
        VehicleWheel? best = null;
        var bestGap = float.MaxValue;
        foreach (var wheel in wheels)
        {
            if (!wheel.IsRight)
            {
                continue;
            }
            var gap = MathF.Abs(wheel.MountLocal.Z - left.MountLocal.Z);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = wheel;
            }
        }
        return best;
    }

    private void TyreForces(Rigidbody rb, VehicleWheel wheel, Quaternion rotation, Vector3 up, float massShare, float drive,
        float brakePedal, float handbrake, float dt)
    {
        var hit = wheel.GroundHit;
        var normal = hit.Normal;
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * Mathx.Deg2Rad)), rotation);
        // The steered heading is flattened onto the ground plane, so tyre forces run along the
        // slope and not into it.
        var along = Mathx.NormalizedOrZero(heading - normal * Vector3.Dot(heading, normal));
        if (along == Vector3.Zero)
        {
            return;
        }
        var across = Vector3.Cross(normal, along);
        var pointVelocity = rb.GetPointVelocity(hit.Point);
        var vAlong = Vector3.Dot(pointVelocity, along);
        var vAcross = Vector3.Dot(pointVelocity, across);
        wheel.ForwardSpeed = vAlong;
        wheel.SidewaysSlip = vAcross;

        var load = wheel.NormalForce;
        var maxFriction = wheel.Grip * load;

        // Across: cancel the slide; a wheel that slides a lot grips a little less (the tyre lets go).
        var slideShare = Mathx.Clamp01((MathF.Abs(vAcross) - 1f) / 6f);
        // Dividing by dt gives the force that removes this share of the slide in one step: 0.5 m/s
        // with 300 kg at dt 0.02 and stiffness 0.6 needs 4500 N.
        var lateral = -vAcross * massShare * LateralStiffness / dt;

        // Along: the engine's push, rolling resistance, and brakes that stop the contact point without reversing it.
        // Traction control: the engine never pushes harder than the tyre can hold, so starts leave no marks.
        var longitudinal = Math.Clamp(drive, -maxFriction * 0.9f, maxFriction * 0.9f);
        // Caps the resistance at what halts the wheel's share of the mass in one step: at 0.1 m/s,
        // 300 kg and dt 0.02 that is 1500 N, even if the brakes could give more.
        var stopForce = MathF.Abs(vAlong) * massShare / dt;
        var brakeTorque = brakePedal * MaxBrakeTorque + (wheel.Handbrake ? handbrake * HandbrakeTorque : 0f);
        var resist = brakeTorque / wheel.Radius + RollingResistance * load;
        if (drive == 0f && engineRunning && Gear != 0)
        {
            // Engine braking while coasting.
            resist += 0.04f * load;
        }
        longitudinal -= MathF.Sign(vAlong) * MathF.Min(resist, stopForce);
        var locked = wheel.Handbrake && handbrake > 0.5f;
        if (locked)
        {
            // A locked wheel slides: its grip across falls away, which is what swings the tail.
            lateral *= 0.35f;
        }

        var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        // Grip starts to fall above 1 m/s of sideways slide and is down by a quarter from 7 m/s.
        var grip = maxFriction * (1f - 0.25f * slideShare);
        var slip = 0f;
        if (total > grip && total > 0f)
        {
            // Both directions share one grip limit and shrink together, keeping the force's
            // direction. 3000 N along and 4000 N across make 5000 N; with 4000 N of grip the scale
            // is 0.8 and the slip 0.2.
            var scale = grip / total;
            slip = 1f - scale;
            longitudinal *= scale;
            lateral *= scale;
        }
        // The 0.6 floor lies above the default SkidSlip of VehicleEffects, so a wheel locked by
        // the handbrake squeals and marks even when its forces stay within grip.
        wheel.Slip = locked && MathF.Abs(vAlong) > 2f ? MathF.Max(slip, 0.6f) : slip;

        rb.AddForceAtPosition(along * longitudinal + across * lateral, hit.Point);

        var spinRate = locked ? 0f : vAlong / wheel.Radius;
        wheel.Rpm = spinRate * 60f / (2f * MathF.PI);
        wheel.SpinAngle = Mathx.Repeat(wheel.SpinAngle + spinRate * Mathx.Rad2Deg * dt, 360f);
    }

    private static void SpinFree(VehicleWheel wheel, float dt)
    {
        // A wheel in the air keeps turning and slowly runs down.
        wheel.Rpm *= MathF.Max(0f, 1f - dt);
        // One rpm is 6° per second, so 100 rpm turns the wheel 12° in a 0.02 s step.
        wheel.SpinAngle = Mathx.Repeat(wheel.SpinAngle + wheel.Rpm * 6f * dt, 360f);
    }
}
