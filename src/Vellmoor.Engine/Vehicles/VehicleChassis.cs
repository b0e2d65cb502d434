using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Vehicles;

/// <summary>
/// The car's sprung body for the eye: the visible body hangs from <see cref="JointNode"/>, which leans back when the
/// car speeds up, dips forward when it brakes and rolls out of a turn, on a damped spring driven by the
/// controller's acceleration. It has no body of its own in the physics world, so it costs nothing there; the lean
/// is a few degrees and never moves a collider.
/// </summary>
public sealed class VehicleChassis : Component
{
    private Vector2 lean;
    private Vector3 leanVelocity;

    /// <summary>The node the visible body hangs from; it turns with the lean.</summary>
    public Transform? JointNode;

    public VehicleController? Controller;

    /// <summary>Degrees of pitch per m/s² of forward acceleration.</summary>
    public float PitchPerAcceleration = 0.35f;

    /// <summary>Degrees of roll per m/s² of sideways acceleration.</summary>
    public float RollPerAcceleration = 0.45f;

    /// <summary>Largest lean on either axis, degrees.</summary>
    public float MaxLean = 4f;

    /// <summary>Time the lean takes to settle, seconds.</summary>
    public float SettleSeconds = 0.18f;

    /// <summary>Current lean: x pitch (nose up positive), y roll, degrees.</summary>
    public Vector2 Lean => lean;

    protected internal override void Awake() => Controller ??= GetComponentInParent<VehicleController>();

    protected internal override void LateUpdate()
    {
        if (Controller is null || JointNode is null)
        {
            return;
        }
        var dt = App.Time.FrameDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }
        var local = Controller.Transform.InverseTransformDirection(Controller.Acceleration);
        var target = new Vector2(
            Math.Clamp(-local.Z * PitchPerAcceleration, -MaxLean, MaxLean),
            Math.Clamp(local.X * RollPerAcceleration, -MaxLean, MaxLean));
        lean = Mathx.SmoothDamp(new Vector3(lean, 0f), new Vector3(target, 0f), ref leanVelocity, SettleSeconds, dt).AsVector2();
        JointNode.LocalRotation = Mathx.Euler(lean.X, 0f, lean.Y);
    }

    /// <summary>Takes the car's motion without a lean (after simple movement hands the car back to physics).</summary>
    public void ResetMotion()
    {
        lean = Vector2.Zero;
        leanVelocity = Vector3.Zero;
        if (JointNode is not null)
        {
            JointNode.LocalRotation = Quaternion.Identity;
        }
    }
}
