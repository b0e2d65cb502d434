using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Two-bone IK: bends <see cref="Upper"/> and <see cref="Lower"/> so that <see cref="End"/> reaches the target, keeping
/// the limb in the plane it is bent in (or toward <see cref="BendHint"/> when straight). Targets out of reach are
/// pointed at with the limb straight.
/// </summary>
public sealed class LimbIk : IkSolver
{
    public Transform? Upper { get; set; }

    public Transform? Lower { get; set; }

    public Transform? End { get; set; }

    /// <summary>World direction the middle joint bends toward when the limb is straight; for an elbow, backward.</summary>
    public Vector3 BendHint { get; set; } = -Vector3.UnitZ;

    /// <summary>Sets the solver up on the right arm of a humanoid under <paramref name="root"/>.</summary>
    public void BindRightArm(Transform root)
    {
        Upper = root.FindDeep(nameof(HumanoidBone.RightUpperArm));
        Lower = root.FindDeep(nameof(HumanoidBone.RightLowerArm));
        End = root.FindDeep(nameof(HumanoidBone.RightHand));
    }

    protected override void SolvePose(float blend)
    {
        if (Upper is not { } upper || Lower is not { } lower || End is not { } end)
        {
            return;
        }
        var target = CurrentTarget;
        var a = Vector3.Distance(upper.Position, lower.Position);
        var b = Vector3.Distance(lower.Position, end.Position);
        if (a < 1e-4f || b < 1e-4f)
        {
            return;
        }
        var toTarget = target - upper.Position;
        var reach = Math.Clamp(toTarget.Length(), MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }
        var direction = Vector3.Normalize(toTarget);
        var bend = lower.Position - upper.Position;
        bend -= direction * Vector3.Dot(bend, direction);
        if (bend.LengthSquared() < 1e-6f)
        {
            bend = BendHint - direction * Vector3.Dot(BendHint, direction);
        }
        if (bend.LengthSquared() < 1e-8f)
        {
            return;
        }
        bend = Vector3.Normalize(bend);
        var cosUpper = Math.Clamp((a * a + reach * reach - b * b) / (2f * a * reach), -1f, 1f);
        var elbow = upper.Position + direction * (a * cosUpper) + bend * (a * MathF.Sqrt(1f - cosUpper * cosUpper));
        Turn(upper, FromTo(lower.Position - upper.Position, elbow - upper.Position), blend);
        Turn(lower, FromTo(end.Position - lower.Position, upper.Position + direction * reach - lower.Position), blend);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        Upper = Upper is null ? null : map.Map(Upper);
        Lower = Lower is null ? null : map.Map(Lower);
        End = End is null ? null : map.Map(End);
        Target = Target is null ? null : map.Map(Target);
    }
}
