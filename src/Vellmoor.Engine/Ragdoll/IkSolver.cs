using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// An inverse-kinematics pass over the animated bones, run after the frame's animation and before a ragdoll reads the
/// pose, so the rig's muscles follow the solved pose. Aims at <see cref="Target"/> when set, else at
/// <see cref="TargetPosition"/>. <see cref="IsOn"/> switches it; <see cref="Weight"/> blends it in (0–1).
/// </summary>
public abstract class IkSolver : Component
{
    private float weight = 1f;

    public bool IsOn { get; set; } = true;

    public float Weight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Transform? Target { get; set; }

    public Vector3 TargetPosition { get; set; }

    /// <summary>The point being aimed or reached at now.</summary>
    public Vector3 CurrentTarget => Target is { SceneObject.IsAlive: true } t ? t.Position : TargetPosition;

    protected internal override void OnEnable() => App.GetSystem<RagdollSystem>().Register(this);

    protected internal override void OnDisable() => App.FindSystem<RagdollSystem>()?.Unregister(this);

    internal void Solve()
    {
        if (IsOn && weight > 0f)
        {
            SolvePose(weight);
        }
    }

    /// <summary>Rewrites the bones' rotations toward the target by <paramref name="blend"/>.</summary>
    protected abstract void SolvePose(float blend);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    protected static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Turns a bone in world space by <paramref name="rotation"/> scaled by <paramref name="blend"/>.</summary>
    protected static void Turn(Transform bone, Quaternion rotation, float blend)
    {
        var partial = Quaternion.Slerp(Quaternion.Identity, rotation, blend);
        bone.Rotation = Quaternion.Normalize(partial * bone.Rotation);
    }
}
