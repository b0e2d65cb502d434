/*
 * Checks the rig itself: holding a pose, switching modes, teleporting, dying, joint limits,
 * collisions between its own bodies, joint repair and cloning. The tests change one rig setting or
 * push one body, step the 50 Hz app and compare the muscles with the character's transform or
 * bones. In the default build the hips sit 1 m above the character's root, which is where the
 * expected hip positions come from. Checks made without stepping a frame in between require the
 * change to act at once.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Tests.Physics;

namespace Vellmoor.Engine.Tests.Ragdoll;

public sealed class RagdollRigTests
{
    /// <summary>
    /// Creates the character in the scene callback and runs five frames (0.1 s) before handing
    /// over. The caller owns the app and must dispose it.
    /// </summary>
    private static (Application App, RagdollCharacter C) Standing(Vector3? at = null)
    {
        RagdollCharacter? c = null;
        var host = RagdollCharacter.Street(_ => c = RagdollCharacter.Create(at ?? Vector3.Zero));
        var app = host.App;
        app.RunFrames(5);
        return (app, c!);
    }

    /// <summary>
    /// Expresses the shin's rotation in the thigh's frame and measures where its down axis points
    /// in the YZ plane. A straight leg gives (0, −1, 0) and 0°; a shin folded back gives (0, 0, −1)
    /// and 90°; one kicked forward gives (0, 0, 1) and −90°.
    /// </summary>
    private static float KneeAngle(RagdollCharacter c)
    {
        var upper = c.Rig.GetMuscle(HumanoidBone.LeftUpperLeg)!;
        var lower = c.Rig.GetMuscle(HumanoidBone.LeftLowerLeg)!;
        var relative = Quaternion.Inverse(upper.Rotation) * lower.Rotation;
        var down = Vector3.Transform(-Vector3.UnitY, relative);
        // Positive when the shin folds back (the way a knee bends).
        return MathF.Atan2(-down.Z, -down.Y) * Mathx.Rad2Deg;
    }

    [Fact]
    public void StandingRig_HoldsTheAnimatedPose_AndTheModelFollowsTheBodies()
    {
        var (app, c) = Standing();
        using var _ = app;
        app.RunFrames(50);
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
        Assert.All(c.Rig.Muscles, m => Assert.True(m.PositionOffset < 0.02f, $"{m.Name} is {m.PositionOffset:F3} m off its pose"));
        // While standing, pose and bodies nearly coincide, so a match would prove little. Knocked
        // out, the bodies leave the animated pose, and the hips bone can only stay within 5 cm by
        // following them.
        c.Balance.KnockOut();
        app.RunFrames(40);
        var hipsBone = c.Rig.GetBone(HumanoidBone.Hips)!;
        Assert.True(Vector3.Distance(hipsBone.Position, c.Hips.Position) < 0.05f, "with full mapping the model shows the body");
    }

    [Fact]
    public void DisabledRig_LeavesTheSimulation_AndComesBackAtTheAnimatedPose()
    {
        var (app, c) = Standing();
        using var _ = app;
        var physics = app.Physics();
        // Baseline with the rig active. Disabling must remove one body per muscle, and switching
        // back must restore exactly this count.
        var bodies = physics.BodyCount;
        c.Rig.DisableImmediately();
        app.RunFrames(2);
        Assert.Equal(RagdollMode.Disabled, c.Rig.Mode);
        Assert.Equal(bodies - c.Rig.Muscles.Count, physics.BodyCount);
        // The character moves while the rig is out of the simulation, so the bodies must return at
        // the new pose, hips at (5, 1, 2), and not where they were taken out.
        c.Character.Position = new Vector3(5f, 0f, 2f);
        c.Rig.SwitchToActiveMode();
        app.RunFrames(2);
        Assert.Equal(bodies, physics.BodyCount);
        Assert.True(Vector3.Distance(c.Hips.Position, new Vector3(5f, 1f, 2f)) < 0.05f, $"hips at {c.Hips.Position}");
        Assert.True(c.WorstJointGap() < 0.02f);
    }

    [Fact]
    public void KinematicRig_FollowsTheAnimationExactly()
    {
        var (app, c) = Standing();
        using var _ = app;
        c.Rig.SwitchToKinematicMode();
        c.Character.Position = new Vector3(0f, 0f, 0.3f);
        app.RunFrames(3);
        Assert.True(c.Hips.Rigidbody!.IsKinematic);
        // Kinematic bodies are placed rather than driven by forces, hence 1 mm here against the 2
        // cm allowed for the active rig.
        Assert.True(Vector3.Distance(c.Hips.Position, new Vector3(0f, 1f, 0.3f)) < 1e-3f, $"hips at {c.Hips.Position}");
    }

    [Fact]
    public void Teleport_MovesBodiesAndCharacterTogether_AndStopsThem()
    {
        var (app, c) = Standing();
        using var _ = app;
        // Gives the hips a speed to lose, so the zero velocity checked after the teleport means
        // something.
        c.Hips.Rigidbody!.Velocity = new Vector3(3f, 0f, 0f);
        var turn = Mathx.AngleAxis(90f, Vector3.UnitY);
        c.Rig.Teleport(new Vector3(10f, 0f, 10f), turn);
        // No frame has run since the teleport, so character and bodies must both have moved within
        // the call itself.
        Assert.True(Vector3.Distance(c.Character.Position, new Vector3(10f, 0f, 10f)) < 1e-4f);
        Assert.True(Vector3.Distance(c.Hips.Position, new Vector3(10f, 1f, 10f)) < 1e-3f);
        var rightArm = c.Rig.GetMuscle(HumanoidBone.RightUpperArm)!;
        // Facing +X after the turn, the right shoulder lies toward −Z.
        Assert.True(rightArm.Position.Z < 9.9f, $"right arm at {rightArm.Position}");
        Assert.Equal(Vector3.Zero, c.Hips.Rigidbody.Velocity);
        app.RunFrames(10);
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
    }

    [Theory]
    [InlineData(true, RagdollLifeState.Frozen)]
    [InlineData(false, RagdollLifeState.Dead)]
    public void KilledRig_CollapsesAndFadesItsMuscles_FrozenOnlyWhenAskedTo(bool permanently, RagdollLifeState endState)
    {
        var (app, c) = Standing();
        using var __ = app;
        c.Rig.Kill(new KillSettings(Duration: 2f, DeadMuscleWeight: 0f, FreezePermanently: permanently));
        // The pin is gone as soon as Kill returns, while the muscle weight fades over the
        // duration.
        Assert.Equal(0f, c.Rig.EffectivePinWeight);
        // 50 frames are 1 s, half of the 2 s fade from 1 to 0, so the weight should be near 0.5.
        app.RunFrames(50);
        Assert.Equal(RagdollLifeState.Dying, c.Rig.LifeState);
        Assert.InRange(c.Rig.EffectiveMuscleWeight, 0.4f, 0.6f);
        // Another 12 s lets the fade end and the body come to lie. A permanent freeze also
        // disables the rig; otherwise it stays active though dead.
        app.RunFrames(600);
        Assert.Equal(endState, c.Rig.LifeState);
        Assert.True(c.Hips.Position.Y < 0.4f, $"the body lies (hips at {c.Hips.Position.Y:F2})");
        Assert.Equal(permanently ? RagdollMode.Disabled : RagdollMode.Active, c.Rig.Mode);
        Assert.Equal(BalanceState.Unbalanced, c.Balance.State);
        // Called from both end states, so a frozen rig must come back to life as well as a dead
        // one.
        c.Rig.Resurrect();
        Assert.Equal(RagdollLifeState.Alive, c.Rig.LifeState);
        Assert.Equal(1f, c.Rig.EffectiveMuscleWeight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KneeForcedBackwards_StopsAtItsLimit_OnlyWhileLimitsAreOn(bool limits)
    {
        var (app, c) = Standing();
        using var _ = app;
        c.Rig.AngularLimits = limits;
        // The rest of the body stays pinned upright; only the shin hangs loose from its knee.
        c.Balance.RegainPinSpeed = 0f;
        var shinMuscle = c.Rig.GetMuscle(HumanoidBone.LeftLowerLeg)!;
        // Without pin or muscle weight nothing but the joint holds the shin. The regain speed of 0
        // set above keeps the pin from creeping back during the kicks.
        shinMuscle.PinWeightMultiplier = 0f;
        shinMuscle.MuscleWeightMultiplier = 0f;
        var shin = shinMuscle.Rigidbody!;
        // Backward bending is negative, so the minimum over the 30 frames is the worst case, and 0
        // means the knee never bent the wrong way.
        var worst = 0f;
        for (var i = 0; i < 30; i++)
        {
            // Kick the shin forward, bending the knee the wrong way.
            shin.AddForceAtPosition(new Vector3(0f, 0f, 2f), shin.Position + new Vector3(0f, -0.4f, 0f), ForceMode.Impulse);
            app.RunFrame();
            worst = MathF.Min(worst, KneeAngle(c));
        }
        // The two thresholds lie well apart, −12° with limits and −30° without, so a single
        // borderline result cannot satisfy both rows.
        if (limits)
        {
            Assert.True(worst > -12f, $"the knee bent {worst:F0}° the wrong way");
        }
        else
        {
            Assert.True(worst < -30f, $"without limits the knee should give ({worst:F0}°)");
        }
    }

    [Fact]
    public void InternalCollisions_SwitchBetweenTheRigsOwnBodies_JoinedNeighboursNeverCollide()
    {
        var (app, c) = Standing();
        using var _ = app;
        var physics = app.Physics();
        var leftShin = c.Rig.GetMuscle(HumanoidBone.LeftLowerLeg)!.Collider!;
        var rightShin = c.Rig.GetMuscle(HumanoidBone.RightLowerLeg)!.Collider!;
        var thigh = c.Rig.GetMuscle(HumanoidBone.LeftUpperLeg)!.Collider!;
        // The shins share no joint, so their pair follows the InternalCollisions switch, which is
        // off at first. Thigh and shin are joined and must stay ignored even while it is on.
        Assert.True(physics.GetIgnoreCollision(leftShin, rightShin));
        c.Rig.InternalCollisions = true;
        Assert.False(physics.GetIgnoreCollision(leftShin, rightShin));
        Assert.True(physics.GetIgnoreCollision(leftShin, thigh));
        c.Rig.InternalCollisions = false;
        Assert.True(physics.GetIgnoreCollision(leftShin, rightShin));
    }

    [Fact]
    public void BodyPulledOffItsJoint_IsPutBackWithinOneStep()
    {
        var (app, c) = Standing();
        using var _ = app;
        var arm = c.Rig.GetMuscle(HumanoidBone.LeftLowerArm)!;
        // Tears the forearm 0.5 m off its elbow. A single frame must bring the gap back to the
        // rig's permitted stretch, plus 1 cm of tolerance.
        arm.Rigidbody!.Teleport(arm.Position + new Vector3(-0.5f, 0f, 0f), arm.Rotation);
        app.RunFrame();
        Assert.True(c.WorstJointGap() <= c.Rig.MaxJointStretch + 0.01f, $"gap {c.WorstJointGap():F3}");
    }

    [Fact]
    public void RigBuiltOnATemplate_ClonesIntoIndependentCharactersThatStand()
    {
        using var host = RagdollCharacter.Street();
        var app = host.App;
        // Skeleton and rig are assembled on template objects, and the simulated characters come
        // from Instantiate. The bones hang directly under the character node here.
        var template = SceneObject.Template("Pedestrian");
        var node = SceneObject.Template("Character");
        node.Transform.SetParent(template.Transform, keepWorld: false);
        RagdollBuilder.BuildBones(node.Transform, HumanoidProportions.Default);
        var rigObject = SceneObject.Template(RagdollBuilder.RigName);
        rigObject.Transform.SetParent(template.Transform, keepWorld: false);
        RagdollBuilder.Build(rigObject, HumanoidProportions.Default, node.Transform, layer: PhysicsScenes.Ragdoll);
        var a = app.Instantiate(template, new Vector3(-2f, 0f, 0f)).GetComponentInChildren<RagdollRig>()!;
        var b = app.Instantiate(template, new Vector3(2f, 0f, 0f)).GetComponentInChildren<RagdollRig>()!;
        app.RunFrames(60);
        foreach (var (rig, x) in new[] { (a, -2f), (b, 2f) })
        {
            // After cloning, muscles must refer to the clone's own rig and to targets under its
            // own skeleton; a reference left on the template or on the other clone fails here.
            Assert.All(rig.Muscles, m => Assert.Same(rig, m.Rig));
            Assert.All(rig.Muscles, m => Assert.True(m.Target!.IsChildOf(rig.TargetRoot!)));
            Assert.Equal(BalanceState.Balanced, rig.Balance!.State);
            Assert.True(Vector3.Distance(rig.Muscles[0].Position, new Vector3(x, 1f, 0f)) < 0.03f, $"hips at {rig.Muscles[0].Position}");
        }
        Assert.NotSame(a.Muscles[0], b.Muscles[0]);
        Assert.NotSame(a.PropMuscle, b.PropMuscle);
        // Knocking out one clone must not reach the other, which would happen if they shared
        // behaviour state.
        a.Balance!.KnockOut();
        app.RunFrames(5);
        Assert.Equal(BalanceState.Balanced, b.Balance!.State);
    }
}
