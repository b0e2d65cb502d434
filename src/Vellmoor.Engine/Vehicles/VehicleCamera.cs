using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// Moves its object (which carries the camera) to look at a car: from behind and above in the third-person view, from
/// the driver's seat or from the bonnet. It follows <see cref="Target"/>, or the registered player car when no
/// target is set. Runs after everything else in the late frame step, so it sees the car where it is drawn.
/// </summary>
[ExecutionOrder(1000)]
public sealed class VehicleCamera : Component
{
    private float yawDegrees;
    private float pitchDegrees = 12f;
    private Vector3 followVelocity;
    private bool snapped;

    public VehicleController? Target;

    public VehicleCameraMode Mode = VehicleCameraMode.ThirdPerson;

    /// <summary>Height of the third-person view above the car's origin, metres.</summary>
    public float TPSHeight = 2.2f;

    /// <summary>Distance of the third-person view behind the car, metres.</summary>
    public float TPSDistance = 6.5f;

    /// <summary>Seconds the third-person view takes to swing behind a turning car.</summary>
    public float TPSYawSmoothing = 0.35f;

    /// <summary>Driver's eye in the car's frame, metres.</summary>
    public Vector3 FirstPersonOffset = new(-0.38f, 1.15f, 0.1f);

    /// <summary>Bonnet view in the car's frame, metres.</summary>
    public Vector3 HoodOffset = new(0f, 1.05f, 1.3f);

    /// <summary>Layers the third-person view is pulled in front of, so a wall never stands between camera and car.</summary>
    public int OcclusionMask;

    /// <summary>The car being watched this frame (the target, else the player's car), or null.</summary>
    public VehicleController? Watched => Target is { IsAlive: true } ? Target : App.GetSystem<PlayerVehicleRegistry>().ActivePlayerVehicle;

    /// <summary>Steps to the next view: third person, first person, hood, and round again.</summary>
    public void CycleMode()
    {
        Mode = Mode switch
        {
            VehicleCameraMode.ThirdPerson => VehicleCameraMode.FirstPerson,
            VehicleCameraMode.FirstPerson => VehicleCameraMode.Hood,
            _ => VehicleCameraMode.ThirdPerson,
        };
        snapped = false;
    }

    /// <summary>Jumps straight to the view instead of swinging into it (on entering a car).</summary>
    public void Snap() => snapped = false;

    protected internal override void OnEnable() => snapped = false;

    protected internal override void LateUpdate()
    {
        var car = Watched;
        if (car is null)
        {
            return;
        }
        var dt = App.Time.UnscaledDeltaTime;
        var carTransform = car.Transform;
        var carRotation = carTransform.Rotation;
        switch (Mode)
        {
            case VehicleCameraMode.FirstPerson:
                Transform.SetPositionAndRotation(carTransform.TransformPoint(FirstPersonOffset), carRotation);
                snapped = true;
                return;
            case VehicleCameraMode.Hood:
                Transform.SetPositionAndRotation(carTransform.TransformPoint(HoodOffset), carRotation);
                snapped = true;
                return;
        }
        var forward = carTransform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var carYaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * Mathx.Rad2Deg : yawDegrees;
        // Backing up, the view stays behind the car's nose direction rather than spinning round.
        yawDegrees = snapped ? Mathx.LerpAngle(yawDegrees, carYaw, dt / MathF.Max(0.01f, TPSYawSmoothing)) : carYaw;
        var rotation = Mathx.Euler(pitchDegrees, yawDegrees, 0f);
        var pivot = carTransform.Position + new Vector3(0f, TPSHeight * 0.55f, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var wanted = pivot + back * TPSDistance + new Vector3(0f, TPSHeight * 0.45f, 0f);
        if (OcclusionMask != 0)
        {
            var toCamera = wanted - pivot;
            var length = toCamera.Length();
            if (length > 0.01f && App.GetSystem<PhysicsWorld>().SphereCast(pivot, 0.25f, toCamera / length, out var hit, length, OcclusionMask))
            {
                wanted = pivot + toCamera / length * MathF.Max(0.5f, hit.Distance - 0.1f);
            }
        }
        var position = snapped ? Mathx.SmoothDamp(Transform.Position, wanted, ref followVelocity, 0.06f, dt) : wanted;
        snapped = true;
        var look = Mathx.NormalizedOrZero(pivot + forward * 2f - position);
        Transform.SetPositionAndRotation(position, look == Vector3.Zero ? rotation : Mathx.LookRotation(look));
    }
}
