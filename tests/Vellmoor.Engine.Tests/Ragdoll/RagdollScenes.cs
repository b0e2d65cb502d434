using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Tests.Physics;

namespace Vellmoor.Engine.Tests.Ragdoll;

/// <summary>A character for ragdoll tests: a root with an animated-looking skeleton ("Character/Model/Hips/…") standing
/// in its bind pose, and the rig beside it.</summary>
internal sealed class RagdollCharacter
{
    public required SceneObject Root { get; init; }

    public required Transform Character { get; init; }

    public required RagdollRig Rig { get; init; }

    public BalanceBehaviour Balance => Rig.Balance!;

    public Muscle Hips => Rig.Muscles[0];

    /// <summary>Largest distance of any body from its joint point on its parent, in metres.</summary>
    public float WorstJointGap()
    {
        var worst = 0f;
        foreach (var m in Rig.Muscles)
        {
            if (m.Parent is { } parent)
            {
                var anchor = parent.Position + Vector3.Transform(ParentAnchorOf(m), parent.Rotation);
                worst = MathF.Max(worst, Vector3.Distance(anchor, m.Position));
            }
        }
        return worst;
    }

    private static Vector3 ParentAnchorOf(Muscle m)
    {
        // At bind every frame is aligned with the character, so the anchor is the bind offset between the two origins.
        var p = HumanoidProportions.Default;
        var skeleton = HumanoidSkeleton.Build(p);
        Span<Vector3> positions = stackalloc Vector3[skeleton.Count];
        Span<Quaternion> rotations = stackalloc Quaternion[skeleton.Count];
        HumanoidSkeleton.ModelSpace(skeleton, skeleton.BindPose(), positions, rotations);
        var own = skeleton.IndexOf(m.Name);
        var parent = skeleton.IndexOf(m.Parent!.Name);
        return positions[own] - positions[parent];
    }

    public float FastestBody() => Rig.Muscles.Max(m => m.Rigidbody!.Velocity.Length());

    /// <summary>Builds a character at <paramref name="position"/> (facing +Z) inside the running scene.</summary>
    public static RagdollCharacter Create(Vector3 position, Quaternion? rotation = null)
    {
        var root = new SceneObject("Pedestrian");
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var character = new SceneObject("Character");
        character.Transform.SetParent(root.Transform, keepWorld: false);
        var model = new SceneObject("Model");
        model.Transform.SetParent(character.Transform, keepWorld: false);
        RagdollBuilder.BuildBones(model.Transform, HumanoidProportions.Default);
        var rigObject = new SceneObject(RagdollBuilder.RigName);
        rigObject.Transform.SetParent(root.Transform, keepWorld: false);
        var rig = RagdollBuilder.Build(rigObject, HumanoidProportions.Default, character.Transform, layer: PhysicsScenes.Ragdoll);
        return new RagdollCharacter { Root = root, Character = character.Transform, Rig = rig };
    }

    /// <summary>A 50 Hz app with the street (a static box ground, top at y = 0).</summary>
    public static HeadlessHost Street(Action<Scene>? build = null) => PhysicsScenes.Host(scene =>
    {
        PhysicsScenes.GroundSlab(0f, 80f);
        build?.Invoke(scene);
    });
}
