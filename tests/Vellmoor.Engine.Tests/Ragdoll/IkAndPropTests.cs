/*
 * Checks that inverse kinematics poses the skeleton's arm and that a prop held in the hand becomes
 * part of the hand's body. The tests add a component to a standing character, step the app and
 * compare bones, muscles and masses. The IK tests set the rig's mapping weight to 0 first, so the
 * bones show the solved pose instead of being drawn back to the physical bodies.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Tests.Physics;

namespace Vellmoor.Engine.Tests.Ragdoll;

public sealed class IkAndPropTests
{
    /// <summary>
    /// Gives the caller a character at the origin after three frames; the caller disposes the app.
    /// </summary>
    private static (Application App, RagdollCharacter C) Standing()
    {
        RagdollCharacter? c = null;
        var host = RagdollCharacter.Street(_ => c = RagdollCharacter.Create(Vector3.Zero));
        var app = host.App;
        app.RunFrames(3);
        return (app, c!);
    }

    /// <summary>
    /// Angle in degrees between the hand's own −Y axis, taken as its pointing direction, and the
    /// line from the hand to the target; 0 is a perfect aim.
    /// </summary>
    private static float AimError(Transform hand, Vector3 target) =>
        Mathx.Angle(hand.TransformDirection(-Vector3.UnitY), target - hand.Position);

    /// <summary>
    /// Only the first row may move the hand. Switched off, or on with weight 0, the solver must
    /// leave the aim as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void AimIk_PointsTheRightHandAtTheTarget_OnlyWhenOnAndWeighted(bool on, float weight)
    {
        var (app, c) = Standing();
        using var _ = app;
        var aim = c.Character.SceneObject.AddComponent<AimIk>();
        aim.BindHumanoid(c.Character);
        aim.IsOn = on;
        aim.Weight = weight;
        var target = new Vector3(1.5f, 1.6f, 4f);
        aim.TargetPosition = target;
        var hand = c.Rig.GetBone(HumanoidBone.RightHand)!;
        var before = AimError(hand, target);
        c.Rig.MappingWeight = 0f;
        app.RunFrames(2);
        var after = AimError(hand, target);
        if (on && weight > 0f)
        {
            Assert.True(after < 5f, $"hand off target by {after:F1}°");
            // The bones are solved within two frames, but the physical arm has to be driven there,
            // so it gets 30 more frames (0.6 s) and a looser limit of 10°.
            app.RunFrames(30);
            var muscle = c.Rig.GetMuscle(HumanoidBone.RightUpperArm)!;
            var bone = c.Rig.GetBone(HumanoidBone.RightUpperArm)!;
            Assert.True(Mathx.Angle(muscle.Rotation, bone.Rotation) < 10f, "the arm's muscle follows the solved pose");
        }
        else
        {
            // Compared to one decimal place, so the aim may differ only by rounding.
            Assert.Equal(before, after, 1);
        }
    }

    [Fact]
    public void LimbIk_PutsTheHandOnAReachableTarget()
    {
        var (app, c) = Standing();
        using var _ = app;
        var limb = c.Character.SceneObject.AddComponent<LimbIk>();
        limb.BindRightArm(c.Character);
        var target = new Vector3(0.35f, 1.35f, 0.3f);
        limb.TargetPosition = target;
        c.Rig.MappingWeight = 0f;
        app.RunFrames(2);
        var hand = c.Rig.GetBone(HumanoidBone.RightHand)!;
        Assert.True(Vector3.Distance(hand.Position, target) < 0.01f, $"hand at {hand.Position}");
        var upper = c.Rig.GetBone(HumanoidBone.RightUpperArm)!;
        var lower = c.Rig.GetBone(HumanoidBone.RightLowerArm)!;
        // The upper arm must keep its 0.28 m length: the hand has to arrive by bending the joints,
        // not by stretching a bone.
        Assert.Equal(0.28f, Vector3.Distance(upper.Position, lower.Position), 3);
    }

    [Fact]
    public void PropInTheHand_RidesOnItAndAddsItsMass_DroppedItIsFreeAgain()
    {
        var (app, c) = Standing();
        using var _ = app;
        var bat = PhysicsScenes.DynamicBox("Bat", new Vector3(3f, 0.5f, 0f), new Vector3(0.06f, 0.8f, 0.06f), 1f);
        var prop = bat.SceneObject.AddComponent<RagdollProp>();
        // Differs on purpose from the bat body's own 1 kg, so the check on the hand shows that the
        // prop's mass of 1.2 is what gets added.
        prop.Mass = 1.2f;
        var holder = c.Rig.PropMuscle!;
        var hand = holder.Muscle!.Rigidbody!;
        var handMass = hand.Mass;
        holder.CurrentProp = prop;
        app.RunFrames(10);
        Assert.Same(holder, prop.PropMuscle);
        // While held, the bat's collider belongs to the hand's body and its own body is disabled,
        // so the two do not simulate separately.
        Assert.Same(hand, prop.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(handMass + 1.2f, hand.Mass, 3);
        Assert.False(bat.Enabled);
        Assert.True(Vector3.Distance(bat.Transform.Position, holder.Transform.Position) < 1e-3f, $"bat at {bat.Transform.Position}");
        Assert.True(Vector3.Distance(holder.Transform.Position, c.Rig.GetBone(HumanoidBone.RightHand)!.Position) < 0.05f, "the grip is at the hand");
        // Clearing the prop drops it. The bat's body must be enabled again and the hand must
        // return to the mass recorded before the pick-up.
        holder.CurrentProp = null;
        app.RunFrames(5);
        Assert.Null(prop.PropMuscle);
        Assert.True(bat.Enabled);
        Assert.Equal(handMass, hand.Mass, 3);
    }
}
