/*
 * Checks the tween engine on plain values, without transforms. A test hands the application's
 * tweens a getter, a setter, an end value and a duration, sets easing, loops, delay or target on
 * the returned tween, then runs frames and inspects the value and the tween's state. The start is
 * read through the getter when the tween actually begins, not when it is created. Box is the usual
 * holder of the value and Linear the usual way to build a tween, so expected numbers are mostly
 * plain fractions of the distance. Tests that watch the log add a sink and must remove it again.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Tests.Core;
using Vellmoor.Engine.Tweening;
using MathColor = Vellmoor.Engine.Rendering.Color;
using RenderColor = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Engine.Tests.Tweening;

/// <summary>Frames are a quarter second long here, so every timing below is exact.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// A class, not a struct, so the getter, the setter and the test all see the same instance, and
    /// an instance can also serve as a tween's target.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Counts writes, which reveals a tween that still runs even when it writes a value equal
        /// to the one already there.
        /// </summary>
        public int Sets;
        public Vector2 Size;
        public Vector4 Colour = new(1f, 0.5f, 0.25f, 1f);
    }

    /// <summary>
    /// Builds a tween with even speed, overriding the default OutQuad, so the value after a quarter
    /// of the time is a quarter of the way. Callers chain further settings before running the first
    /// frame.
    /// </summary>
    private static Tween<float> Linear(Application app, Box box, float end, float seconds) =>
        app.Tweens().To(() => box.Value, v =>
        {
            box.Value = v;
            box.Sets++;
        }, end, seconds).SetEase(Ease.Linear);

    [Fact]
    public void FloatTween_ReachesItsEndExactlyAtItsDuration_ThenCompletesOnceAndStops()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Value = 2f };
        var completions = 0;
        var tween = Linear(app, box, 6f, 1f).OnComplete(() => completions++);

        app.RunFrame();
        Assert.Equal(3f, box.Value, 5);
        app.RunFrame();
        Assert.Equal(4f, box.Value, 5);
        app.RunFrames(2);
        // Compared without a tolerance: the last step must land on the end value itself, not on a
        // rounded interpolation.
        Assert.Equal(6f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);

        var sets = box.Sets;
        // Moves the value away by hand after completion. A tween that was still alive would either
        // pull it back or raise the write count.
        box.Value = 0f;
        app.RunFrames(3);
        Assert.Equal(0f, box.Value);
        Assert.Equal(sets, box.Sets);
        Assert.Equal(1, completions);
        Assert.Equal(0, app.Tweens().ActiveCount);
    }

    /// <summary>
    /// Start 0, end 1 and a duration of 1 make the value equal to the curve itself. The two back
    /// cases mirror each other: InBack is -0.0641 at 0.25, so OutBack is 1 + 0.0641 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641f)]
    public void Ease_ShapesTheValueBetweenStartAndEnd(Ease ease, float seconds, float expected)
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box();
        app.Tweens().To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(ease);
        app.RunFrames((int)(seconds / 0.25f));
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AndAnAuthoredCurveReplacesIt()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var plain = new Box();
        var curved = new Box();
        app.Tweens().To(() => plain.Value, v => plain.Value = v, 1f, 1f);
        // SetEase also takes a function of the progress. At half time the cube gives 0.125,
        // clearly apart from the default's 0.75.
        app.Tweens().To(() => curved.Value, v => curved.Value = v, 1f, 1f).SetEase(t => t * t * t);
        app.RunFrames(2);
        Assert.Equal(0.75f, plain.Value, 5);
        Assert.Equal(0.125f, curved.Value, 5);
    }

    [Fact]
    public void GameTimeTween_FollowsTheTimeScale_WhileARealTimeTweenDoesNot()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var game = new Box();
        var real = new Box();
        Linear(app, game, 1f, 1f);
        Linear(app, real, 1f, 1f).SetRealTime();

        // Half a second passes with game time stopped. The game tween stays at its start while the
        // real-time one reaches the middle.
        app.Time.TimeScale = 0f;
        app.RunFrames(2);
        Assert.Equal(0f, game.Value);
        Assert.Equal(0.5f, real.Value, 5);

        // Another half second at half speed adds 0.25 s of game time, so one tween is a quarter
        // along while the other is finished.
        app.Time.TimeScale = 0.5f;
        app.RunFrames(2);
        Assert.Equal(0.25f, game.Value, 5);
        Assert.Equal(1f, real.Value);
    }

    [Fact]
    public void Delay_LeavesTheValueAlone_ReadsTheStartWhenItEnds_AndCountsTheLeftover()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Value = 10f };
        // The delay is chosen to end inside a frame, between 0.5 s and 0.75 s, so the part of the
        // third frame that is left over has to count towards the tween.
        var tween = Linear(app, box, 20f, 1f).SetDelay(0.6f);
        app.RunFrame();
        // Changed while the delay is still running. The tween has to start from 12; keeping the 10
        // it was created with would be wrong.
        box.Value = 12f;
        app.RunFrame();
        Assert.Equal(0, box.Sets);
        Assert.False(tween.HasStarted);

        // 0.75 s in: the delay ended 0.15 s ago, so the tween is 15% along from the value it found (12).
        app.RunFrame();
        Assert.True(tween.HasStarted);
        Assert.Equal(12f, tween.StartValue);
        Assert.Equal(12f + 8f * 0.15f, box.Value, 4);
    }

    [Fact]
    public void From_FixesTheStartValue()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Value = 100f };
        // From replaces the value the getter would supply. Starting from the box's 100 instead,
        // the first frame would give 75.25.
        Linear(app, box, 1f, 1f).From(0f);
        app.RunFrame();
        Assert.Equal(0.25f, box.Value, 5);
    }

    /// <summary>
    /// Cycles last one second, and with Yoyo every second one runs backwards. At 5.75 s five cycles
    /// are done and the sixth is a backward one, so the value is 1 - 0.75 = 0.25. An even number of
    /// Yoyo cycles ends at the start and an odd number at the end, while Restart finishes on the
    /// end value without jumping back to 0. A count of -1 loops without end, so those cases do not
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Restart, 0.5, 0.5f, false)]
    [InlineData(2, LoopType.Restart, 1.25, 0.25f, false)]
    [InlineData(2, LoopType.Restart, 2.0, 1f, true)]
    [InlineData(2, LoopType.Yoyo, 1.25, 0.75f, false)]
    [InlineData(2, LoopType.Yoyo, 2.0, 0f, true)]
    [InlineData(3, LoopType.Yoyo, 2.5, 0.5f, false)]
    [InlineData(3, LoopType.Yoyo, 3.0, 1f, true)]
    [InlineData(-1, LoopType.Yoyo, 4.25, 0.25f, false)]
    [InlineData(-1, LoopType.Yoyo, 5.75, 0.25f, false)]
    [InlineData(-1, LoopType.Restart, 7.75, 0.75f, false)]
    public void Loops_RestartOrSwingBack_AndCompleteOnlyAfterTheLastCycle(int loops, LoopType type, double seconds,
        float expected, bool complete)
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box();
        var completions = 0;
        var tween = Linear(app, box, 1f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        // The listed times are multiples of the frame length, so the division is exact and the
        // cast drops nothing.
        app.RunFrames((int)(seconds / 0.25));
        Assert.Equal(expected, box.Value, 5);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void LongFrame_CrossesSeveralCyclesAtOnce_KeepingExactTiming()
    {
        using var host = TestScenes.Stepped(out var clock);
        var app = host.App;
        var box = new Box();
        var tween = Linear(app, box, 1f, 0.1f).SetLoops(5);
        app.RunFrame();
        // 0.25 s of 0.1 s cycles: two whole cycles and half of the third.
        Assert.Equal(2, tween.CompletedLoops);
        Assert.Equal(0.5f, box.Value, 4);
        // The extra 0.1 s carries the clock past the 0.5 s that five cycles take. Two plain frames
        // would land right on that boundary, where the rounding of 0.1 could decide the result.
        clock.Advance(0.1);
        app.RunFrame();
        Assert.True(tween.IsComplete);
        // The time beyond the last cycle is dropped, so the value rests on its end instead of
        // entering a sixth cycle.
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void ZeroDuration_CompletesInTheFirstFrame_AndZeroDurationForEverDoesNotHang()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box();
        var done = false;
        Linear(app, box, 5f, 0f).OnComplete(() => done = true);
        var forever = new Box();
        // With no length, any number of cycles would fit into one frame. The engine has to count
        // one per frame and move on, which gives 3 after three frames.
        var endless = Linear(app, forever, 1f, 0f).SetLoops(-1);
        app.RunFrames(3);
        Assert.True(done);
        Assert.Equal(5f, box.Value);
        Assert.True(endless.IsActive);
        Assert.Equal(3, endless.CompletedLoops);
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens_CompletingThemWhenAsked()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var completions = new List<string>();
        Linear(app, a, 1f, 1f).SetTarget(a).OnComplete(() => completions.Add("a"));
        Linear(app, b, 1f, 1f).SetTarget(b).OnComplete(() => completions.Add("b"));
        Linear(app, c, 1f, 1f).SetTarget(c).OnComplete(() => completions.Add("c"));
        app.RunFrame();
        Assert.True(app.Tweens().IsTweening(a));

        // Kill returns how many tweens it stopped. Without the complete flag the value stays where
        // it was, at 0.25, and the callback is skipped; with it, the value jumps to the end and
        // the callback runs. An unknown target gives 0.
        Assert.Equal(1, app.Tweens().Kill(a));
        Assert.Equal(1, app.Tweens().Kill(b, complete: true));
        Assert.Equal(0, app.Tweens().Kill(new Box()));
        Assert.False(app.Tweens().IsTweening(a));
        Assert.False(app.Tweens().IsTweening(b));
        Assert.True(app.Tweens().IsTweening(c));
        Assert.Equal(0.25f, a.Value, 5);
        Assert.Equal(1f, b.Value);
        Assert.Equal(["b"], completions);

        // Three more frames bring the untouched tween to its full second, so its callback follows
        // the one already recorded.
        app.RunFrames(3);
        Assert.Equal(0.25f, a.Value, 5);
        Assert.Equal(["b", "c"], completions);
    }

    [Fact]
    public void CompletingADelayedTween_ReadsItsStartThenJumpsToTheEnd_AndAYoyoEndsWhereItBegan()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Value = 3f };
        var delayed = Linear(app, box, 9f, 1f).SetDelay(5f);
        // Completing skips the five-second delay, so the start has to be read at this point,
        // before the jump to the end.
        delayed.Complete();
        Assert.Equal(9f, box.Value);
        Assert.True(delayed.IsComplete);

        var swing = new Box { Value = 1f };
        var yoyo = Linear(app, swing, 2f, 1f).SetLoops(2, LoopType.Yoyo);
        app.RunFrame();
        // Two Yoyo cycles end where they began. After one frame the value is 1.25, and completing
        // returns it to 1, not to the far end of 2.
        yoyo.Kill(complete: true);
        Assert.Equal(1f, swing.Value);
    }

    [Fact]
    public void TweenStartedFromACompletionCallback_RunsFromTheNextFrame_AndSurvivesKillWithComplete()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box();
        Tween<float>? second = null;
        // The first tween lasts exactly one frame, so its callback creates the second while that
        // frame's tweens are still being updated, and for the same target.
        Linear(app, box, 1f, 0.25f).SetTarget(box).OnComplete(() =>
            second = Linear(app, box, 0f, 0.5f).SetTarget(box));
        app.RunFrame();
        // Still 1, because the new tween gets no time in the frame that created it. One frame
        // later it is halfway through its 0.5 s, at 0.5.
        Assert.Equal(1f, box.Value);
        Assert.NotNull(second);
        Assert.True(app.Tweens().IsTweening(box));
        app.RunFrame();
        Assert.Equal(0.5f, box.Value, 5);

        var chained = new Box();
        Tween<float>? next = null;
        Linear(app, chained, 1f, 1f).SetTarget(chained).OnComplete(() => next = Linear(app, chained, 5f, 1f).SetTarget(chained));
        // The callback adds a tween for the very target being killed. The kill must cover just the
        // tweens that existed when it was called, or chained animations would be cut off as they
        // start.
        app.Tweens().Kill(chained, complete: true);
        Assert.NotNull(next);
        Assert.True(next!.IsActive);
    }

    [Fact]
    public void ThrowingSetter_IsLoggedOnceAndStopsTheTween_WhileOthersRunOn()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var host = TestScenes.Stepped();
            var app = host.App;
            var calls = 0;
            var broken = app.Tweens().To(() => 0f, _ =>
            {
                calls++;
                throw new InvalidOperationException("setter-7f3a broke");
            }, 1f, 1f);
            var box = new Box();
            Linear(app, box, 1f, 1f);
            app.RunFrames(3);
            // Three frames ran but the setter was called once, so the first exception ends the
            // tween instead of being raised and logged again in later frames.
            Assert.Equal(1, calls);
            Assert.True(broken.IsKilled);
            // The healthy tween got its full three quarters of a second, so the exception did not
            // cut short the update of the others.
            Assert.Equal(0.75f, box.Value, 5);
            Assert.Single(sink.Entries, e => e.Message.Contains("setter-7f3a", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ColourTween_StaysWithinRange_OnAnOvershootingCurve_AndAlphaTweenKeepsTheColour()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Colour = new Vector4(0.2f, 0.2f, 0.2f, 1f) };
        // Collected during the updates, because the overshoot happens before the end. At half time
        // OutBack is about 1.088, which would put the channel at 0.2 + 0.8 × 1.088, or about 1.07,
        // if it were not held to 1.
        var highest = 0f;
        app.Tweens().ToColor(() => box.Colour, c => box.Colour = c, new Vector4(1f, 1f, 1f, 1f), 1f)
            .SetEase(Ease.OutBack).OnUpdate(() => highest = MathF.Max(highest, box.Colour.X));
        app.RunFrames(4);
        Assert.Equal(1f, highest);
        Assert.Equal(Vector4.One, box.Colour);

        var faded = new Box { Colour = new Vector4(1f, 0.5f, 0.25f, 1f) };
        app.Tweens().ToAlpha(() => faded.Colour, c => faded.Colour = c, 0f, 1f).SetEase(Ease.Linear);
        app.RunFrames(2);
        // Alpha is halfway from 1 to 0, and the other three channels must come through exactly as
        // they were.
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0.5f), faded.Colour);
    }

    /// <summary>
    /// Both aliases name the same Color type, so one rule has to serve interface and light colours:
    /// channels are kept from going below 0 but not capped at 1.
    /// </summary>
    [Fact]
    public void InterfaceAndRenderColours_Tween_WithoutLosingBrightLightColours()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var text = new MathColor(1f, 0f, 0f);
        var lowest = 1f;
        app.Tweens().To(() => text, c => text = c, new MathColor(0f, 0f, 1f, 0f), 1f).SetEase(Ease.InBack)
            .OnUpdate(() => lowest = MathF.Min(lowest, MathF.Min(text.B, text.A)));
        var light = new RenderColor(1f, 1f, 1f);
        app.Tweens().To(() => light, c => light = c, new RenderColor(4f, 2f, 1f), 1f).SetEase(Ease.OutBack);
        app.RunFrames(2);
        // InBack first moves away from its end, which would push blue to about -0.088 at half
        // time. A lowest value of exactly 0 shows the floor at work.
        Assert.Equal(0f, lowest);
        // Red is on its way from 1 to 4, so a cap at 1 would hold it there and fail this check.
        Assert.True(light.R > 2f);
        app.RunFrames(2);
        Assert.Equal(new MathColor(0f, 0f, 1f, 0f), text);
        Assert.Equal(new RenderColor(4f, 2f, 1f), light);

        var label = new MathColor(0.2f, 0.4f, 0.6f);
        app.Tweens().ToAlpha(() => label, c => label = c, 0f, 1f).SetEase(Ease.Linear);
        app.RunFrames(2);
        Assert.Equal(new MathColor(0.2f, 0.4f, 0.6f, 0.5f), label);
    }

    [Fact]
    public void GenericVectorTween_DrivesAnySettableSize()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var box = new Box { Size = new Vector2(100f, 40f) };
        // The width has the same start and end and stays at 100, while the height covers half of
        // its 200 in the first of two frames.
        app.Tweens().To(() => box.Size, s => box.Size = s, new Vector2(100f, 240f), 0.5f).SetEase(Ease.Linear);
        app.RunFrame();
        Assert.Equal(new Vector2(100f, 140f), box.Size);
        app.RunFrame();
        Assert.Equal(new Vector2(100f, 240f), box.Size);
    }

    [Fact]
    public void PunchOfAValue_ReturnsToWhereItStarted()
    {
        // Sixteen of these short frames make up the half second. Quarter-second frames would
        // sample the punch just twice and could miss its peak.
        using var host = TestScenes.Stepped(0.03125);
        var app = host.App;
        var value = new Vector3(1f);
        var farthest = 0f;
        app.Tweens().Punch(() => value, v => value = v, new Vector3(0.3f), 0.5f)
            .OnUpdate(() => farthest = MathF.Max(farthest, value.X));
        app.RunFrames(16);
        // Compared exactly: the punch is an offset from the start value, and it has to be zero at
        // the end so that repeated punches do not drift.
        Assert.Equal(new Vector3(1f), value);
        Assert.True(farthest > 1.2f, $"peak {farthest}");
    }
}
