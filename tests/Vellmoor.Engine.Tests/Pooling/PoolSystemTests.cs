/*
 * Checks how object pools hand out, take back, count and forget instances of a template. Each test
 * starts its own host, gets the pools through app.Pools() and, in most cases, spawns copies of the
 * object made by NoteTemplate. The Note component on each copy counts its lifecycle callbacks and
 * notes its placement when enabled, which lets a test tell a reused instance from a new one and
 * see what ran on it. Despawning takes effect at once, while the tests run a frame before they
 * look for the effects of Start, Destroy or LoadScene.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Pooling;
using Vellmoor.Engine.Tests.Core;

namespace Vellmoor.Engine.Tests.Pooling;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another. One test here adds
/// a sink to the static Log, which is shared by the whole process.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PoolSystemTests
{
    /// <summary>A pooled item that counts its callbacks and keeps a value drawn at creation.</summary>
    private sealed class Note : Component
    {
        public int Awakes;
        public int Enables;
        public int Disables;
        public int Starts;
        /// <summary>
        /// Drawn only in Awake, so a reused instance must keep its value.
        /// </summary>
        public int Amount;
        /// <summary>
        /// This and ParentAtEnable are read inside OnEnable, so they show whether the pool places
        /// an instance before it enables it, which reading the transform afterwards could not.
        /// </summary>
        public Vector3 PositionAtEnable;
        public Transform? ParentAtEnable;

        protected internal override void Awake()
        {
            Awakes++;
            Amount = Random.Range(1, 1000);
        }

        protected internal override void OnEnable()
        {
            Enables++;
            PositionAtEnable = Transform.Position;
            ParentAtEnable = Transform.Parent;
        }

        protected internal override void Start() => Starts++;

        protected internal override void OnDisable() => Disables++;
    }

    private static SceneObject NoteTemplate()
    {
        var template = SceneObject.Template("Money");
        template.AddComponent<Note>();
        // A scale other than 1 makes it visible whether a spawn restores the template's local
        // pose. The child shows that copies include the whole hierarchy.
        template.Transform.LocalScale = new Vector3(2f);
        new SceneObject("Child", template.Transform);
        return template;
    }

    [Fact]
    public void SpawnDespawnSpawn_ReusesTheInstance_RunningOnlyEnableAndDisable()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var pools = app.Pools();

        var first = pools.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        app.RunFrame();
        var note = first.GetComponent<Note>()!;
        var amount = note.Amount;
        // The order is awakes, enables, starts, disables. The frame before this is needed for
        // Start to have run.
        Assert.Equal((1, 1, 1, 0), (note.Awakes, note.Enables, note.Starts, note.Disables));
        Assert.Equal("Money", first.Name);

        pools.Despawn(first);
        // No frame has run since Despawn: the object is inactive, its OnDisable has run and it
        // counts as free straight away.
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, note.Disables);
        Assert.Equal(1, pools.CountFree(template));

        var second = pools.Spawn(template, new Vector3(7f, 0f, 0f), Quaternion.Identity);
        app.RunFrame();
        Assert.Same(first, second);
        // Only Enables has gone up. Start stays at 1 even after another frame, so set-up that each
        // use needs belongs in OnEnable.
        Assert.Equal((1, 2, 1, 1), (note.Awakes, note.Enables, note.Starts, note.Disables));
        Assert.Equal(amount, note.Amount);
        Assert.Equal(new Vector3(7f, 0f, 0f), note.PositionAtEnable);
        // CountAll covers instances in use and free ones; CountFree covers only those waiting for
        // a spawn.
        Assert.Equal(1, pools.CountAll(template));
        Assert.Equal(0, pools.CountFree(template));
    }

    [Fact]
    public void SpawnWhileAllAreInUse_InstantiatesANewCopy()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var a = app.Pools().Spawn(template)!;
        var b = app.Pools().Spawn(template)!;
        Assert.NotSame(a, b);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.Equal(2, app.Pools().CountAll(template));
        Assert.NotNull(b.Transform.Find("Child"));
    }

    [Fact]
    public void ReusedInstance_IsPlacedUnderItsNewParent_WithTheTemplatesLocalPoseBeforeItsEnableRuns()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var character = app.CreateObject("Character");
        character.Transform.Position = new Vector3(50f, 0f, 0f);

        var bar = app.Pools().Spawn(template)!;
        // Leaves a scale and a position behind that the next spawn must overwrite.
        bar.Transform.LocalScale = new Vector3(9f);
        bar.Transform.Position = new Vector3(-3f, 0f, 0f);
        app.Pools().Despawn(bar);

        var again = app.Pools().Spawn(template, parent: character.Transform)!;
        var note = again.GetComponent<Note>()!;
        Assert.Same(bar, again);
        Assert.Same(character.Transform, note.ParentAtEnable);
        // The template's local position is zero, so under a parent at x = 50 the world position is
        // x = 50. Seeing it in OnEnable proves that parent and pose were set first.
        Assert.Equal(new Vector3(50f, 0f, 0f), note.PositionAtEnable);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
    }

    [Fact]
    public void DespawnedChildInstance_MovesToTheSceneRoot_SoDestroyingItsOldParentSparesIt()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var character = app.CreateObject("Character");
        var bar = app.Pools().Spawn(template, parent: character.Transform)!;
        app.Pools().Despawn(bar);
        // A free instance still under its old parent would be destroyed with it, and the pool
        // would lose an object it counts as ready.
        Assert.Null(bar.Transform.Parent);
        app.Destroy(character);
        app.RunFrame();
        Assert.True(bar.IsAlive);
        Assert.Same(bar, app.Pools().Spawn(template));
    }

    [Fact]
    public void DespawnTwice_IsHarmless()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var obj = app.Pools().Spawn(template)!;
        app.Pools().Despawn(obj);
        app.Pools().Despawn(obj);
        app.RunFrame();
        Assert.True(obj.IsAlive);
        // The second call must neither run OnDisable again nor list the instance twice. With two
        // free entries for one object, two later spawns could return the same instance.
        Assert.Equal(1, obj.GetComponent<Note>()!.Disables);
        Assert.Equal(1, app.Pools().CountFree(template));
    }

    [Fact]
    public void DespawningAnObjectThatIsNotPooled_LogsAndDestroysIt()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var host = TestScenes.Stepped();
            var app = host.App;
            // The unusual name lets the check below find this object's warning among whatever else
            // is logged.
            var stray = app.CreateObject("Stray-5d1e");
            app.Pools().Despawn(stray);
            app.RunFrame();
            Assert.False(stray.IsAlive);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Stray-5d1e", StringComparison.Ordinal));
        }
        finally
        {
            // The host is disposed at the end of the try block, before this runs. Removing the
            // sink even after a failed check keeps it from collecting other tests' messages.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void DestroyedInstances_DropOutOfThePool_AndTheNextSpawnMakesAFreshOne()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var a = app.Pools().Spawn(template)!;
        var b = app.Pools().Spawn(template)!;
        app.Pools().Despawn(a);
        app.Destroy(a);
        app.RunFrame();
        // Only b is left. The destroyed instance was free at the time, so a pool that kept it
        // could hand out a dead object.
        Assert.Equal(1, app.Pools().CountAll(template));
        Assert.False(app.Pools().IsPooled(a));
        var c = app.Pools().Spawn(template)!;
        // Nothing is free, as a is gone and b is in use, so the pool has to make a third object
        // and the total returns to 2.
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.True(c.IsAlive);
        Assert.Equal(2, app.Pools().CountAll(template));
    }

    [Fact]
    public void InstanceDeactivatedByGameCode_IsFreeForTheNextSpawn()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var pickup = app.Pools().Spawn(template)!;
        // The instance is switched off without Despawn being called. The next spawn must find it
        // free, place it anew and switch it on.
        pickup.SetActive(false);
        Assert.Same(pickup, app.Pools().Spawn(template, new Vector3(0f, 0f, 9f)));
        Assert.True(pickup.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 9f), pickup.Transform.Position);
    }

    [Fact]
    public void SpawnByComponent_ReturnsTheMatchingComponentOfTheInstance_AndDespawnByComponentWorks()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var note = app.Pools().Spawn(template.GetComponent<Note>())!;
        // The component returned belongs to the spawned copy; handing back the template's own
        // would let callers change the template.
        Assert.NotSame(template.GetComponent<Note>(), note);
        Assert.True(note.IsActiveAndEnabled);
        app.Pools().Despawn(note);
        Assert.False(note.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MissingTemplate_IsLoggedAndNothingSpawns()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        // The casts choose between the object and the component overloads, which a bare null could
        // not do.
        Assert.Null(app.Pools().Spawn((SceneObject?)null));
        Assert.Null(app.Pools().Spawn((Note?)null));
    }

    [Fact]
    public void Prewarm_MakesFreeInstancesAhead_WhichSpawnsThenReuse()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        app.Pools().Prewarm(template, 3);
        Assert.Equal(3, app.Pools().CountFree(template));
        var spawned = app.Pools().Spawn(template)!;
        // Awake has run once in total, so spawning a prewarmed instance does not create it a
        // second time.
        Assert.Equal(1, spawned.GetComponent<Note>()!.Awakes);
        // The spawn took one of the three ready instances: the total stays at 3 and the free count
        // drops to 2.
        Assert.Equal(3, app.Pools().CountAll(template));
        Assert.Equal(2, app.Pools().CountFree(template));
    }

    [Fact]
    public void AtItsLimit_ThePoolTakesBackTheLongestSpawnedInstance()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        app.Pools().SetLimit(template, 2);
        var first = app.Pools().Spawn(template)!;
        var second = app.Pools().Spawn(template)!;
        // Both instances are in use and the limit is 2, so the pool disables the oldest and spawns
        // it again. That is why first ends with two enables and one disable.
        var third = app.Pools().Spawn(template, new Vector3(5f, 0f, 0f))!;
        Assert.Same(first, third);
        Assert.True(second.ActiveSelf);
        Assert.Equal(2, first.GetComponent<Note>()!.Enables);
        Assert.Equal(1, first.GetComponent<Note>()!.Disables);
        Assert.Equal(2, app.Pools().CountAll(template));
        // Being respawned made first the newest, so second is now the one spawned longest ago and
        // is taken next.
        Assert.Same(second, app.Pools().Spawn(template));
    }

    [Fact]
    public void SceneChange_EmptiesThePools_AndTheTemplateSpawnsAgainInTheNewScene()
    {
        using var host = TestScenes.Stepped();
        var app = host.App;
        var template = NoteTemplate();
        var old = app.Pools().Spawn(template)!;
        // The instance is free when the scene changes, so the zero below shows that waiting
        // instances are forgotten too, not only those in use.
        app.Pools().Despawn(old);
        app.LoadScene(new TestScenes.LambdaScene("Next", _ => { }));
        app.RunFrame();
        Assert.Equal(0, app.Pools().CountAll(template));
        // The template itself outlives the change and its pool starts again from nothing, with the
        // new copy in the new scene.
        var fresh = app.Pools().Spawn(template)!;
        Assert.NotSame(old, fresh);
        Assert.Equal("Next", fresh.Scene!.Name);
    }
}
