/*
 * Checks that callbacks run by the declared execution order, lowest first, and by creation order
 * among equals. Recorder components write entries of the form label.callback into a shared
 * journal, and the tests filter it by callback and compare the labels. The scene is created in a
 * scrambled order, so creation order alone could not give the expected result. A type without the
 * attribute runs between the negative and the positive orders.
 */
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Tests.Core;

public sealed class ExecutionOrderTests
{
    [ExecutionOrder(-100)]
    private sealed class SceneRoot : Recorder;

    [ExecutionOrder(-50)]
    private sealed class TimeSnapshot : Recorder;

    [ExecutionOrder(200)]
    private sealed class CameraRig : Recorder;

    private sealed class Plain : Recorder;

    /// <summary>Builds the same scene from a fixed recipe of types in a scrambled creation order.</summary>
    private static (Application App, List<string> Journal) Build()
    {
        var journal = new List<string>();
        var recipe = new (Type Type, string Label)[]
        {
            (typeof(CameraRig), "camera"), (typeof(Plain), "plain1"), (typeof(SceneRoot), "root"),
            (typeof(Plain), "plain2"), (typeof(TimeSnapshot), "time"), (typeof(CameraRig), "camera2"),
        };
        var host = TestScenes.Stepped(0.25, _ =>
        {
            foreach (var (type, label) in recipe)
            {
                // The types are known only at run time, so each component is created through
                // Activator and added as an instance. Label and journal are set afterwards, which
                // works because Awake runs only once the scene is built.
                var r = (Recorder)new SceneObject(label).AddComponent((Component)Activator.CreateInstance(type)!);
                r.Label = label;
                r.Journal = journal;
            }
        });
        var app = host.App;
        return (app, journal);
    }

    /// <summary>
    /// The dot in the suffix matters: without it, asking for Update would also pick up LateUpdate
    /// and FixedUpdate.
    /// </summary>
    private static string[] Of(List<string> journal, string callback) =>
        journal.Where(j => j.EndsWith("." + callback, StringComparison.Ordinal)).Select(j => j[..j.IndexOf('.')]).ToArray();

    [Fact]
    public void EveryCallbackList_RunsByDeclaredOrderThenCreationOrder()
    {
        var (app, journal) = Build();
        using var _ = app;
        app.RunFrame();
        string[] expected = ["root", "time", "plain1", "plain2", "camera", "camera2"];
        Assert.Equal(expected, Of(journal, "Awake"));
        Assert.Equal(expected, Of(journal, "Start"));
        Assert.Equal(expected, Of(journal, "Update"));
        Assert.Equal(expected, Of(journal, "LateUpdate"));
        // A quarter-second frame can hold several fixed steps, each adding the whole list again,
        // so repeats are removed first.
        Assert.Equal(expected, Of(journal, "FixedUpdate").Distinct().ToArray());
    }

    [Fact]
    public void TheSameSceneTwice_RunsItsCallbacksInTheSameOrder()
    {
        var (first, journalA) = Build();
        var (second, journalB) = Build();
        using (first)
        using (second)
        {
            first.RunFrames(4);
            second.RunFrames(4);
        }
        Assert.Equal(journalA, journalB);
    }

    [Fact]
    public void ComponentAddedDuringPlay_TakesItsPlaceByOrder_FromTheNextFrame()
    {
        var (app, journal) = Build();
        using var _ = app;
        app.RunFrame();
        var late = new SceneObject("early-late").AddComponent<SceneRoot>();
        late.Label = "root2";
        late.Journal = journal;
        // Cleared after the component is added, so only the next frame is compared.
        journal.Clear();
        app.RunFrame();
        // The new component shares −100 with root and was created later, so it follows root but
        // precedes everything else.
        Assert.Equal(["root", "root2", "time", "plain1", "plain2", "camera", "camera2"], Of(journal, "Update"));
    }

    [Fact]
    public void ReenabledComponent_KeepsItsPlace()
    {
        var (app, journal) = Build();
        using var _ = app;
        app.RunFrame();
        var plain1 = app.ActiveScene!.Find("plain1")!.GetComponent<Recorder>()!;
        plain1.Enabled = false;
        app.RunFrame();
        plain1.Enabled = true;
        journal.Clear();
        // Were the order taken from the time of enabling, plain1 would now run after plain2.
        app.RunFrame();
        Assert.Equal(["root", "time", "plain1", "plain2", "camera", "camera2"], Of(journal, "Update"));
    }
}
