/*
 * Checks in which frame a routine resumes for each kind of wait, and what ends it early. Hosted
 * builds a scene with one Host component, whose first Update starts the iterator under test; the
 * iterator notes labels with the frame number, and the test compares strings such as resumed@1.
 * Frames count from 0 and last 0.25 s, which is exact in binary, so a deadline falls on a known
 * frame. The test that called Hosted owns the application and disposes it.
 */
using System.Collections;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

/// <summary>Quarter-second frames with the default 0.02 s physics step (five capped steps per frame).</summary>
public sealed class RoutineTests
{
    /// <summary>Runs the routine it is given from its first frame step; notes frame numbers in a journal.</summary>
    private sealed class Host : Component
    {
        public Func<Host, IEnumerator>? Body;
        public Routine? Running;
        public readonly List<string> Journal = [];

        public void Note(string what) => Journal.Add($"{what}@{Time.FrameCount}");

        protected internal override void Update()
        {
            if (Body is not null)
            {
                // Body is cleared before the routine starts, so later Updates find null and the
                // iterator is started only once.
                var body = Body;
                Body = null;
                Running = StartRoutine(body(this));
            }
        }
    }

    /// <summary>
    /// The scene is built before Stepped returns, which is why host is already set when the tuple
    /// is made. The caller must dispose the application.
    /// </summary>
    private static (Application App, ManualClock Clock, Host Host) Hosted(Func<Host, IEnumerator> body)
    {
        Host? host = null;
        var headless = TestScenes.Stepped(out var clock, 0.25, _ =>
        {
            host = new SceneObject("Host").AddComponent<Host>();
            host.Body = body;
        });
        var app = headless.App;
        return (app, clock, host!);
    }

    [Fact]
    public void YieldNull_ResumesInTheNextFramesRoutineStep_AfterThatFramesFrameStep()
    {
        var (app, _, host) = Hosted(Body);
        // The underscore above is a discard, but here it names a real variable that disposes the
        // application when the test ends.
        using var _ = app;
        app.RunFrames(4);
        Assert.Equal(["start@0", "resumed@1", "again@2"], host.Journal);

        static IEnumerator Body(Host h)
        {
            h.Note("start");
            yield return null;
            h.Note("resumed");
            yield return Wait.NextFrame;
            h.Note("again");
        }
    }

    [Fact]
    public void WaitForPhysicsStep_ResumesInsideTheNextStep()
    {
        var seenInStep = false;
        var (app, _, host) = Hosted(h => Body(h));
        using var _ = app;
        app.RunFrames(3);
        // The routine starts in frame 0's Update, after that frame's physics steps, so its first
        // wait ends in frame 1. A frame has several steps, so the second wait ends in frame 1 as
        // well.
        Assert.Equal(["start@0", "stepped@1", "stepped again@1"], host.Journal);
        Assert.True(seenInStep);

        IEnumerator Body(Host h)
        {
            h.Note("start");
            // The typed array compiles only if Wait.NextPhysicsStep has a type that converts to
            // WaitForPhysicsStep.
            yield return new WaitForPhysicsStep[] { Wait.NextPhysicsStep }[0];
            seenInStep = h.Time.InPhysicsStep;
            h.Note("stepped");
            yield return WaitForPhysicsStep.Instance;
            h.Note("stepped again");
        }
    }

    /// <summary>
    /// Each frame adds 0.25 s times the scale. At scale 0.5 that is 0.125 s, so 1 s takes 8 frames;
    /// at scale 1, 0.6 s is still short after 2 frames (0.5 s) and passed after 3 (0.75 s).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4)]
    [InlineData(0.5f, 1f, 8)]
    [InlineData(2f, 1f, 2)]
    [InlineData(1f, 0.6f, 3)]
    public void WaitForSeconds_CountsGameTime_UnderTheTimeScale(float timeScale, float seconds, int framesLater)
    {
        var (app, _, host) = Hosted(h => Body(h, seconds));
        using var _ = app;
        app.Time.TimeScale = timeScale;
        // This runs frames 0 to framesLater - 1, so the wait must still be pending; the single
        // frame after it is the one that ends it.
        app.RunFrames(framesLater);
        Assert.Equal(["start@0"], host.Journal);
        app.RunFrame();
        Assert.Equal(["start@0", $"done@{framesLater}"], host.Journal);

        static IEnumerator Body(Host h, float s)
        {
            h.Note("start");
            yield return new WaitForSeconds(s);
            h.Note("done");
        }
    }

    [Fact]
    public void WaitForRealSeconds_RunsOnWhileGameTimeIsStopped()
    {
        var (app, _, host) = Hosted(Body);
        using var _ = app;
        app.Time.TimeScale = 0f;
        app.RunFrames(5);
        // Four frames of 0.25 s make the real second, although game time never moves at scale 0.
        Assert.Equal(["start@0", "done@4"], host.Journal);

        static IEnumerator Body(Host h)
        {
            h.Note("start");
            yield return new WaitForRealSeconds(1f);
            h.Note("done");
        }
    }

    [Fact]
    public void WaitUntilAndWaitWhile_ResumeInTheFirstFrameStepThatSeesTheCondition()
    {
        var gate = false;
        var busy = true;
        var (app, _, host) = Hosted(Body);
        using var _ = app;
        app.RunFrames(3);
        // Frames 0 to 2 have run, so frame 3 is the first to see the open gate. The flag busy is
        // cleared after frame 4 and seen in frame 5.
        gate = true;
        app.RunFrames(2);
        busy = false;
        app.RunFrames(2);
        Assert.Equal(["start@0", "gate open@3", "not busy@5"], host.Journal);

        IEnumerator Body(Host h)
        {
            h.Note("start");
            yield return new WaitUntil(() => gate);
            h.Note("gate open");
            yield return new WaitWhile(() => busy);
            h.Note("not busy");
        }
    }

