/*
 * Tests the animator by running a small scene frame by frame and reading back its state, pose,
 * transform and the events it raised. Each test builds a controller from layers, states and clips,
 * hands it to Rig, which puts an animator and an event receiver on one object, then runs a fixed
 * number of frames. Sixty frames make one second, and the expected figures follow from that and
 * the clip lengths. The caller of Rig owns the returned application and disposes it.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The second array gives each bone's parent: -1 marks Hips as the root and 0 hangs Arm from
    /// it. The clips and checks address the bones by these indices, so the order matters.
    /// </summary>
    private static readonly Skeleton TwoBones = new(["Hips", "Arm"], [-1, 0], [Vector3.Zero, new Vector3(0, 1, 0)]);

    /// <summary>A one-second walk cycle that travels 1.4 m forward and swings the arm 0 → 90° → 0.</summary>
    private static AnimationClip Walk() => new AnimationClip("Walk", 1f, loop: true,
            (t, pose) => pose.Rotations[1] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * MathF.PI) * MathF.PI / 2),
            rootPosition: t => new Vector3(0, 0, 1.4f * t))
        .WithEvent(0.25f, "Footstep", "Walk")
        .WithEvent(0.75f, "Footstep", "Walk");

    /// <summary>
    /// Writes nothing to the pose and has no root motion, so any rotation seen over it comes from
    /// another layer.
    /// </summary>
    private static AnimationClip Idle() => new("Idle", 2f, loop: true, (_, _) => { });

    private sealed class Receiver : Component
    {
        public readonly List<(float Time, string Data)> Steps = [];

        /// <summary>
        /// Reached through the event name given in Walk, not by a direct call, so renaming it means
        /// renaming it there too.
        /// </summary>
        public void Footstep(string data) => Steps.Add((App.Time.GameTime, data));
    }

    private sealed class Window : StateBehaviour
    {
        public int Updates;
        public float LastNormalizedTime;

        /// <summary>
        /// The count shows how often the animator calls in; the last time shows which value it
        /// hands over.
        /// </summary>
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex)
        {
            Updates++;
            LastNormalizedTime = state.NormalizedTime;
        }
    }

    /// <summary>
    /// The controller is set while the scene is being built, before any frame runs. Both locals are
    /// filled inside the callback, so it must have run by the time they are returned.
    /// </summary>
    private static (Application App, Animator Animator, Receiver Receiver) Rig(AnimatorController controller,
        AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        Animator? animator = null;
        Receiver? receiver = null;
        var host = TestScenes.Host(_ =>
        {
            var obj = new SceneObject("Character");
            animator = obj.AddComponent<Animator>();
            animator.Skeleton = TwoBones;
            animator.Controller = controller;
            animator.UpdateMode = mode;
            receiver = obj.AddComponent<Receiver>();
        });
        var app = host.App;
        return (app, animator!, receiver!);
    }

    /// <summary>
    /// Three seconds of a one-second loop with two events each give six steps.
    /// </summary>
    [Fact]
    public void Events_FireOncePerCycleAtTheirClipTimes()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Walk", Walk()));
        var (app, _, receiver) = Rig(controller);
        using var _ = app;
        app.RunFrames(180);
        Assert.Equal(6, receiver.Steps.Count);
        Assert.All(receiver.Steps, s => Assert.Equal("Walk", s.Data));
        var times = receiver.Steps.Select(s => s.Time).ToArray();
        // Times are rounded to whole frames and may be one frame off, since an event can only be
        // noticed on a frame, not between two.
        Assert.Equal([0.25f, 0.75f, 1.25f, 1.75f, 2.25f, 2.75f], times.Select(t => MathF.Round(t * 60) / 60).ToArray(),
            new FloatTolerance(1f / 60f + 1e-4f));
    }

    /// <summary>
    /// The run crosses the loop point, where the clip's root position falls from 1.4 back to 0. The
    /// motion must carry on over that jump, in both update modes, or the distance would come out
    /// short.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics)]
    public void RootMotion_OfTheWalkCycle_AdvancesAtTheClipsSpeed(AnimatorUpdateMode mode)
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Walk", Walk()));
        var (app, animator, _) = Rig(controller, mode);
        using var _ = app;
        animator.ApplyRootMotion = true;
        // A quarter turn about Y takes the clip's forward +Z to +X, so this also proves that root
        // motion follows the object's facing.
        animator.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        app.RunFrames(120);
        // Two seconds at 1.4 m/s, facing +X.
        Assert.Equal(2.8f, animator.Transform.Position.X, 1);
        Assert.Equal(0f, animator.Transform.Position.Z, 2);
    }

    [Fact]
    public void CulledAnimator_GivesNoRootMotionUntilVisible()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Walk", Walk()));
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        animator.ApplyRootMotion = true;
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        app.RunFrames(60);
        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        animator.IsVisible = true;
        app.RunFrames(60);
        // One visible second is worth 1.4 m; the bound leaves 0.2 m of slack.
        Assert.True(animator.Transform.Position.Z > 1.2f);
    }

    /// <summary>
    /// After 150 frames the one-second clip has run two and a half times, and the time reads 2.5
    /// rather than 0.5. The whole part counts finished cycles. The behaviour gets the same
    /// unwrapped value, exactly once a frame.
    /// </summary>
    [Fact]
    public void NormalizedTime_IsNotWrapped_AndBehavioursUpdateEachFrame()
    {
        var window = new Window();
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Walk", Walk()).With(window));
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        app.RunFrames(150);
        Assert.Equal(2.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1);
        Assert.Equal(150, window.Updates);
        Assert.True(window.LastNormalizedTime > 2f);
    }

    /// <summary>
    /// The trigger starts a 0.1 s blend, about six frames, so Walk is current ten frames later.
    /// Walk leaves after its one-second cycle, well within the next 70 frames. Idle is still
    /// current at the end only because the trigger was used up; if it were still set, Idle would go
    /// straight back to Walk.
    /// </summary>
    [Fact]
    public void Trigger_FiresItsTransitionOnce_AndIsConsumed()
    {
        var controller = new AnimatorController().Trigger("Jump");
        var layer = controller.AddLayer("Base");
        layer.Add(new AnimatorState("Idle", Idle())).To(new AnimatorTransition("Walk", new AnimatorCondition("Jump", ConditionMode.If)) { DurationSeconds = 0.1f });
        layer.Add(new AnimatorState("Walk", Walk())).To(new AnimatorTransition("Idle") { ExitTime = 1f, DurationSeconds = 0f });
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        app.RunFrames(2);
        animator.SetTrigger("Jump");
        app.RunFrames(1);
        Assert.True(animator.IsInTransition(0));
        // GetBool on a trigger tells whether it is still waiting to be used.
        Assert.False(animator.GetBool("Jump"));
        app.RunFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        app.RunFrames(70);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// At 0.5, midway between the thresholds 0 and 1, each clip weighs a half: 0.5 × 1 + 0.5 × 3 =
    /// 2 m/s, so one second covers 2 m.
    /// </summary>
    [Fact]
    public void BlendTree1D_SplitsWeightBetweenTheTwoNeighbours()
    {
        var slow = new AnimationClip("Slow", 1f, true, (_, _) => { }, t => new Vector3(0, 0, 1f * t));
        var fast = new AnimationClip("Fast", 1f, true, (_, _) => { }, t => new Vector3(0, 0, 3f * t));
        var controller = new AnimatorController().Float("Forward");
        controller.AddLayer("Base").Add(new AnimatorState("Move", new BlendTree1D("Forward", (0f, slow), (1f, fast))));
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        animator.ApplyRootMotion = true;
        animator.SetFloat("Forward", 0.5f);
        app.RunFrames(60);
        Assert.Equal(2f, animator.Transform.Position.Z, 1);
    }

    [Fact]
    public void UpperLayer_OverridesOnlyTheMaskedBones_ByItsWeight()
    {
        var raise = new AnimationClip("Raise", 1f, true, (_, pose) =>
        {
            // Turns the hips as well, so that a mask that let them through would show up in the
            // identity check below.
            pose.Rotations[0] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            pose.Rotations[1] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        });
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Idle", Idle()));
        var upper = controller.AddLayer("Upper");
        upper.BoneMask = TwoBones.MaskFrom("Arm");
        upper.Add(new AnimatorState("Attack", raise));
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        // Layers are numbered in the order they were added, so 1 is Upper. Half weight takes the
        // arm halfway from no rotation to 90°.
        animator.SetLayerWeight(1, 0.5f);
        app.RunFrames(2);
        Assert.Equal(Quaternion.Identity, animator.CurrentPose.Rotations[0]);
        // A unit quaternion's W is the cosine of half its angle. The clamp keeps rounding just
        // past 1 from turning the arc cosine into NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(animator.CurrentPose.Rotations[1].W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(45f, angle, 0);
    }

    /// <summary>
    /// A wrong name throws nothing: the write is dropped, the read gives 0 and the current state
    /// plays on.
    /// </summary>
    [Fact]
    public void UnknownParameter_IsIgnored_AndMissingStateIsSkipped()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").Add(new AnimatorState("Idle", Idle()));
        var (app, animator, _) = Rig(controller);
        using var _ = app;
        animator.SetFloat("Nope", 3f);
        animator.Play("Missing");
        app.RunFrames(2);
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
