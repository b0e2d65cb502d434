using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Turns the upper body so that <see cref="AimTransform"/>'s <see cref="AimAxis"/> points at the target: the spine and
/// chest take a share each and the arm the rest, a few passes a frame. Used for aiming a gun held in the right hand.
/// </summary>
public sealed class AimIk : IkSolver
{
    /// <summary>The bones that turn, from the hips outward, with the share of the turn each takes.</summary>
    public Transform?[] Bones { get; set; } = [];

    public float[] BoneWeights { get; set; } = [];

    /// <summary>What points: the right hand, or a gun's muzzle.</summary>
    public Transform? AimTransform { get; set; }

    /// <summary>The pointing direction in <see cref="AimTransform"/>'s frame; down the arm by default.</summary>
    public Vector3 AimAxis { get; set; } = -Vector3.UnitY;

    public int Iterations { get; set; } = 2;

    /// <summary>Sets the solver up on a humanoid under <paramref name="root"/>: spine, chest and right arm pointing the right hand.</summary>
    public void BindHumanoid(Transform root)
    {
        Bones =
        [
            root.FindDeep(nameof(HumanoidBone.Spine)),
            root.FindDeep(nameof(HumanoidBone.Chest)),
            root.FindDeep(nameof(HumanoidBone.RightUpperArm)),
        ];
        BoneWeights = [0.25f, 0.3f, 1f];
        AimTransform = root.FindDeep(nameof(HumanoidBone.RightHand));
    }

    protected override void SolvePose(float blend)
    {
        if (AimTransform is not { } aim)
        {
            return;
        }
        var target = CurrentTarget;
        for (var pass = 0; pass < Math.Max(1, Iterations); pass++)
        {
            for (var i = 0; i < Bones.Length; i++)
            {
                if (Bones[i] is not { } bone)
                {
                    continue;
                }
                var share = i < BoneWeights.Length ? BoneWeights[i] : 1f;
                var direction = aim.TransformDirection(AimAxis);
                var wanted = target - aim.Position;
                // Turning the far bone by the full angle points the axis from where the hand is, not from the pivot;
                // aiming from the pivot keeps the hand out of its own way when the target is close.
                var fromPivot = target - bone.Position;
                if (fromPivot.LengthSquared() > wanted.LengthSquared())
                {
                    wanted = Vector3.Lerp(wanted, fromPivot, 0.5f);
                }
                Turn(bone, FromTo(direction, wanted), blend * share);
            }
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        Bones = Bones.Select(b => b is null ? null : map.Map(b)).ToArray();
        BoneWeights = BoneWeights.ToArray();
        AimTransform = AimTransform is null ? null : map.Map(AimTransform);
        Target = Target is null ? null : map.Map(Target);
    }
}
