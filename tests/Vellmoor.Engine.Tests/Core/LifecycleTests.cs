/*
 * Runs small scenes frame by frame and checks when components receive their callbacks: at scene
 * build, on deactivation, on destruction, after cloning and when a callback throws. Most tests
 * build a scene in a lambda given to TestScenes.Host, hand a Recorder a list the test also holds,
 * run frames and compare the strings in that list. Objects made in the lambda are captured in
 * outer locals, because the test acts on them afterwards. Entries stay in the journal until
 * cleared, so a test clears it, or skips its start, before checking a later step.
 */
using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void SceneBuild_CreatesEveryComponentBeforeAnyStarts_InExecutionOrder()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(scene =>
        {
            var obj = new SceneObject("A");
            // Components are added in the opposite order to the one expected, late (100), plain,
            // then early (-100) on a second object, so neither order of adding nor object order
            // can give the right result by accident.
            var late = obj.AddComponent<LateRecorder>();
            late.Label = "late";
            // Setting the journal after AddComponent works because Awake does not run until later
            // in the build; an Awake inside AddComponent would write to the component's own
            // default list.
            late.Journal = journal;
            var plain = obj.AddComponent<Recorder>();
            plain.Label = "plain";
            plain.Journal = journal;
            var early = new SceneObject("B").AddComponent<EarlyRecorder>();
            early.Label = "early";
            early.Journal = journal;
        });
        var app = host.App;
        Assert.DoesNotContain(journal, j => j.EndsWith(".Start"));
        // Awake and OnEnable come in pairs per component, not as one pass of Awake followed by one
        // of OnEnable.
        Assert.Equal(["early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable", "late.Awake", "late.OnEnable"], journal);

        journal.Clear();
        app.RunFrame();
        // The frame records other callbacks too, so each kind is filtered out by its suffix before
        // the order is compared.
        var starts = journal.Where(j => j.EndsWith(".Start")).ToArray();
        Assert.Equal(["early.Start", "plain.Start", "late.Start"], starts);
        var updates = journal.Where(j => j.EndsWith(".Update")).ToArray();
        Assert.Equal(["early.Update", "plain.Update", "late.Update"], updates);
        // The last Start must precede the first Update, which shows that starting is a separate
        // pass over the components.
        Assert.True(journal.IndexOf("late.Start") < journal.IndexOf("early.Update"));
    }

    [Fact]
    public void Deactivating_RunsDisableAtOnce_AndStopsCallbacksUntilReactivated()
    {
        var journal = new List<string>();
        Recorder? recorder = null;
        SceneObject? obj = null;
        using var host = TestScenes.Host(_ =>
        {
            obj = new SceneObject("A");
            recorder = obj.AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = "r";
        });
        var app = host.App;
        app.RunFrames(2);
        // Drops Awake and Start from the first two frames; otherwise the checks below that neither
        // runs again would fail.
        journal.Clear();
        obj!.SetActive(false);
        Assert.Equal(["r.OnDisable"], journal);
        app.RunFrames(3);
        Assert.Equal(["r.OnDisable"], journal);
        obj.SetActive(true);
        app.RunFrame();
        // Index 0 still holds r.OnDisable, so finding OnEnable at index 1 shows that nothing was
        // recorded between the two.
        Assert.Equal("r.OnEnable", journal[1]);
        Assert.DoesNotContain("r.Awake", journal);
        Assert.DoesNotContain("r.Start", journal);
        Assert.Contains("r.Update", journal);
    }

    [Fact]
    public void ObjectCreatedInactive_IsCreatedOnlyWhenFirstActivated()
    {
        var journal = new List<string>();
        SceneObject? child = null;
        using var host = TestScenes.Host(_ =>
        {
            var parent = new SceneObject("Parent");
            // The parent is inactive before the child exists, so the child is never active in the
            // hierarchy while the scene is built.
            parent.SetActive(false);
            child = new SceneObject("Child", parent.Transform);
            var r = child.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "c";
        });
        var app = host.App;
        app.RunFrames(2);
        Assert.Empty(journal);
        child!.Transform.Parent!.SceneObject.SetActive(true);
        // No frame runs after SetActive, so Awake and OnEnable must have happened inside that
        // call.
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndHeldReferencesReadAsGone()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        Recorder? recorder = null;
        using var host = TestScenes.Host(_ =>
        {
            obj = new SceneObject("Doomed");
            new SceneObject("Child", obj.Transform);
            recorder = obj.AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = "d";
        });
        var app = host.App;
        app.RunFrame();
        app.Destroy(obj);
        // Destroy only marks the object here. Both IsAlive and the conversion to bool still report
        // it as present until a frame has run.
        Assert.True(obj!.IsAlive);
        Assert.True(obj);
        app.RunFrame();
        Assert.False(obj.IsAlive);
        Assert.False(recorder);
        Assert.True(EngineObject.IsGone(recorder));
        // The doomed component still gets its normal callbacks earlier in that frame, so the
        // comparison starts at OnDisable and demands that only OnDestroy follows.
        Assert.Equal(["d.OnDisable", "d.OnDestroy"], journal.SkipWhile(j => j != "d.OnDisable").ToArray());
        Assert.Null(app.ActiveScene!.Find("Doomed"));
        // The child was never destroyed by name; it has to go with its parent.
        Assert.Null(app.ActiveScene.Find("Child"));
    }

    [Fact]
    public void DestroyWithDelay_WaitsForGameTime()
    {
        SceneObject? obj = null;
        using var host = TestScenes.Host(_ => obj = new SceneObject("Later"));
        var app = host.App;
        app.Destroy(obj, 0.5f);
        // At 60 frames a second 0.5 s is 30 frames. Checking after 29 and after 31 brackets the
        // deadline, so rounding on frame 30 cannot decide the test.
        app.RunFrames(29);
        Assert.True(obj!.IsAlive);
        app.RunFrames(2);
        Assert.False(obj.IsAlive);
    }

    /// <summary>
    /// Its disable callback both destroys and deactivates its own object, two requests that could
    /// each lead back into the same callback.
    /// </summary>
    private sealed class SelfDestroyer : Component
    {
        public int Disables;

        protected internal override void OnDisable()
        {
            Disables++;
            // Destroying from inside the disable callback must not re-enter it.
            App.Destroy(SceneObject);
            SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void DisablingOrDestroyingFromInsideItsOwnCallback_DoesNotReenter()
    {
        SelfDestroyer? c = null;
        using var host = TestScenes.Host(_ => c = new SceneObject("S").AddComponent<SelfDestroyer>());
        var app = host.App;
        app.RunFrame();
        // Disabling runs OnDisable, which queues the destruction; the next frame carries it out.
        // The count must stay at 1 through both, and can still be read once the component is gone.
        c!.Enabled = false;
        app.RunFrame();
        Assert.Equal(1, c.Disables);
        Assert.False(c);
    }

    /// <summary>
    /// Has one field for each case the cloning has to tell apart: an object, a component, a list of
    /// transforms and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Part;
        public Holder? Self;
        public List<Transform> Points = [];
        public int Value;
    }

    [Fact]
    public void Instantiate_ClonesTheTree_RemappingInternalReferences()
    {
        var template = SceneObject.Template("Car");
        var body = SceneObject.Template("Body");
        body.Transform.SetParent(template.Transform, keepWorld: false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        holder.Part = body;
        holder.Self = holder;
        holder.Points.Add(body.Transform);
        holder.Value = 7;
        var outside = SceneObject.Template("Outside");
        // This transform is not under the template, so the clone has no counterpart for it and
        // must keep pointing at the original.
        holder.Points.Add(outside.Transform);

        using var host = TestScenes.Host();
        var app = host.App;
        var copy = app.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.Equal("Car", copy.Name);
        Assert.NotSame(holder, copiedHolder);
        Assert.Same(copy.Transform.Find("Body")!.SceneObject, copiedHolder.Part);
        Assert.Same(copiedHolder, copiedHolder.Self);
        Assert.Same(copy.Transform.Find("Body"), copiedHolder.Points[0]);
        Assert.Same(outside.Transform, copiedHolder.Points[1]);
        // The list itself must be a new one, or adding a point to the copy would change the
        // template as well.
        Assert.NotSame(holder.Points, copiedHolder.Points);
        Assert.Equal(7, copiedHolder.Value);
        // The body's local offset (0, 1, 0) under a root at (10, 0, 0) without rotation gives (10,
        // 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Find("Body")!.Position);
        Assert.True(copiedHolder.IsCreated);
        Assert.False(holder.IsCreated);
    }

    [Fact]
    public void SceneLoad_ReplacesThePreviousScene()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(_ =>
        {
            var r = new SceneObject("Boot").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "boot";
        });
        var app = host.App;
        app.RunFrame();
        app.LoadScene(new TestScenes.LambdaScene("Game", _ => new SceneObject("World")));
        // With a scene already active, the load waits for the next frame, so the old objects can
        // still be found here.
        Assert.NotNull(app.ActiveScene!.Find("Boot"));
        app.RunFrame();
        Assert.Equal("Game", app.ActiveScene!.Name);
        Assert.Null(app.ActiveScene.Find("Boot"));
        Assert.NotNull(app.ActiveScene.Find("World"));
        Assert.Contains("boot.OnDestroy", journal);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ExceptionInACallback_IsLoggedAndTheFrameGoesOn()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(_ =>
        {
            new SceneObject("T").AddComponent<Thrower>();
            var r = new SceneObject("R").AddComponent<Recorder>();
            r.Journal = journal;
        });
        var app = host.App;
        // RunFrames must return normally although Thrower throws in Update, and the recorder on
        // the other object must still get its own Update.
        app.RunFrames(2);
        Assert.Contains(".Update", journal);
    }
}
