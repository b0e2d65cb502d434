/*
 * Checks when trigger overlaps start, go on and end, and which objects are told. Most tests build
 * a Walkthrough, a sphere moved through a trigger box, while others make their own scene through
 * PhysicsScenes.Host. PhysicsRecorder components on the objects journal each callback with its
 * physics step, and the tests compare either the raw journal or its Shape, which drops the steps
 * and merges repeats. One frame equals one physics step, so a transform set before RunFrame is
 * what that step sees, and counts of frames turn directly into counts of Stay entries.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;

namespace Vellmoor.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A kinematic sphere that code walks along X through a 1 m trigger box at the origin, by assigning its transform.</summary>
    private sealed class Walkthrough
    {
        /// <summary>
        /// Build fills these: the scene callback sets all but App, which comes from the finished
        /// host. Tests use MoverObject straight after Build, so the callback has to have run by
        /// then.
        /// </summary>
        public Application App = null!;
        public PhysicsRecorder Zone = null!;
        public PhysicsRecorder Mover = null!;
        public SceneObject MoverObject = null!;
        public Collider ZoneCollider = null!;

        /// <summary>
        /// Exactly one side gets a kinematic body: the mover by default, or the box when
        /// zoneHasBody is true, which leaves the mover a static collider moved by its transform. A
        /// pair with no body at all reports nothing, as TwoStaticColliders_NeverReportTriggers
        /// shows.
        /// </summary>
        public static Walkthrough Build(bool moverIsTrigger = false, bool zoneHasBody = false)
        {
            var w = new Walkthrough();
            w.App = PhysicsScenes.Host(_ =>
            {
                w.ZoneCollider = PhysicsScenes.StaticBox("Zone", Vector3.Zero, Vector3.One, trigger: true);
                w.Zone = w.ZoneCollider.SceneObject.AddComponent<PhysicsRecorder>();
                if (zoneHasBody)
                {
                    w.ZoneCollider.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
                }
                w.MoverObject = new SceneObject("Mover");
                w.MoverObject.Transform.Position = new Vector3(-3f, 0f, 0f);
                var sphere = w.MoverObject.AddComponent<SphereCollider>();
                sphere.Radius = 0.25f;
                sphere.IsTrigger = moverIsTrigger;
                if (!zoneHasBody)
                {
                    w.MoverObject.AddComponent<Rigidbody>().IsKinematic = true;
                }
                w.Mover = w.MoverObject.AddComponent<PhysicsRecorder>();
            }).App;
            return w;
        }

        /// <summary>Steps 0.2 m a frame (one physics step a frame) from x = −3 to x = +3.</summary>
        public void Walk(int frames = 31)
        {
            // With the default 31 frames, i runs from 0 to 30. The sphere is first inside at i =
            // 12 (x = −0.6) and first outside again at i = 19 (x = 0.8). Walk(frames: 15) ends at
            // i = 14, x = −0.2, which leaves the sphere inside after one Enter and two Stays;
            // several tests rely on that.
            for (var i = 0; i < frames; i++)
            {
                MoverObject.Transform.Position = new Vector3(-3f + 0.2f * i, 0f, 0f);
                App.RunFrame();
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ObjectWalkedThroughTrigger_ReportsEnterThenStayEachStepThenExit_ToBothSides(bool moverIsTrigger, bool zoneHasBody)
    {
        var w = Walkthrough.Build(moverIsTrigger, zoneHasBody);
        using var app = w.App;
        w.Walk();
        // Shape merges only neighbouring repeats, so an overlap that broke off and began again
        // would show as extra entries here.
        Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover"], w.Zone.Shape());
        Assert.Equal(["Enter:Zone", "Stay:Zone", "Exit:Zone"], w.Mover.Shape());
        // Overlap while |x| < 0.75 (half box plus radius): x = −0.6 … 0.6 is seven positions; the first is the enter.
        Assert.Equal(6, w.Zone.Journal.Count(j => j.Contains(":Stay:")));
        // A journal entry reads "step:kind:name", so the first part is the step number. Enter
        // falls at i = 12 and Exit at i = 19, seven steps apart.
        var enterStep = long.Parse(w.Zone.Journal[0].Split(':')[0]);
        var exitStep = long.Parse(w.Zone.Journal[^1].Split(':')[0]);
        Assert.Equal(7, exitStep - enterStep);
        Assert.Equal(w.Zone.Journal.Count, w.Mover.Journal.Count);
    }

    [Fact]
    public void TwoStaticColliders_NeverReportTriggers()
    {
        PhysicsRecorder? zone = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            zone = PhysicsScenes.StaticBox("Zone", Vector3.Zero, Vector3.One, trigger: true).SceneObject.AddComponent<PhysicsRecorder>();
            // This box lies wholly inside Zone, so the overlap is real and only the lack of a body
            // keeps the journal empty.
            PhysicsScenes.StaticBox("Wall", Vector3.Zero, new Vector3(0.5f));
        });
        var app = host.App;
        app.RunFrames(5);
        Assert.Empty(zone!.Journal);
    }

    [Fact]
    public void SleepingBodyInsideTrigger_KeepsGettingStay_WithoutExit()
    {
        PhysicsRecorder? zone = null;
        Rigidbody? box = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            PhysicsScenes.GroundSlab();
            zone = PhysicsScenes.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true)
                .SceneObject.AddComponent<PhysicsRecorder>();
            // The crate starts resting exactly on the slab and inside Zone, so it can settle
            // without ever leaving the trigger.
            box = PhysicsScenes.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        var app = host.App;
        var slept = false;
        // Waits at most 400 frames, 8 seconds of simulated time, and stops on the first frame that
        // finds the crate asleep.
        for (var i = 0; i < 400 && !slept; i++)
        {
            app.RunFrame();
            slept = box!.IsSleeping;
        }
        Assert.True(slept, "the crate should fall asleep on the ground");
        var before = zone!.Journal.Count;
        app.RunFrames(20);
        // One new entry for each of the 20 steps, and the Shape check below shows they are all
        // Stays.
        Assert.Equal(before + 20, zone.Journal.Count);
        Assert.Equal(["Enter:Crate", "Stay:Crate"], zone.Shape());
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("destroy collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable body")]
    [InlineData("destroy body")]
    [InlineData("disable trigger")]
    [InlineData("deactivate trigger")]
    public void ColliderLeavingTheWorldWhileInside_EndsTheOverlapWithOneExitToEachSide(string how)
    {
        var w = Walkthrough.Build();
        using var app = w.App;
        w.Walk(frames: 15);
        // Confirms the sphere is inside before anything is removed; otherwise an Exit could come
        // from the walk itself.
        Assert.Equal("Stay:Mover", w.Zone.Shape()[^1]);
        var sphere = w.MoverObject.GetComponent<SphereCollider>()!;
        var body = w.MoverObject.GetComponent<Rigidbody>()!;
        switch (how)
        {
            case "disable collider":
                sphere.Enabled = false;
                break;
            case "destroy collider":
                app.Destroy(sphere);
                break;
            case "deactivate object":
                w.MoverObject.SetActive(false);
                break;
            case "destroy object":
                app.Destroy(w.MoverObject);
                break;
            // In the two body cases the sphere stays where it is and still touches the box. The
            // overlap ends because two static colliders are left, and those do not meet in
            // triggers.
            case "disable body":
                body.Enabled = false;
                break;
            case "destroy body":
                app.Destroy(body);
                break;
            case "disable trigger":
                w.ZoneCollider.Enabled = false;
                break;
            // Handles "deactivate trigger", the one label without a case of its own. A new
            // InlineData label without a case would land here too.
            default:
                w.ZoneCollider.SceneObject.SetActive(false);
                break;
        }
        // Destroy shows its effect once a frame has run, and the extra frames would bring out a
        // second Exit or a late Stay.
        app.RunFrames(5);

        // The recorders sit after the colliders on their objects, so they still run when the collider leaves.
        Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover"], w.Zone.Shape());
        Assert.Equal(["Enter:Zone", "Stay:Zone", "Exit:Zone"], w.Mover.Shape());
        // Shape would merge two Exits in a row into one, so the single Exit has to be counted in
        // the raw journal.
        Assert.Single(w.Zone.Journal, j => j.Contains("Exit"));
        Assert.Single(w.Mover.Journal, j => j.Contains("Exit"));
    }

    [Fact]
    public void ExitHandlerThatDisablesAnotherInsideCollider_EndsThatOverlapToo()
    {
        PhysicsRecorder? zone = null;
        SceneObject? first = null, second = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            // The box covers −2 to 2 on each axis, so both balls are well inside it, and at 1 m
            // apart they do not touch each other.
            var trigger = PhysicsScenes.StaticBox("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
            zone = trigger.SceneObject.AddComponent<PhysicsRecorder>();
            first = KinematicBall("First", new Vector3(-0.5f, 0f, 0f));
            second = KinematicBall("Second", new Vector3(0.5f, 0f, 0f));
            zone.SceneObject.AddComponent<ExitChain>().Next = second;
        });
        var app = host.App;
        app.RunFrames(2);

        // Deactivating First raises its Exit, whose handler deactivates Second while the engine is
        // still ending the first overlap. Second's own Exit calls the handler again, which then
        // finds Second already inactive.
        first!.SetActive(false);
        app.RunFrames(2);

        Assert.Equal(["Exit:First", "Exit:Second"], zone!.Journal.Where(j => j.Contains("Exit")).Select(j => j[(j.IndexOf(':') + 1)..]));
        // Looks only at entries from the first Exit on: an overlap left half removed would go on
        // writing Stays there.
        Assert.DoesNotContain(zone.Journal.SkipWhile(j => !j.Contains("Exit")), j => j.Contains("Stay"));
    }

    private static SceneObject KinematicBall(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj;
    }

    /// <summary>Deactivates <see cref="Next"/> when anything leaves its trigger.</summary>
    private sealed class ExitChain : Component
    {
        /// <summary>
        /// May stay null, in which case an exit does nothing.
        /// </summary>
        public SceneObject? Next;

        protected internal override void OnTriggerExit(Collider other) => Next?.SetActive(false);
    }

    [Fact]
    public void ReEnabledColliderStillInside_EntersAgain()
    {
        var w = Walkthrough.Build();
        using var app = w.App;
        w.Walk(frames: 15);
        var sphere = w.MoverObject.GetComponent<SphereCollider>()!;
        sphere.Enabled = false;
        app.RunFrames(2);
        sphere.Enabled = true;
        // Two frames are needed: the first brings the new Enter, the second the Stay.
        app.RunFrames(2);
        Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover", "Enter:Mover", "Stay:Mover"], w.Zone.Shape());
    }

    [Fact]
    public void TriggerSwitchedToSolid_EndsTheOverlapWithExit_AndPushesInstead()
    {
        var w = Walkthrough.Build();
        using var app = w.App;
        w.Walk(frames: 15);
        w.ZoneCollider.IsTrigger = false;
        app.RunFrames(2);
        // The recorder journals collisions as well, so the exact match also shows that the
        // kinematic sphere and the now solid static box report no collision to the zone.
        Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover"], w.Zone.Shape());
    }

    [Fact]
    public void LayersThatDoNotCollide_DoNotMeetInTriggers()
    {
        var w = Walkthrough.Build();
        using var app = w.App;
        // Both settings are made before the walk, so the pair is filtered from the first approach.
        // The box stays on layer 0.
        w.MoverObject.Layer = 9;
        app.Physics().IgnoreLayerCollision(0, 9);
        w.Walk();
        Assert.Empty(w.Zone.Journal);
        // Asks with the layers swapped, since the rule holds for the pair in either order.
        Assert.False(app.Physics().GetLayerCollision(9, 0));
    }

    [Fact]
    public void OverlapNobodyHears_IsNotTracked_AndAListenerAddedInsideHearsItEnterNextStep()
    {
        Collider? zone = null;
        SceneObject? mover = null;
        using var host = PhysicsScenes.Host(_ =>
        {
            zone = PhysicsScenes.StaticBox("Zone", Vector3.Zero, Vector3.One, trigger: true);
            // The mover is left at the origin, inside the box from the start, and neither object
            // has a component that listens yet.
            mover = new SceneObject("Mover");
            mover.AddComponent<SphereCollider>().Radius = 0.25f;
            mover.AddComponent<Rigidbody>().IsKinematic = true;
        });
        var app = host.App;
        for (var i = 0; i < 3; i++)
        {
            app.RunFrame();
        }
        // The overlap is already three frames old here, yet the listener must get an Enter before
        // its first Stay, never a Stay alone.
        var late = zone!.SceneObject.AddComponent<PhysicsRecorder>();
        for (var i = 0; i < 3; i++)
        {
            app.RunFrame();
        }
        Assert.Equal(["Enter:Mover", "Stay:Mover"], late.Shape());
        // Once somebody listens the overlap is tracked, so removing the mover gives the usual
        // Exit.
        app.Destroy(mover);
        app.RunFrame();
        Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover"], late.Shape());
    }
    /// <summary>
    /// A trigger that waits to be found while its body sleeps (made first, so it holds the smaller id and would be the
    /// side testing a trigger pair): another trigger walked through still meets it, with the usual enter, stays and
    /// exit on both sides; a plain body walked through does not, until the sleeper wakes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerWaitingToBeFoundWhileAsleep_IsMetByTriggersOnly(bool moverIsTrigger)
    {
        var w = Walkthrough.Build(moverIsTrigger: true, zoneHasBody: true);
        using var app = w.App;
        var sphere = w.MoverObject.GetComponent<SphereCollider>()!;
        sphere.IsTrigger = moverIsTrigger;
        if (!moverIsTrigger)
        {
            // A plain static sphere cannot meet a trigger; give it a body of its own that code walks.
            w.MoverObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var zoneBody = w.ZoneCollider.SceneObject.GetComponent<Rigidbody>()!;
        w.ZoneCollider.SeeksOverlapsWhileAsleep = false;
        // The frame runs while the mover is still at x = −3, so the body goes to sleep with no
        // overlap under way.
        app.RunFrame();
        zoneBody.Sleep();
        w.Walk();
        // Proves that the walk did not wake the body; if it had, the results below would say
        // nothing about sleep.
        Assert.True(zoneBody.IsSleeping);
        if (moverIsTrigger)
        {
            Assert.Equal(["Enter:Mover", "Stay:Mover", "Exit:Mover"], w.Zone.Shape());
            Assert.Equal(["Enter:Zone", "Stay:Zone", "Exit:Zone"], w.Mover.Shape());
            return;
        }
        Assert.Empty(w.Zone.Journal);
        // The walk ended at x = 3, so the mover is put back inside. After the wake-up, one frame
        // gives the Enter and the next the Stay.
        w.MoverObject.Transform.Position = Vector3.Zero;
        zoneBody.WakeUp();
        app.RunFrames(2);
        Assert.Equal(["Enter:Mover", "Stay:Mover"], w.Zone.Shape());
    }
}
