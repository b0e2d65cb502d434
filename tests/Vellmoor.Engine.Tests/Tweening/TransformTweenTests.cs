/*
 * Runs tweens on the transforms of real scene objects and reads the transforms back after a
 * counted number of frames. Tweens advance only while the application runs frames, and with the
 * default quarter-second frame a one-second tween takes four of them. The first tests follow
 * position, rotation and scale to their halfway and end values. The rest are about lifetime: what
 * stops a tween when its object is destroyed, its target is killed or the scene changes, and which
 * tweens must carry on.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Tests.Core;
using Vellmoor.Engine.Tweening;

namespace Vellmoor.Engine.Tests.Tweening;

[Collection(StaticStateCollection.Name)]
public sealed class TransformTweenTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because world positions pass through the
    /// parent's transform and may pick up rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalPositionTweens_ReachTheirEndsUnderAMovedParent()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var parent = app.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var world = app.CreateObject("World", parent.Transform);
        var local = app.CreateObject("Local", parent.Transform);

        world.Transform.TweenPosition(new Vector3(0f, 0f, 4f), 1f).SetEase(Ease.Linear);
        local.Transform.TweenLocalPosition(new Vector3(0f, 2f, 0f), 1f).SetEase(Ease.Linear);
        app.RunFrames(2);
        // The world tween starts at the parent's (10, 0, 0) and heads for (0, 0, 4), so halfway is
        // (5, 0, 2). The local tween ignores the parent and is halfway from zero to (0, 2, 0).
        AssertNear(new Vector3(5f, 0f, 2f), world.Transform.Position);
        AssertNear(new Vector3(0f, 1f, 0f), local.Transform.LocalPosition);
        app.RunFrames(2);
        AssertNear(new Vector3(0f, 0f, 4f), world.Transform.Position);
        AssertNear(new Vector3(10f, 2f, 0f), local.Transform.Position);
    }

    [Fact]
    public void LocalRotationTween_TurnsTheShortWayToEulerAngles()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var arrow = app.CreateObject("Arrow");
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        // From 180 to 90 degrees the short way is a quarter turn, which passes 135 at half time.
        // Going the long way round would pass 315 instead.
        arrow.Transform.TweenLocalRotation(new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        app.RunFrames(2);
        Assert.Equal(135f, arrow.Transform.LocalEulerAngles.Z, 2);
        app.RunFrames(2);
        Assert.Equal(90f, arrow.Transform.LocalEulerAngles.Z, 2);

        var body = app.CreateObject("Body");
        body.Transform.TweenRotation(Mathx.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        app.RunFrames(2);
        Assert.Equal(45f, body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void ScaleTween_AndPunchScale_EndAtTheirRestingScales()
    {
        // Sixteenth-second frames make the half-second tweens exactly eight frames long while
        // giving the punch several samples on its way.
        using var host = TestScenes.Stepped(0.0625);
        var app = host.App;
        var button = app.CreateObject("Button");
        button.Transform.LocalScale = new Vector3(3f);
        button.Transform.TweenScale(1f, 0.5f);
        app.RunFrames(8);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // The punch ends where it began, so its final scale cannot show that anything moved. The
        // largest distance from rest is collected during the updates instead. The punch must start
        // after the first tween has finished, because it takes the current scale as its rest.
        var farthest = 0f;
        button.Transform.PunchScale(new Vector3(0.3f), 0.5f, vibrato: 10, elasticity: 1f)
            .OnUpdate(() => farthest = MathF.Max(farthest, MathF.Abs(button.Transform.LocalScale.X - 1f)));
        app.RunFrames(8);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.True(farthest > 0.1f);
    }

    [Fact]
    public void EndlessPunchPulse_NeverShrinksBelowRest_WithoutVibrationOrElasticity_AndRestsAtEachCycleBoundary()
    {
        using var host = TestScenes.Stepped(0.125);
        var app = host.App;
        var play = app.CreateObject("Play");
        // Starting from the opposite extremes lets the first update set both bounds, so neither is
        // coloured by an assumed scale.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var pulse = play.Transform.PunchScale(new Vector3(0.1f), 2f, vibrato: 0, elasticity: 0f).SetLoops(-1)
            .OnUpdate(() =>
            {
                lowest = MathF.Min(lowest, play.Transform.LocalScale.X);
                highest = MathF.Max(highest, play.Transform.LocalScale.X);
            });
        // Sixteen frames of 0.125 s make one two-second cycle, so this runs three whole cycles and
        // stops on a boundary. The single swing peaks after one second, which is exactly the
        // eighth frame, so the full 1.1 is sampled.
        app.RunFrames(16 * 3);
        Assert.True(pulse.IsActive);
        Assert.Equal(3, pulse.CompletedLoops);
        Assert.Equal(1f, play.Transform.LocalScale.X, 5);
        Assert.Equal(1f, lowest, 5);
        Assert.Equal(1.1f, highest, 4);
    }

    [Fact]
    public void TweenOfADestroyedObject_StopsQuietly_WithoutItsCompletionCallback()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The host is declared inside the try block, so it is disposed before the sink is
            // removed, and messages from its shutdown are caught too.
            using var host = TestScenes.Stepped();
            var app = host.App;
            var doomed = app.CreateObject("Doomed-91c2");
            var child = app.CreateObject("Child", doomed.Transform);
            var completed = false;
            doomed.Transform.TweenPosition(new Vector3(4f, 0f, 0f), 1f).OnComplete(() => completed = true);
            var childTween = child.Transform.TweenScale(2f, 1f);
            app.RunFrame();
            app.Destroy(doomed);
            // After one frame the one-second tween has three left, so five more would have
            // completed it if it were still running.
            app.RunFrames(5);
            Assert.False(completed);
            // Destroying the parent also kills the tween that belongs to its child.
            Assert.True(childTween.IsKilled);
            Assert.False(doomed.Transform.IsTweening());
            Assert.Equal(0, app.Tweens().ActiveCount);
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains("Doomed-91c2", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void KillTweens_OnATransform_StopsItsTweensOnly()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var frame = app.CreateObject("Frame");
        var other = app.CreateObject("Other");
        frame.Transform.TweenLocalPosition(Vector3.One, 1f);
        frame.Transform.TweenScale(2f, 1f);
        other.Transform.TweenScale(2f, 1f);
        Assert.True(frame.Transform.IsTweening());
        // The return value is the number of tweens stopped: the position and scale tweens, without
        // the one on the other object.
        Assert.Equal(2, frame.Transform.KillTweens());
        Assert.False(frame.Transform.IsTweening());
        Assert.True(other.Transform.IsTweening());
    }

    /// <summary>
    /// Supplies a component with a plain field, so a tween can be aimed at a component instead of
    /// at a transform.
    /// </summary>
    private sealed class Panel : Component
    {
        public float Height = 10f;
    }

    [Fact]
    public void KillOn_StopsTweensOfTheObjectItsTransformAndItsComponents_ButNotItsChildren()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var group = app.CreateObject("Group");
        var panel = group.AddComponent<Panel>();
        var arrow = app.CreateObject("Arrow", group.Transform);
        var completed = 0;
        app.Tweens().To(() => panel.Height, h => panel.Height = h, 40f, 1f).SetTarget(panel).OnComplete(() => completed++);
        group.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completed++);
        // The setter does nothing; this tween exists only to have the object itself as its target.
        app.Tweens().To(() => 0f, _ => { }, 1f, 1f).SetTarget(group);
        arrow.Transform.TweenLocalRotation(new Vector3(0f, 0f, 90f), 1f);

        // One tween each on the component, the transform and the object gives 3. Only two of them
        // carry a completion callback, so the counter ends at 2, and completing puts the panel at
        // its end height of 40.
        Assert.Equal(3, app.Tweens().KillOn(group, complete: true));
        Assert.Equal(40f, panel.Height);
        Assert.Equal(2, completed);
        Assert.True(arrow.Transform.IsTweening());
    }

    [Fact]
    public void TweenOnATemplateOutsideAnyScene_NeverRuns()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = SceneObject.Template("Loose");
        // The duration is a single frame, so if the tween ran at all, two frames would be enough
        // to move the template to its end.
        var tween = template.Transform.TweenPosition(Vector3.One, 0.25f);
        app.RunFrames(2);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void SceneChange_DropsTheOldScenesTweens()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var obj = app.CreateObject("Old");
        // Five seconds is far longer than the test runs, so a count of zero afterwards can only
        // come from the scene change.
        obj.Transform.TweenScale(2f, 5f);
        app.LoadScene(new TestScenes.LambdaScene("Next", _ => { }));
        app.RunFrame();
        Assert.Equal(0, app.Tweens().ActiveCount);
    }
}
