/*
 * Checks how frame time is divided into fixed physics steps and what Time reports inside and
 * outside a step. StepsForFrame and the property limits are tested directly on Time; the other
 * tests run an application with a Clockwatcher, which counts its callbacks and keeps the values it
 * last saw. Watched supplies that application with 1/60 s frames, and the caller disposes it. The
 * slow-load test moves its own clock by hand, because it needs time to pass while a scene is being
 * built.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

public sealed class TimeStepTests
{
    /// <summary>Counts physics steps and frame steps and remembers what time looked like inside them.</summary>
    private sealed class Clockwatcher : Component
    {
        public int Steps;
        public int Frames;
        public float LastStepDelta;
        public bool SawPhysicsFlag;
        /// <summary>
        /// Starts at -1 so that a real delta of 0, as at time scale 0, differs from no Update
        /// having run.
        /// </summary>
        public float LastFrameDelta = -1f;
        public (float Now, float FixedTime) InStep;
        public (float Now, float GameTime) InFrame;

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Inside a physics step DeltaTime is the step length, not the frame length; Update
            // below reads the frame's.
            LastStepDelta = Time.DeltaTime;
            SawPhysicsFlag = Time.InPhysicsStep;
            InStep = (Time.Now, Time.FixedTime);
        }

        protected internal override void Update()
        {
            Frames++;
            LastFrameDelta = Time.DeltaTime;
            InFrame = (Time.Now, Time.GameTime);
        }
    }

    private static (Application App, ManualClock Clock, Clockwatcher Watcher) Watched()
    {
        Clockwatcher? watcher = null;
        var host = TestScenes.Stepped(out var clock, 1.0 / 60.0, _ => watcher = new SceneObject("Watcher").AddComponent<Clockwatcher>());
        var app = host.App;
        return (app, clock, watcher!);
    }

    /// <summary>
    /// The accumulator and the frame are added and whole steps taken out: 0.015 + 0.01 leaves 0.005
    /// after one step of 0.02. Past the cap only whole steps are dropped: 0.019 + 0.33333 holds 17
    /// steps, five run, and the 0.0123333 remainder is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.02f, 0.02f, 1, 0f)]
    [InlineData(0f, 0.01f, 0.02f, 0, 0.01f)]
    [InlineData(0.015f, 0.01f, 0.02f, 1, 0.005f)]
    [InlineData(0f, 0.0999f, 0.02f, 4, 0.0199f)]
    [InlineData(0f, 0.1f, 0.02f, 5, 0f)]
    [InlineData(0f, 0.2f, 0.02f, 5, 0f)]
    [InlineData(0.019f, 1f / 3f, 0.02f, 5, 0.0123333f)]
    [InlineData(0f, 0f, 0.02f, 0, 0f)]
    [InlineData(0f, 1f / 60f, 0.0333f, 0, 1f / 60f)]
    [InlineData(0.02f, 1f / 60f, 0.0333f, 1, 0.0033667f)]
    public void StepsForFrame_RunsWholeStepsUpToTheCap_AndDropsTheBacklogBeyondIt(float accumulator, float frame,
        float step, int expectedSteps, float expectedAccumulator)
    {
        var steps = Time.StepsForFrame(ref accumulator, frame, step);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedAccumulator, accumulator, 1e-5f);
        // Holds for each row: what is carried over never exceeds one step, so a backlog cannot
        // build up over frames.
        Assert.InRange(accumulator, 0f, step);
    }

    [Fact]
    public void StepsForFrame_HonoursACapOtherThanTheDefault()
    {
        var accumulator = 0f;
        // One second holds about ten steps of 0.1 s; two run and the rest is dropped, leaving less
        // than a step.
        Assert.Equal(2, Time.StepsForFrame(ref accumulator, 1f, 0.1f, cap: 2));
        Assert.True(accumulator < 0.1f);
        Assert.Equal(5, Time.MaxStepsPerFrame);
    }

    [Fact]
    public void SlowFrame_RunsAtMostFiveStepsAndDoesNotCatchUpAfterwards()
    {
        var (app, clock, watcher) = Watched();
        using var _ = app;
        app.RunFrames(3);
        // The first frames may already have run steps, so the slow frame is measured as a
        // difference.
        var before = watcher.Steps;

        clock.Advance(2.0);
        app.RunFrame();
        Assert.Equal(Time.MaxStepsPerFrame, watcher.Steps - before);
        Assert.Equal(Time.MaxFrameSeconds, app.Time.UnscaledDeltaTime, 1e-6f);

        // The next ordinary frame runs at most one step: the dropped backlog is gone for good.
        var afterHitch = watcher.Steps;
        app.RunFrame();
        // Less than 0.02 s is carried over and the frame adds 0.0167 s, which is below two steps,
        // so the count is 0 or 1.
        Assert.InRange(watcher.Steps - afterHitch, 0, 1);
        Assert.Equal(0.02f, watcher.LastStepDelta, 1e-6f);
        Assert.True(watcher.SawPhysicsFlag);
        Assert.False(app.Time.InPhysicsStep);
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsAndGameTime_ButFramesRunAndRealTimeMoves()
    {
        var (app, _, watcher) = Watched();
        using var __ = app;
        app.RunFrames(5);
        app.Time.TimeScale = 0f;
        var steps = watcher.Steps;
        var frames = watcher.Frames;
        var gameTime = app.Time.GameTime;
        var realTime = app.Time.RealTime;

        app.RunFrames(30);
        Assert.Equal(steps, watcher.Steps);
        Assert.Equal(frames + 30, watcher.Frames);
        Assert.Equal(0f, app.Time.FrameDeltaTime);
        Assert.Equal(0f, watcher.LastFrameDelta);
        // Exact comparison is right here, since adding a zero delta leaves a float unchanged.
        Assert.Equal(gameTime, app.Time.GameTime);
        Assert.Equal(1f / 60f, app.Time.UnscaledDeltaTime, 1e-6f);
        // Thirty frames of 1/60 s make half a second of real time.
        Assert.Equal(realTime + 0.5f, app.Time.RealTime, 1e-4f);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.0333f, 1f, 30)]
    [InlineData(0.0333f, 0.2f, 6)]
    [InlineData(0.004f, 0.2f, 50)]
    [InlineData(0.02f, 0f, 0)]
    public void StepLengthAndTimeScale_TogetherSetHowManyStepsRun(float stepSeconds, float timeScale, int expectedSteps)
    {
        var (app, _, watcher) = Watched();
        using var _ = app;
        app.Time.FixedDeltaTime = stepSeconds;
        app.Time.TimeScale = timeScale;
        var gameBefore = app.Time.GameTime;

        // 61 frames at 60 fps: just over a second, so no step falls exactly on the last frame.
        app.RunFrames(61);
        // The count is the whole steps in 61/60 s times the scale: at scale 0.2 that is 0.2033 s,
        // which holds 6 steps of 0.0333 s.
        Assert.Equal(expectedSteps, watcher.Steps);
        Assert.Equal(61f / 60f * timeScale, app.Time.GameTime - gameBefore, 1e-4f);
        // At scale 0 no FixedUpdate runs, so there is no step length to compare.
        if (expectedSteps > 0)
        {
            Assert.Equal(stepSeconds, watcher.LastStepDelta, 1e-6f);
        }
        Assert.Equal(1f / 60f * timeScale, watcher.LastFrameDelta, 1e-6f);
    }

    /// <summary>
    /// A negative scale becomes 0, while NaN and infinity fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.2f, 0.2f)]
    public void TimeScale_IsNeverNegativeOrNotANumber(float requested, float expected)
    {
        var time = new Time { TimeScale = requested };
        Assert.Equal(expected, time.TimeScale);
    }

    /// <summary>
    /// Values out of range go to the nearest limit, 0.0001 or 0.1; NaN has no nearest limit and
    /// gives 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0001f)]
    [InlineData(1f, 0.1f)]
    [InlineData(float.NaN, 0.02f)]
    [InlineData(0.0333f, 0.0333f)]
    public void StepLength_IsClampedToASaneRange(float requested, float expected)
    {
        var time = new Time { FixedDeltaTime = requested };
        Assert.Equal(expected, time.FixedDeltaTime);
    }

    [Fact]
    public void Now_IsTheStepsTimeInsideAStep_AndTheFramesTimeOutside()
    {
        var (app, _, watcher) = Watched();
        using var _ = app;
        // 1/60 s frames over 0.02 s steps: the step's clock and the frame's clock differ on most frames.
        app.RunFrames(7);

        Assert.Equal(watcher.InStep.FixedTime, watcher.InStep.Now);
        Assert.Equal(watcher.InFrame.GameTime, watcher.InFrame.Now);
        // Seven frames reach 0.1167 s but only five whole steps fit, so the last step's time is at
        // most 0.1 s.
        Assert.NotEqual(watcher.InStep.Now, watcher.InFrame.Now);
        Assert.Equal(app.Time.GameTime, app.Time.Now);
    }

    /// <summary>A clock the test moves by hand that says whether it stands for the wall clock.</summary>
    private sealed class HandClock(bool followsWallClock) : IClock
    {
        public double Now { get; set; }

        /// <summary>
        /// Does nothing, so running a frame does not move time; only assigning Now does.
        /// </summary>
        public void Tick()
        {
        }

        public bool FollowsWallClock => followsWallClock;
    }

    [Theory]
    [InlineData(true, 2)] // the load's 0.9 s is left out: the first frame is one step and a 1/60 s frame long, with the last frame's 1/60 s left over
    [InlineData(false, 5)] // a simulated clock's time is all game time, up to the frame cap
    public void ASlowSceneLoad_OnTheWallClock_IsNotRunAsPhysicsInTheNewScenesFirstFrame(bool wallClock, int expectedSteps)
    {
        var clock = new HandClock(wallClock);
        using var app = new Application(new ApplicationOptions { Clock = clock });
        app.LoadScene(new TestScenes.LambdaScene("First", _ => { }));
        Clockwatcher? watcher = null;
        app.LoadScene(new TestScenes.LambdaScene("Slow", _ =>
        {
            watcher = new SceneObject("Watcher").AddComponent<Clockwatcher>();
            // Moving the clock inside the build lambda stands for a load that takes 0.9 s.
            clock.Now += 0.9;
        }));
        clock.Now += 1.0 / 60.0;
        // The slow scene is active once this frame ends, so the next RunFrame is the first one it
        // gets.
        app.RunFrame();

        Assert.Equal("Slow", app.ActiveScene!.Name);
        clock.Now += 1.0 / 60.0;
        app.RunFrame();
        // On the wall clock the first frame leaves 0.0167 s over and the second adds 0.0367 s; the
        // sum of 0.0533 s holds two steps of 0.02 s.
        Assert.Equal(expectedSteps, watcher!.Steps);
        Assert.True(watcher.LastFrameDelta > 0f);
        Assert.Equal(wallClock ? 1f / 60f + app.Time.FixedDeltaTime : Time.MaxFrameSeconds, watcher.LastFrameDelta, 1e-4f);
    }
}
