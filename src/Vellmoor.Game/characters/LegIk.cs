using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Places a foot exactly on a target by bending hip and knee (knee toward the character's front), so planted feet
/// do not slide. Works in the character frame on a pose whose hips position and rotation are already set.
/// </summary>
public static class LegIk
{
    public static void Solve(Pose pose, HumanoidProportions p, bool left, Vector3 ankleTarget, float footPitchDegrees = 0f)
    {
        var upperIndex = (int)(left ? HumanoidBone.LeftUpperLeg : HumanoidBone.RightUpperLeg);
        var hipsRotation = pose.Rotations[(int)HumanoidBone.Hips];
        var hipJoint = pose.Positions[(int)HumanoidBone.Hips] + Vector3.Transform(pose.Positions[upperIndex], hipsRotation);
        var l1 = p.UpperLegLength;
        var l2 = p.LowerLegLength;
        var toTarget = ankleTarget - hipJoint;
        var distance = Math.Clamp(toTarget.Length(), MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-4f);
        var direction = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : -Vector3.UnitY;
        var along = (l1 * l1 - l2 * l2 + distance * distance) / (2f * distance);
        var height = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        var pole = Vector3.Transform(Vector3.UnitZ, hipsRotation);
        var bendDirection = Mathx.NormalizedOrZero(pole - direction * Vector3.Dot(pole, direction));
        if (bendDirection == Vector3.Zero)
        {
            bendDirection = Vector3.UnitZ;
        }
        var knee = hipJoint + direction * along + bendDirection * height;
        var ankle = hipJoint + direction * distance;

        var upperWorld = BoneRotation(knee - hipJoint, pole);
        var lowerWorld = BoneRotation(ankle - knee, pole);
        var footWorld = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(hipsRotation))
                        * Mathx.AngleAxis(footPitchDegrees, Vector3.UnitX);
        pose.Rotations[upperIndex] = Quaternion.Normalize(Quaternion.Inverse(hipsRotation) * upperWorld);
        pose.Rotations[upperIndex + 1] = Quaternion.Normalize(Quaternion.Inverse(upperWorld) * lowerWorld);
        pose.Rotations[upperIndex + 2] = Quaternion.Normalize(Quaternion.Inverse(lowerWorld) * footWorld);
    }

    /// <summary>The rotation that points a bone's −Y along <paramref name="boneVector"/> with its +Z toward the pole.</summary>
    private static Quaternion BoneRotation(Vector3 boneVector, Vector3 pole)
    {
        var down = Vector3.Normalize(boneVector);
        var up = -down;
        var forward = pole - up * Vector3.Dot(pole, up);
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.UnitZ - up * Vector3.Dot(Vector3.UnitZ, up);
        }
        return Mathx.LookRotation(Vector3.Normalize(forward), up);
    }

    private static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z);
    }
}
