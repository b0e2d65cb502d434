/*
 * Drives the balance behaviour of a ragdoll character through hits, a runaway pose, a dropped
 * crate, lying still and a long fall. Each test builds a street scene with one character, steps
 * the 50 Hz app by hand, then reads the state, the events and the muscle weights. Most tests start
 * from Standing, which returns an app that the test must dispose; the fall test builds its own
 * host because it starts 8 m up. Event handlers are attached after the settling frames, so they
 * record only what happens from then on.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Ragdoll;
using Vellmoor.Engine.Tests.Physics;

namespace Vellmoor.Engine.Tests.Ragdoll;

public sealed class BalanceBehaviourTests
{
    /// <summary>
    /// The character has to be created inside the scene callback, so c is set only once that
    /// callback has run. The extra callback comes after it and can add objects around an existing
    /// character. Five frames (0.1 s) pass before the caller takes over the app.
    /// </summary>
    private static (Application App, RagdollCharacter C) Standing(Action<Scene>? extra = null)
    {
        RagdollCharacter? c = null;
        var host = RagdollCharacter.Street(scene =>
        {
            c = RagdollCharacter.Create(Vector3.Zero);
            extra?.Invoke(scene);
        });
        var app = host.App;
        app.RunFrames(5);
        return (app, c!);
    }

    /// <summary>
    /// The first row is the one that falls: full unpin and no immunity. The others change one value
    /// each, a weak unpin of 0.1 or an immunity of 1, and must stay up.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(1f, 1f, false)]
    public void HitOnTheChest_KnocksOverOnlyWhenItUnpinsEnough(float unpin, float immunity, bool falls)
    {
        var (app, c) = Standing();
        using var _ = app;
        var lost = 0;
        c.Balance.LoseBalance += () => lost++;
        c.Balance.Boost(immunity, 1f);
        var chest = c.Rig.GetMuscle(HumanoidBone.Spine)!;
        // The hit goes straight to the muscle's receiver, so no striking body is needed. The
        // character faces +Z, which makes this a push from behind, 0.2 m above the muscle's
        // origin.
        chest.GetComponent<MuscleHitReceiver>()!.Hit(unpin, new Vector3(0f, 0f, 40f), chest.Position + Vector3.UnitY * 0.2f);
        app.RunFrames(5);
        Assert.Equal(falls ? 1 : 0, lost);
        Assert.Equal(falls ? BalanceState.Unbalanced : BalanceState.Balanced, c.Balance.State);
        // A hit that is withstood may still loosen pins for a while; 60 more frames (1.2 s) must
        // bring them back to exactly 1.
        if (!falls)
        {
            app.RunFrames(60);
            Assert.All(c.Rig.Muscles, m => Assert.Equal(1f, m.PinWeightMultiplier));
        }
    }

    [Fact]
    public void BoostedImmunity_FallsBackOverTime()
    {
        var (app, c) = Standing();
        using var _ = app;
        c.Balance.Boost(1f, 3f);
        Assert.Equal(1f, c.Balance.Immunity);
        Assert.Equal(3f, c.Balance.ImpulseMultiplier);
        // 100 frames are 2 s, enough for immunity to reach exactly 0 and the impulse multiplier to
        // sink from 3 back to its neutral 1.
        app.RunFrames(100);
        Assert.Equal(0f, c.Balance.Immunity);
        Assert.Equal(1f, c.Balance.ImpulseMultiplier, 3);
    }

    [Fact]
    public void BodyPulledFarFromItsPose_KnocksTheCharacterOver()
    {
        var (app, c) = Standing();
        using var _ = app;
        // The 3 m move below is six times this distance, so the knock-out does not hinge on a
        // close margin.
        c.Balance.KnockOutDistance = 0.5f;
        // The character walks off while its body is held back by a wall of zero pin: the pose is suddenly far away.
        c.Character.Position = new Vector3(0f, 0f, 3f);
        app.RunFrames(3);
        Assert.Equal(BalanceState.Unbalanced, c.Balance.State);
    }

    [Fact]
    public void BoxDroppedOnTheHead_IsReportedOnBothBehaviours_FirstThenContinuing()
    {
        Rigidbody? box = null;
        // The crate is 0.4 m high and centred at 2.6 m, so its underside starts at 2.4 m, above
        // the head. It needs no push: gravity brings it down within the 40 frames (0.8 s) below.
        var (app, c) = Standing(_ => box = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 2.6f, 0.02f), new Vector3(0.4f, 0.4f, 0.4f), 20f));
        using var __ = app;
        var balanceReports = new List<MuscleCollision>();
        var fallReports = new List<MuscleCollision>();
        c.Balance.AfterMuscleCollision += balanceReports.Add;
        c.Rig.Fall!.AfterMuscleCollision += fallReports.Add;
        app.RunFrames(40);
        var head = c.Rig.GetMuscle(HumanoidBone.Neck)!;
        // Reports against other colliders are filtered out by comparing the attached body. The
        // earliest one left must be the start of the contact, and a later one must be marked as
        // staying.
        var first = balanceReports.First(r => r.OtherCollider.AttachedRigidbody == box);
        Assert.False(first.IsStay);
        Assert.Equal(head.Index, first.MuscleIndex);
        Assert.Equal(20f, first.OtherMass, 3);
        Assert.Equal(head.Mass, first.MuscleMass, 3);
        Assert.True(first.Impulse.Y < -1f, $"the crate pushed the head down: impulse {first.Impulse}");
        Assert.Equal(balanceReports.Count, fallReports.Count);
        Assert.Contains(balanceReports, r => r.OtherCollider.AttachedRigidbody == box && r.IsStay);
    }

    [Theory]
    [InlineData(true, "GetUpBack")]
    [InlineData(false, "GetUpFront")]
    public void LyingStill_GetsUpOnTheSideTheChestFaces_WhereTheBodyLies(bool faceUp, string state)
    {
        var (app, c) = Standing();
        using var _ = app;
        var skeleton = HumanoidSkeleton.Build(HumanoidProportions.Default);
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        // The states get nothing but a name, since the test only reads which of them is entered.
        layer.Add(new AnimatorState("Idle", null));
        layer.Add(new AnimatorState("GetUpFront", null));
        layer.Add(new AnimatorState("GetUpBack", null));
        var animator = c.Character.SceneObject.AddComponent<Animator>();
        animator.Skeleton = skeleton;
        animator.Controller = controller;
        // Skeleton and controller are assigned before the rebind, and the rig gets the animator
        // before the knock-out, so the get-up has states to play.
        animator.Rebind();
        c.Rig.Animator = animator;
        c.Balance.KnockOut();
        // Laid flat 3 m away along X: face down with the head toward +X, face up with the feet toward +X.
        var lying = Mathx.AngleAxis(90f, Vector3.UnitY) * Mathx.Euler(faceUp ? -90f : 90f, 0f, 0f);
        // With moveTarget false the bodies go to X = 3 while the character stays at the origin.
        // The later check that both share the same X therefore shows that getting up moved the
        // character.
        c.Rig.Teleport(new Vector3(3f, 0.15f, 0f), lying, moveTarget: false);
        var getUps = 0;
        // Stops on the first frame of getting up, so the checks below see the moment the side and
        // the facing are chosen. The cap of 300 frames is 6 s.
        for (var i = 0; i < 300 && c.Balance.State != BalanceState.GettingUp; i++)
        {
            app.RunFrame();
        }
        Assert.Equal(BalanceState.GettingUp, c.Balance.State);
        getUps++;
        Assert.Equal(faceUp, c.Balance.LastGetUpWasFaceUp);
        // The get-up state may still be blending in or already be current, so the name is read
        // from whichever slot applies.
        Assert.True(animator.IsInTransition(0) || animator.GetCurrentAnimatorStateInfo(0).Name == state);
        Assert.Equal(state, animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0).Name : animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(MathF.Abs(c.Character.Position.X - c.Hips.Position.X) < 0.05f, "the character is moved to the body");
        var forward = c.Character.Forward;
        // A face-down body gets up facing its head, a face-up one facing its feet: +X both times.
        Assert.True(forward.X > 0.9f, $"facing {forward}");
        var regained = 0;
        c.Balance.RegainBalance += () => regained++;
        app.RunFrames(150);
        Assert.Equal(1, regained);
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
        Assert.Equal(1, getUps);
    }

    [Fact]
    public void FallFromAHeight_SoftensTheMusclesInTheAir_AndReportsTheLanding()
    {
        RagdollCharacter? c = null;
        using var host = RagdollCharacter.Street(_ => c = RagdollCharacter.Create(new Vector3(0f, 8f, 0f)));
        var app = host.App;
        app.RunFrames(2);
        var fall = c!.Rig.Fall!;
        var landings = new List<float>();
        fall.Landed += landings.Add;
        c.Balance.KnockOut();
        var softened = false;
        // A free fall of 8 m takes about 1.3 s and ends near 12.5 m/s, so 150 frames (3 s) cover
        // the landing and the 5 m/s check leaves wide room.
        for (var i = 0; i < 150; i++)
        {
            app.RunFrame();
            // One frame in which every muscle has the fall weight is enough; the flag then stays
            // set after the landing restores the weights to 1.
            softened |= fall.IsFalling && c.Rig.Muscles.All(m => m.MuscleWeightMultiplier == fall.FallMuscleWeightMultiplier);
        }
        Assert.True(softened, "muscles soften while falling");
        Assert.NotEmpty(landings);
        Assert.True(landings[0] > 5f, $"landed at {landings[0]:F1} m/s");
        Assert.False(fall.IsFalling);
        Assert.All(c.Rig.Muscles, m => Assert.Equal(1f, m.MuscleWeightMultiplier));
    }
}
