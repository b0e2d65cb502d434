using System.Numerics;

namespace Vellmoor.Engine.Animation;

/// <summary>
/// Proportions of a humanoid and the skeleton built from them. The character stands on its root at y = 0 facing +Z
/// with +X to its right; in the bind pose the arms hang straight down and the legs are straight.
/// </summary>
public sealed record HumanoidProportions
{
    /// <summary>Height of the hip joint (the hips bone) above the soles.</summary>
    public float HipHeight { get; init; } = 1.0f;

    public float SpineLength { get; init; } = 0.12f;

    public float ChestLength { get; init; } = 0.2f;

    public float NeckLength { get; init; } = 0.2f;

    public float HeadHeight { get; init; } = 0.24f;

    /// <summary>Half the distance between the shoulders.</summary>
    public float ShoulderHalfWidth { get; init; } = 0.19f;

    /// <summary>Height of the shoulder joint above the chest bone.</summary>
    public float ShoulderHeight { get; init; } = 0.17f;

    public float UpperArmLength { get; init; } = 0.28f;

    public float LowerArmLength { get; init; } = 0.26f;

    public float HandLength { get; init; } = 0.17f;

    /// <summary>Half the distance between the hip joints.</summary>
    public float HipHalfWidth { get; init; } = 0.1f;

    /// <summary>How far the hip joints sit below the hips bone.</summary>
    public float HipJointDrop { get; init; } = 0.05f;

    public float UpperLegLength { get; init; } = 0.44f;

    public float LowerLegLength { get; init; } = 0.43f;

    /// <summary>Ankle height above the sole.</summary>
    public float AnkleHeight => HipHeight - HipJointDrop - UpperLegLength - LowerLegLength;

    public float FootLength { get; init; } = 0.24f;

    /// <summary>Uniformly scaled proportions (a taller or shorter person of the same build).</summary>
    public HumanoidProportions Scaled(float factor) => this with
    {
        HipHeight = HipHeight * factor,
        SpineLength = SpineLength * factor,
        ChestLength = ChestLength * factor,
        NeckLength = NeckLength * factor,
        HeadHeight = HeadHeight * factor,
        ShoulderHalfWidth = ShoulderHalfWidth * factor,
        ShoulderHeight = ShoulderHeight * factor,
        UpperArmLength = UpperArmLength * factor,
        LowerArmLength = LowerArmLength * factor,
        HandLength = HandLength * factor,
        HipHalfWidth = HipHalfWidth * factor,
        HipJointDrop = HipJointDrop * factor,
        UpperLegLength = UpperLegLength * factor,
        LowerLegLength = LowerLegLength * factor,
        FootLength = FootLength * factor,
    };

    public static readonly HumanoidProportions Default = new();
}

public static class HumanoidSkeleton
{
    public const int BoneCount = 17;

    public static Skeleton Build(HumanoidProportions p)
    {
        var names = Enum.GetNames<HumanoidBone>();
        var parents = new int[BoneCount];
        var positions = new Vector3[BoneCount];
        void Bone(HumanoidBone bone, HumanoidBone? parent, Vector3 offset)
        {
            parents[(int)bone] = parent is null ? -1 : (int)parent.Value;
            positions[(int)bone] = offset;
        }
        Bone(HumanoidBone.Hips, null, new Vector3(0, p.HipHeight, 0));
        Bone(HumanoidBone.Spine, HumanoidBone.Hips, new Vector3(0, p.SpineLength, 0));
        Bone(HumanoidBone.Chest, HumanoidBone.Spine, new Vector3(0, p.ChestLength, 0));
        Bone(HumanoidBone.Neck, HumanoidBone.Chest, new Vector3(0, p.NeckLength, 0));
        Bone(HumanoidBone.Head, HumanoidBone.Neck, new Vector3(0, 0.08f * p.HeadHeight / 0.24f, 0));
        Bone(HumanoidBone.LeftUpperArm, HumanoidBone.Chest, new Vector3(-p.ShoulderHalfWidth, p.ShoulderHeight, 0));
        Bone(HumanoidBone.LeftLowerArm, HumanoidBone.LeftUpperArm, new Vector3(0, -p.UpperArmLength, 0));
        Bone(HumanoidBone.LeftHand, HumanoidBone.LeftLowerArm, new Vector3(0, -p.LowerArmLength, 0));
        Bone(HumanoidBone.RightUpperArm, HumanoidBone.Chest, new Vector3(p.ShoulderHalfWidth, p.ShoulderHeight, 0));
        Bone(HumanoidBone.RightLowerArm, HumanoidBone.RightUpperArm, new Vector3(0, -p.UpperArmLength, 0));
        Bone(HumanoidBone.RightHand, HumanoidBone.RightLowerArm, new Vector3(0, -p.LowerArmLength, 0));
        Bone(HumanoidBone.LeftUpperLeg, HumanoidBone.Hips, new Vector3(-p.HipHalfWidth, -p.HipJointDrop, 0));
        Bone(HumanoidBone.LeftLowerLeg, HumanoidBone.LeftUpperLeg, new Vector3(0, -p.UpperLegLength, 0));
        Bone(HumanoidBone.LeftFoot, HumanoidBone.LeftLowerLeg, new Vector3(0, -p.LowerLegLength, 0));
        Bone(HumanoidBone.RightUpperLeg, HumanoidBone.Hips, new Vector3(p.HipHalfWidth, -p.HipJointDrop, 0));
        Bone(HumanoidBone.RightLowerLeg, HumanoidBone.RightUpperLeg, new Vector3(0, -p.UpperLegLength, 0));
        Bone(HumanoidBone.RightFoot, HumanoidBone.RightLowerLeg, new Vector3(0, -p.LowerLegLength, 0));
        return new Skeleton(names, parents, positions);
    }

    /// <summary>World (character-space) positions of every bone in a pose.</summary>
    public static void ModelSpace(Skeleton skeleton, Pose pose, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        for (var i = 0; i < skeleton.Count; i++)
        {
            var parent = skeleton.Parents[i];
            if (parent < 0)
            {
                positions[i] = pose.Positions[i];
                rotations[i] = pose.Rotations[i];
                continue;
            }
            positions[i] = positions[parent] + Vector3.Transform(pose.Positions[i], rotations[parent]);
            rotations[i] = Quaternion.Normalize(rotations[parent] * pose.Rotations[i]);
        }
    }
}
