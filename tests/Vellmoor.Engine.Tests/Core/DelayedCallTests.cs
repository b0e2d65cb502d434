/*
 * Checks calls scheduled with Invoke and InvokeRepeating against delays, pauses, destruction and
 * time scale. A small component records the frame number of each firing, and the tests schedule
 * either from its first Update or between frames. Frame numbers start at 0, so RunFrames(4) on a
 * new application runs frames 0 to 3.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

/// <summary>Quarter-second frames, so each delay below ends on a known frame.</summary>
public sealed class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<long> Fired = [];
        public Action<Caller>? OnFirstUpdate;

        public void Fire() => Fired.Add(Time.FrameCount);

        protected internal override void Update()
        {
            // The field is cleared before the call, so the action runs in the first Update only
            // and is not scheduled again each frame.
            var action = OnFirstUpdate;
            OnFirstUpdate = null;
            action?.Invoke(this);
        }
    }

    private static (Application App, Caller Caller) WithCaller(Action<Caller> schedule)
    {
        Caller? caller = null;
        var host = TestScenes.Stepped(0.25, _ =>
        {
            caller = new SceneObject("Caller").AddComponent<Caller>();
            caller.OnFirstUpdate = schedule;
        });
        var app = host.App;
        return (app, caller!);
    }

    [Fact]
    public void InvokeFromTheFrameStep_RunsOnceTheWholeDelayHasPassed_NotAFrameEarly()
    {
        var (app, caller) = WithCaller(c => c.Invoke(c.Fire, 1f));
        using var _ = app;
        // The call is made during frame 0, whose own quarter second must not count. Frames 1 to 4
        // make up the full second, so nothing has fired after frame 3.
        app.RunFrames(4);
        Assert.Empty(caller.Fired);
        app.RunFrames(3);
        Assert.Equal([4L], caller.Fired);
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void InvokeScheduledBetweenFrames_CountsTheNextFrameInFull()
    {
        Caller? caller = null;
        using var host = TestScenes.Stepped(0.25, _ => caller = new SceneObject("Caller").AddComponent<Caller>());
        var app = host.App;
        app.RunFrame();
        // Frame 0 is already over, so frames 1 and 2 supply the half second and the call fires in
        // frame 2.
        caller!.Invoke(caller.Fire, 0.5f);
        app.RunFrames(3);
        Assert.Equal([2L], caller.Fired);
    }

    [Fact]
    public void Invoke_PausesWhileItsObjectIsInactive_AndResumesWhereItLeftOff()
    {
        var (app, caller) = WithCaller(c => c.Invoke(c.Fire, 1f));
        using var _ = app;
        app.RunFrames(3);
        caller.SceneObject.SetActive(false);
        // These are frames 3 to 12; the two frames after reactivation are 13 and 14, hence the
        // expected 14.
        app.RunFrames(10);
        Assert.Empty(caller.Fired);
        Assert.True(caller.IsInvoking());
        caller.SceneObject.SetActive(true);
        // Two of the four quarter seconds passed before the pause; two more are needed now.
        app.RunFrame();
        Assert.Empty(caller.Fired);
        app.RunFrame();
        Assert.Equal([14L], caller.Fired);
    }

    [Fact]
    public void Invoke_IsDroppedWhenItsComponentIsDestroyed()
    {
        var (app, caller) = WithCaller(c => c.Invoke(c.Fire, 1f));
        using var _ = app;
        app.RunFrame();
        app.Destroy(caller.SceneObject);
        // Five more frames would take the call past its second if it had survived.
        app.RunFrames(5);
        Assert.Empty(caller.Fired);
    }

    [Fact]
    public void RealTimeInvoke_FiresWhileTheGameIsPaused_AndGameTimeInvokeWaits()
    {
        var real = new List<long>();
        var game = new List<long>();
        var (app, _) = WithCaller(c =>
        {
            c.Invoke(() => real.Add(c.Time.FrameCount), 0.5f, realTime: true);
            c.Invoke(() => game.Add(c.Time.FrameCount), 0.5f);
        });
        using var _ = app;
        app.Time.TimeScale = 0f;
        // In frames 0 to 5 game time stands still, so only the real-time call fires, in frame 2.
        // Once the scale is 1 again, frames 6 and 7 give the other its half second.
        app.RunFrames(6);
        Assert.Equal([2L], real);
        Assert.Empty(game);
        app.Time.TimeScale = 1f;
        app.RunFrames(2);
        Assert.Equal([7L], game);
    }

    [Fact]
    public void InvokeRepeating_FiresAfterTheDelayThenEveryInterval_UntilCancelled()
    {
        var (app, caller) = WithCaller(c => c.InvokeRepeating(c.Fire, 0.5f, 0.25f));
        using var _ = app;
        app.RunFrames(6);
        // The first firing comes 0.5 s after frame 0, in frame 2, and then one per 0.25 s frame.
        Assert.Equal([2L, 3L, 4L, 5L], caller.Fired);
        caller.CancelInvoke();
        app.RunFrames(3);
        Assert.Equal(4, caller.Fired.Count);
        Assert.False(caller.IsInvoking());
    }
}