    [Fact]
    public void NestedRoutines_RunInline_AndWaitingOnAnotherRoutine_ResumesWhenItEnds()
    {
        Routine? other = null;
        var (app, _, host) = Hosted(Body);
        using var _ = app;
        app.RunFrames(6);
        // The outer routine goes on in the same frame in which the inner one ends. The other
        // routine starts in frame 1 and yields twice, so it ends in frame 3 and its waiter resumes
        // in that frame too.
        Assert.Equal(["outer@0", "inner@0", "inner done@1", "outer after inner@1", "other done@3", "outer after other@3"],
            host.Journal);
        Assert.True(host.Running!.IsDone);
        Assert.True(other!.IsDone);

        IEnumerator Body(Host h)
        {
            h.Note("outer");
            // Yielding a bare iterator runs it as part of this routine, whereas yielding a
            // Routine, as below, waits for one that runs on its own.
            yield return Inner(h);
            h.Note("outer after inner");
            other = h.StartRoutine(Other(h));
            yield return other;
            h.Note("outer after other");
        }

        static IEnumerator Inner(Host h)
        {
            h.Note("inner");
            yield return null;
            h.Note("inner done");
        }

        static IEnumerator Other(Host h)
        {
            yield return null;
            yield return null;
            h.Note("other done");
        }
    }

    public enum Interruption
    {
        Disable,
        Deactivate,
        DeactivateParent,
        DestroyComponent,
        DestroyObject,
    }

    [Theory]
    [InlineData(Interruption.Disable)]
    [InlineData(Interruption.Deactivate)]
    [InlineData(Interruption.DeactivateParent)]
    [InlineData(Interruption.DestroyComponent)]
    [InlineData(Interruption.DestroyObject)]
    public void Routines_StopForGood_WhenTheirComponentStopsRunning(Interruption how)
    {
        Host? host = null;
        SceneObject? parent = null;
        using var headless = TestScenes.Stepped(0.25, _ =>
        {
            parent = new SceneObject("Parent");
            host = new SceneObject("Host", parent.Transform).AddComponent<Host>();
            host.Body = Ticker;
        });
        var app = headless.App;
        app.RunFrames(2);
        var routine = host!.Running!;
        // One tick each from frames 0 and 1, the baseline for the count at the end.
        Assert.Equal(2, host.Journal.Count);

        switch (how)
        {
            case Interruption.Disable:
                host.Enabled = false;
                break;
            case Interruption.Deactivate:
                host.SceneObject.SetActive(false);
                break;
            case Interruption.DeactivateParent:
                parent!.SetActive(false);
                break;
            case Interruption.DestroyComponent:
                app.Destroy(host);
                break;
            case Interruption.DestroyObject:
                app.Destroy(host.SceneObject);
                break;
        }
        app.RunFrames(2);
        // Everything is switched on again to show that a stopped routine does not resume with its
        // component. In the destroy cases these calls reach objects that are already gone and must
        // not throw.
        host.Enabled = true;
        host.SceneObject.SetActive(true);
        parent!.SetActive(true);
        app.RunFrames(3);
        Assert.True(routine.IsDone);
        // Destruction takes effect at the end of the frame, so the routine ticks once more and
        // reaches 3. Disabling or deactivating stops it at once and leaves 2.
        Assert.Equal(how is Interruption.DestroyComponent or Interruption.DestroyObject ? 3 : 2, host.Journal.Count);
        Assert.Equal(0, app.Routines.Count);

        static IEnumerator Ticker(Host h)
        {
            // The loop has no end of its own, so IsDone can become true only through the
            // interruption.
            while (true)
            {
                h.Note("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void CachedWaitObject_GivesEachYieldItsOwnDeadline()
    {
        var pause = new WaitForSeconds(0.5f);
        var (app, _, host) = Hosted(Body);
        using var _ = app;
        app.RunFrames(7);
        // The 0.5 s pause is two frames, so each loop notes every second frame from its own start:
        // a from frame 0, b from frame 1.
        Assert.Equal(["a@0", "a@2", "a@4"], host.Journal.Where(j => j.StartsWith('a')).ToArray());
        Assert.Equal(["b@1", "b@3", "b@5"], host.Journal.Where(j => j.StartsWith('b')).ToArray());

        IEnumerator Body(Host h)
        {
            h.StartRoutine(Loop(h, "a"));
            // The one-frame offset makes b yield the shared object while a is halfway through its
            // wait; a deadline kept in that object would be overwritten.
            yield return null;
            h.StartRoutine(Loop(h, "b"));
        }

        IEnumerator Loop(Host h, string label)
        {
            for (var i = 0; i < 3; i++)
            {
                h.Note(label);
                // Both routines yield the same object at overlapping times.
                yield return pause;
            }
        }
    }

    [Fact]
    public void RoutineThatThrows_IsStopped_WithoutStoppingOthers()
    {
        var (app, _, host) = Hosted(Body);
        using var _ = app;
        app.RunFrames(4);
        // The throw comes in frame 1, while the other routine is still waiting, so its note in
        // frame 2 shows that it survived.
        Assert.Contains("fine@2", host.Journal);
        Assert.DoesNotContain(host.Journal, j => j.StartsWith("never", StringComparison.Ordinal));

        static IEnumerator Body(Host h)
        {
            h.StartRoutine(Fine(h));
            yield return null;
            throw new InvalidOperationException("routine failure on purpose");
#pragma warning disable CS0162
            h.Note("never");
#pragma warning restore CS0162
        }

        static IEnumerator Fine(Host h)
        {
            yield return null;
            yield return null;
            h.Note("fine");
        }
    }
}
