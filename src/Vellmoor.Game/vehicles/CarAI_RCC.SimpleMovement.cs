/*
 * Moves a car without physics and switches it between that simple mode and the driven rigid body.
 * ApplyMovementMode makes the body, colliders and chassis match useSimpleMovement, and
 * currentSpeed carries the car's speed across each switch. KinematicStep then advances one frame
 * from the steering and targetSpeed that DrivingParameters sets: it turns the car by the radius
 * from TurningRadius, moves it over the ground at a stored height and poses the wheel models.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Game.Vehicles;

public sealed partial class CarAI_RCC
{
    /// <summary>Simple movement changes speed by at most these many km/h per second.</summary>
    private const float SimpleBrakingKmhPerSecond = 20f;
    /// <summary>
    /// Speeding up is gentler than braking: 0 to 40 km/h takes 5 seconds here, 40 to 0 takes 2.
    /// </summary>
    private const float SimpleAcceleratingKmhPerSecond = 8f;

    /// <summary>Switches body, colliders, chassis and effects to the current movement mode.</summary>
    private void ApplyMovementMode()
    {
        if (Body is not { } body)
        {
            return;
        }
        if (useSimpleMovement)
        {
            // IsKinematic records which mode is already applied, so a repeated call returns here
            // and the two car counts shift only on a real change.
            if (body.IsKinematic)
            {
                return;
            }
            ActiveCarCount--;
            SimpleCarCount++;
            // The speed it had carries on in simple movement.
            currentSpeed = MathF.Max(0f, Vector3.Dot(body.Velocity, Transform.Forward)) * 3.6f;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            body.Interpolate = false;
            // The visual body leaves the chassis before that is switched off, so it stays visible.
            // It keeps its world pose, and KinematicStep eases out the offset that remains.
            bodyTransform?.SetParent(Transform, keepWorld: true);
            chassis?.SceneObject.SetActive(false);
            chassisCollidersParent?.SetActive(false);
            wheelCollidersParent?.SetActive(false);
            if (impactObjectRigidbody is not null)
            {
                impactObjectRigidbody.Enabled = false;
            }
            // KinematicStep writes this height back each frame, so the car stays level until
            // something sets the field again, as PlaceOnLane does.
            yPositionForSimpleMovement = Transform.Position.Y;
            // Upright for simple movement: only the heading survives.
            var forward = Transform.Forward;
            var flat = Mathx.NormalizedOrZero(new Vector3(forward.X, 0f, forward.Z));
            if (flat != Vector3.Zero)
            {
                Transform.Rotation = Mathx.LookRotation(flat);
            }
        }
        else
        {
            if (!body.IsKinematic)
            {
                return;
            }
            ActiveCarCount++;
            SimpleCarCount--;
            body.IsKinematic = false;
            body.Constraints = RigidbodyConstraints.None;
            body.Interpolate = true;
            // Only stored here: HandOverVelocity gives it to the body on the next driving update
            // in physics mode and then clears it. At 36 km/h it is 10 m/s along the car's forward
            // axis.
            rigidbodyVelocityToContinueWith = Transform.Forward * (currentSpeed / 3.6f);
            if (chassis is not null)
            {
                chassis.SceneObject.SetActive(true);
                bodyTransform?.SetParent(chassis.JointNode ?? chassis.Transform, keepWorld: false);
                bodyTransform?.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            chassisCollidersParent?.SetActive(true);
            wheelCollidersParent?.SetActive(true);
            if (impactObjectRigidbody is not null)
            {
                impactObjectRigidbody.Enabled = true;
            }
        }
    }

    /// <summary>One frame of simple movement: speed, a bicycle-model turn, the move, and the wheels for the eye.</summary>
    private void KinematicStep(float dt)
    {
        // The null check also covers TurningRadius and SpinWheelModels, which use carController
        // without testing it.
        if (!(dt > 0f) || carController is null)
        {
            return;
        }
        var slowing = targetSpeed < currentSpeed;
        currentSpeed = Mathx.MoveTowards(currentSpeed, targetSpeed, (slowing ? SimpleBrakingKmhPerSecond : SimpleAcceleratingKmhPerSecond) * dt);
        // Closes a share of the gap to the wanted wheel angle each frame; the clamp keeps a long
        // frame from overshooting it.
        simpleMovementSteering += (steering * carController.MaxSteerAngle - simpleMovementSteering)
            * Mathx.Clamp01(dt * carController.SteerSensitivity);
        var metres = currentSpeed / 3.6f * dt;

        if (MathF.Abs(steering) > 0.001f && TurningRadius(simpleMovementSteering) is { } radius && metres > 0f)
        {
            // A car turns by as much as it travels round its turning circle: standing still it does not turn.
            var degrees = metres / radius * Mathx.Rad2Deg * MathF.Sign(simpleMovementSteering);
            // Arc length over radius gives radians: 0.2 m on a 10 m radius is 0.02 rad, about 1.15
            // degrees. The turn comes before the move, so the car travels along its new heading.
            Transform.Rotation = Mathx.AngleAxis(degrees, Vector3Up) * Transform.Rotation;
        }
        var forward = Transform.Forward;
        var flat = Mathx.NormalizedOrZero(new Vector3(forward.X, 0f, forward.Z));
        var position = Transform.Position + flat * metres;
        position.Y = yPositionForSimpleMovement;
        Transform.Position = position;

        SpinWheelModels(dt);
        if (bodyTransform is not null)
        {
            bodyTransform.LocalPosition = Mathx.MoveTowards(bodyTransform.LocalPosition, Vector3.Zero, dt);
            bodyTransform.LocalRotation = Mathx.RotateTowards(bodyTransform.LocalRotation, Quaternion.Identity, dt);
        }
    }

    /// <summary>
    /// Distance from the car's centre to the pivot of its turn: where the line through the steered front wheel, along
    /// the wheel's heading turned a quarter, meets the line through the rear wheels. Null when they are parallel.
    /// </summary>
    private float? TurningRadius(float steerDegrees)
    {
        var wheels = carController!.Wheels;
        VehicleWheelRef front = default, rearA = default, rearB = default;
        var rearCount = 0;
        foreach (var wheel in wheels)
        {
            if (wheel.Steers)
            {
                // A positive angle picks the right steered wheel, zero or a negative one the left.
                if ((steerDegrees > 0f) == wheel.IsRight)
                {
                    front = new VehicleWheelRef(wheel.Transform.Position, true);
                }
            }
            else if (rearCount == 0)
            {
                rearA = new VehicleWheelRef(wheel.Transform.Position, true);
                rearCount++;
            }
            else if (rearCount == 1)
            {
                rearB = new VehicleWheelRef(wheel.Transform.Position, true);
                rearCount++;
            }
        }
        // With no matching steered wheel or fewer than two others there is no radius, and
        // KinematicStep drives straight on.
        if (!front.Valid || rearCount < 2)
        {
            return null;
        }
        var s = steerDegrees * Mathx.Deg2Rad;
        var direction = MathF.Sin(s) * Transform.Forward + MathF.Cos(s) * Transform.Right;
        if (!LineIntersection(front.Position, front.Position + direction, rearA.Position, rearB.Position, out var pivot))
        {
            return null;
        }
        var centre = Transform.Position;
        var radius = new Vector2(pivot.X - centre.X, pivot.Z - centre.Z).Length();
        // A radius of 0.5 or less also counts as none, which keeps the division in KinematicStep
        // from producing a huge turn.
        return radius > 0.5f ? radius : null;
    }

    /// <summary>
    /// A default value has Valid false, which tells TurningRadius that no steered wheel matched.
    /// </summary>
    private readonly record struct VehicleWheelRef(Vector3 Position, bool Valid);

    private void SpinWheelModels(float dt)
    {
        // At 36 km/h this adds 720 degrees per second, two full turns; wrapping at 360 stops the
        // angle growing until it loses precision.
        simpleMovementWheelSpinRotation = Mathx.Repeat(simpleMovementWheelSpinRotation + currentSpeed * dt * 20f, 360f);
        var wheels = carController!.Wheels;
        var frame = wheels.Count > 0 ? wheels[0].Transform.Rotation : Transform.Rotation;
        foreach (var wheel in wheels)
        {
            if (wheel.WheelModel is not { } model)
            {
                continue;
            }
            var steer = wheel.Steers ? simpleMovementSteering : 0f;
            // Applied from right to left: the model's rest rotation, then spin and steer, then the
            // first wheel's world rotation, which serves as the frame for all the wheels.
            model.Rotation = frame * Mathx.Euler(simpleMovementWheelSpinRotation, steer, 0f) * wheel.RestLocalRotation;
            model.LocalPosition = Mathx.MoveTowards(model.LocalPosition, wheel.RestLocalPosition, dt);
        }
    }
}
