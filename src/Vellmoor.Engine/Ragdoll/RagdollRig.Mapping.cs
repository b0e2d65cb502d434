using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Ragdoll;

public sealed partial class RagdollRig
{
    // The animated local pose of every bone as the animator (and the IK after it) last left it. Bones the rig wrote
    // itself are not read back, or the muscles would chase their own mapped pose when the animator stops.
    private Vector3[] capturedPositions = new Vector3[HumanoidSkeleton.BoneCount];
    private Quaternion[] capturedRotations = new Quaternion[HumanoidSkeleton.BoneCount];
    private bool[] captured = new bool[HumanoidSkeleton.BoneCount];
    private Vector3[] writtenPositions = new Vector3[HumanoidSkeleton.BoneCount];
    private Quaternion[] writtenRotations = new Quaternion[HumanoidSkeleton.BoneCount];
    private bool[] written = new bool[HumanoidSkeleton.BoneCount];
    private readonly Vector3[] worldPositions = new Vector3[HumanoidSkeleton.BoneCount];
    private readonly Quaternion[] worldRotations = new Quaternion[HumanoidSkeleton.BoneCount];
    private static readonly int[] BoneParents = BuildParents();

    private static int[] BuildParents()
    {
        var skeleton = HumanoidSkeleton.Build(HumanoidProportions.Default);
        return skeleton.Parents.ToArray();
    }

    /// <summary>Reads the bones' local poses, skipping any bone that still holds exactly what the rig last wrote.</summary>
    internal void CaptureAnimation(bool force)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } bone)
            {
                continue;
            }
            var position = bone.LocalPosition;
            var rotation = bone.LocalRotation;
            if (!force && captured[i] && written[i] && position == writtenPositions[i] && rotation == writtenRotations[i])
            {
                continue;
            }
            capturedPositions[i] = position;
            capturedRotations[i] = rotation;
            captured[i] = true;
        }
    }

    /// <summary>World pose the animation gives each bone, from the captured locals under the model's own transform.</summary>
    private void ComputeAnimatedWorldPose()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null)
            {
                continue;
            }
            var parent = BoneParents[i];
            if (parent < 0 || bones[parent] is null)
            {
                var holder = bone.Parent;
                var holderPosition = holder?.Position ?? Vector3.Zero;
                var holderRotation = holder?.Rotation ?? Quaternion.Identity;
                var scale = holder?.LossyScale ?? Vector3.One;
                worldPositions[i] = holderPosition + Vector3.Transform(capturedPositions[i] * scale, holderRotation);
                worldRotations[i] = Quaternion.Normalize(holderRotation * capturedRotations[i]);
                continue;
            }
            worldPositions[i] = worldPositions[parent] + Vector3.Transform(capturedPositions[i] * bone.Parent!.LossyScale, worldRotations[parent]);
            worldRotations[i] = Quaternion.Normalize(worldRotations[parent] * capturedRotations[i]);
        }
    }

    internal void ComputeTargets()
    {
        ComputeAnimatedWorldPose();
        foreach (var m in muscles)
        {
            if (m is not { IsAlive: true })
            {
                continue;
            }
            m.previousTargetPosition = m.targetPosition;
            var index = m.target is null ? -1 : Array.IndexOf(bones, m.target);
            if (index >= 0)
            {
                m.targetPosition = worldPositions[index];
                m.targetRotation = worldRotations[index];
            }
            else if (m.target is not null)
            {
                m.targetPosition = m.target.Position;
                m.targetRotation = m.target.Rotation;
            }
            else if (m.parent is not null && m.Group == MuscleGroup.Prop)
            {
                // A body without a bone of its own (a prop) rides on its parent's target.
                m.targetRotation = Quaternion.Normalize(m.parent.targetRotation * m.bindRelativeRotation);
                m.targetPosition = m.parent.targetPosition + Vector3.Transform(m.bindAnchorInParent, m.parent.targetRotation);
            }
            else
            {
                // Nothing animates this body: it holds the pose it is in.
                m.targetPosition = m.Position;
                m.targetRotation = m.Rotation;
            }
        }
    }

    /// <summary>After the frame's animation: bones blend from the animated pose toward the bodies by the mapping weight.</summary>
    internal void LateFrame()
    {
        CaptureAnimation(force: false);
        if (mode == RagdollMode.Active && mappingWeight > 0f)
        {
            MapToBones(mappingWeight);
        }
    }

    /// <summary>
    /// Writes the bones: each bone a muscle follows turns toward its body by <paramref name="weight"/> (the hips also
    /// move); the others keep their animated local pose under their mapped parent. Bodies are read at the pose the
    /// renderer would interpolate them to.
    /// </summary>
    internal void MapToBones(float weight)
    {
        ComputeAnimatedWorldPose();
        var alpha = App.Time.InterpolationAlpha;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null)
            {
                continue;
            }
            var parent = BoneParents[i];
            var parentBone = parent >= 0 ? bones[parent] : null;
            Vector3 parentPosition;
            Quaternion parentRotation;
            Vector3 parentScale;
            if (parentBone is null)
            {
                var holder = bone.Parent;
                parentPosition = holder?.Position ?? Vector3.Zero;
                parentRotation = holder?.Rotation ?? Quaternion.Identity;
                parentScale = holder?.LossyScale ?? Vector3.One;
            }
            else
            {
                parentPosition = worldPositions[parent];
                parentRotation = worldRotations[parent];
                parentScale = parentBone.LossyScale;
            }
            var worldPosition = parentPosition + Vector3.Transform(capturedPositions[i] * parentScale, parentRotation);
            var worldRotation = Quaternion.Normalize(parentRotation * capturedRotations[i]);
            var muscle = MuscleOf(bone);
            if (muscle?.body?.body is { } pb && muscle.body.IsActiveAndEnabled)
            {
                var bodyPosition = Vector3.Lerp(pb.PrevPosition, pb.CurrPosition, alpha);
                var bodyRotation = Quaternion.Slerp(pb.PrevRotation, pb.CurrRotation, alpha);
                if (parentBone is null)
                {
                    worldPosition = Vector3.Lerp(worldPosition, bodyPosition, weight);
                }
                worldRotation = Quaternion.Normalize(Quaternion.Slerp(worldRotation, bodyRotation, weight));
            }
            worldPositions[i] = worldPosition;
            worldRotations[i] = worldRotation;
            var inverse = Quaternion.Inverse(parentRotation);
            var localPosition = Vector3.Transform(worldPosition - parentPosition, inverse) / Vector3.Max(parentScale, new Vector3(1e-6f));
            var localRotation = Quaternion.Normalize(inverse * worldRotation);
            bone.SetLocalPositionAndRotation(localPosition, localRotation);
            writtenPositions[i] = bone.LocalPosition;
            writtenRotations[i] = bone.LocalRotation;
            written[i] = true;
        }
    }

    private Muscle? MuscleOf(Transform bone)
    {
        foreach (var m in muscles)
        {
            if (m.target == bone)
            {
                return m;
            }
        }
        return null;
    }
}
