using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Ragdoll;

/// <summary>
/// Builds the standard humanoid ragdoll: eleven bodies (hips, chest, head, upper and lower arms with the hands, upper
/// and lower legs; props are held at a grip on the right forearm) on the layer the caller gives, about 70 kg in all for the default proportions, jointed
/// with human limits: ball sockets for hips, spine, neck and shoulders, hinges for knees and elbows. Works on templates
/// as well as live objects; the bodies are laid out in the bind pose in the rig object's frame.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Name of the rig's object children are found under, and of each muscle's object (the bone's name).</summary>
    public const string RigName = "Ragdoll";

    /// <summary>
    /// Adds a rig to <paramref name="rigObject"/> (which should stand beside the animated character, aligned with it)
    /// with its muscles as children, bound to the bones under <paramref name="targetRoot"/> when given. The rig and every
    /// body go on <paramref name="layer"/> (0–31; anything else puts them on layer 0).
    /// </summary>
    public static RagdollRig Build(SceneObject rigObject, HumanoidProportions proportions, Transform? targetRoot = null,
        float totalMassKg = 70f, int layer = 0)
    {
        var p = proportions;
        rigObject.Layer = layer is >= 0 and < LayerMask.LayerCount ? layer : 0;
        var rig = rigObject.AddComponent<RagdollRig>();
        if (targetRoot is not null)
        {
            rig.BindTarget(targetRoot);
        }
        var skeleton = HumanoidSkeleton.Build(p);
        Span<Vector3> positions = stackalloc Vector3[skeleton.Count];
        Span<Quaternion> rotations = stackalloc Quaternion[skeleton.Count];
        HumanoidSkeleton.ModelSpace(skeleton, skeleton.BindPose(), positions, rotations);
        var bindPositions = positions.ToArray();
        var massScale = totalMassKg / 70f;

        Muscle Add(HumanoidBone bone, Muscle? parent, MuscleGroup group, float mass, Func<SceneObject, Collider> shape)
        {
            var obj = rigObject.Scene is null ? SceneObject.Template(bone.ToString()) : new SceneObject(bone.ToString());
            obj.Layer = rigObject.Layer;
            obj.Transform.SetParent(rigObject.Transform, keepWorld: false);
            obj.Transform.SetLocalPositionAndRotation(bindPositions[(int)bone], Quaternion.Identity);
            var collider = shape(obj);
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = mass * massScale;
            body.Drag = 0.05f;
            // Capsule limbs lying on the street would otherwise roll to and fro for many seconds.
            body.AngularDrag = 2f;
            var muscle = obj.AddComponent<Muscle>();
            muscle.Group = group;
            muscle.Configure(body, collider, rig.GetBone(bone), parent);
            obj.AddComponent<MuscleHitReceiver>();
            rig.AddMuscle(muscle);
            return muscle;
        }

        static CapsuleCollider Capsule(SceneObject obj, float radius, float length, float down)
        {
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Center = new Vector3(0f, down * length * 0.5f, 0f);
            return c;
        }

        static BoxCollider Box(SceneObject obj, Vector3 size, Vector3 centre)
        {
            var c = obj.AddComponent<BoxCollider>();
            c.Size = size;
            c.Center = centre;
            return c;
        }

        var torso = p.SpineLength + p.ChestLength + p.NeckLength;
        var hips = Add(HumanoidBone.Hips, null, MuscleGroup.Hips, 11f,
            o => Box(o, new Vector3(2f * p.HipHalfWidth + 0.12f, 0.22f, 0.2f), Vector3.Zero));
        hips.Strength = 900f;
        var chest = Add(HumanoidBone.Spine, hips, MuscleGroup.Spine, 21f,
            o => Box(o, new Vector3(2f * p.ShoulderHalfWidth - 0.02f, torso - p.SpineLength * 0.5f, 0.22f),
                new Vector3(0f, p.SpineLength * 0.5f + (torso - p.SpineLength * 0.5f) * 0.5f, 0f)));
        Ball(chest, Vector3.UnitY, Vector3.UnitY, 35f, -30f, 30f, 700f);
        var headLength = 0.08f * p.HeadHeight / 0.24f + p.HeadHeight;
        var head = Add(HumanoidBone.Neck, chest, MuscleGroup.Head, 5.5f, o => Capsule(o, 0.11f * p.HeadHeight / 0.24f, headLength, 1f));
        Ball(head, Vector3.UnitY, Vector3.UnitY, 45f, -55f, 55f, 150f);

        foreach (var left in new[] { true, false })
        {
            var side = left ? -1f : 1f;
            var upperArm = Add(left ? HumanoidBone.LeftUpperArm : HumanoidBone.RightUpperArm, chest, MuscleGroup.Arm, 2.2f,
                o => Capsule(o, 0.05f, p.UpperArmLength, -1f));
            // The swing cone leans forward and out, where arms reach, so a raised arm stays inside it.
            Ball(upperArm, -Vector3.UnitY, new Vector3(0.35f * side, -0.5f, 0.45f), 120f, -80f, 80f, 160f);
            var lowerArm = Add(left ? HumanoidBone.LeftLowerArm : HumanoidBone.RightLowerArm, upperArm, MuscleGroup.Arm, 1.8f,
                o => Capsule(o, 0.042f, p.LowerArmLength + p.HandLength * 0.7f, -1f));
            Hinge(lowerArm, Vector3.UnitX, -150f, 0f, 100f);
            if (!left)
            {
                // The hand rides on the forearm's body: one body fewer, and a held prop joins the forearm's shape.
                var grip = rigObject.Scene is null ? SceneObject.Template("RightHandGrip") : new SceneObject("RightHandGrip");
                grip.Layer = rigObject.Layer;
                grip.Transform.SetParent(lowerArm.Transform, keepWorld: false);
                grip.Transform.LocalPosition = new Vector3(0f, -p.LowerArmLength, 0f);
                rig.SetPropMuscle(grip.AddComponent<PropMuscle>());
            }
        }
        foreach (var left in new[] { true, false })
        {
            var upperLeg = Add(left ? HumanoidBone.LeftUpperLeg : HumanoidBone.RightUpperLeg, hips, MuscleGroup.Leg, 8.5f,
                o => Capsule(o, 0.075f, p.UpperLegLength, -1f));
            // Legs reach far forward (sitting, kneeling) and little backward: the cone leans forward.
            Ball(upperLeg, -Vector3.UnitY, new Vector3(0f, -0.82f, 0.57f), 88f, -35f, 35f, 700f);
            var lowerLeg = Add(left ? HumanoidBone.LeftLowerLeg : HumanoidBone.RightLowerLeg, upperLeg, MuscleGroup.Leg, 4.2f,
                o => Capsule(o, 0.06f, p.LowerLegLength + p.AnkleHeight, -1f));
            Hinge(lowerLeg, Vector3.UnitX, 0f, 150f, 450f);
        }

        var balance = rigObject.AddComponent<BalanceBehaviour>();
        var fall = rigObject.AddComponent<FallBehaviour>();
        rig.SetBehaviours(balance, fall);
        return rig;
    }

    /// <summary>
    /// Makes bare bone transforms for the humanoid skeleton of <paramref name="proportions"/> under
    /// <paramref name="parent"/>, in the bind pose, named after <see cref="HumanoidBone"/>; returns the hips. For
    /// characters without a model (tools, benchmarks) and for tests.
    /// </summary>
    public static Transform BuildBones(Transform parent, HumanoidProportions proportions)
    {
        var skeleton = HumanoidSkeleton.Build(proportions);
        var bones = new Transform[skeleton.Count];
        for (var i = 0; i < skeleton.Count; i++)
        {
            var obj = parent.SceneObject.Scene is null ? SceneObject.Template(skeleton.Names[i]) : new SceneObject(skeleton.Names[i]);
            var owner = skeleton.Parents[i] < 0 ? parent : bones[skeleton.Parents[i]];
            obj.Transform.SetParent(owner, keepWorld: false);
            obj.Transform.SetLocalPositionAndRotation(skeleton.BindPositions[i], Quaternion.Identity);
            bones[i] = obj.Transform;
        }
        return bones[0];
    }

    private static void Ball(Muscle m, Vector3 twistAxis, Vector3 coneAxis, float swing, float twistMin, float twistMax, float strength)
    {
        m.JointKind = MuscleJointKind.BallSocket;
        m.TwistAxis = twistAxis;
        m.ConeAxis = coneAxis;
        m.SwingLimitDegrees = swing;
        m.TwistMinDegrees = twistMin;
        m.TwistMaxDegrees = twistMax;
        m.Strength = strength;
    }

    private static void Hinge(Muscle m, Vector3 axis, float min, float max, float strength)
    {
        m.JointKind = MuscleJointKind.Hinge;
        m.HingeAxis = axis;
        m.HingeMinDegrees = min;
        m.HingeMaxDegrees = max;
        m.Strength = strength;
    }
}
