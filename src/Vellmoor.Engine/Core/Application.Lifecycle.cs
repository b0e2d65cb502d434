/*
 * Drives components through creation, enabling, start, disabling and destruction, and clones
 * object trees. Sync compares what a component should be doing with its awoken and running flags
 * and calls only the callbacks needed to close the gap; Enable and Disable keep the update lists
 * in step. While batchDepth is above 0, Sync only queues, and FlushBatch later syncs the queue in
 * sorted order. Starts and ordinary destroys are queued too, and handled by RunPendingStarts and
 * ProcessDestroys. Flags are set before the callbacks they guard, because callbacks can re-enter
 * this code.
 */
using System.Numerics;

namespace Vellmoor.Engine.Core;

public sealed partial class Application
{
    /// <summary>
    /// Brings every component under <paramref name="root"/> in line with its object's liveness and its enabled flag:
    /// creation on first liveness, enable and disable callbacks on change.
    /// </summary>
    internal void Sync(SceneObject root)
    {
        if (batchDepth > 0)
        {
            // Inside a batch (scene build, instantiate) components wait so all are created together.
            foreach (var obj in root.SelfAndDescendants())
            {
                foreach (var c in obj.components)
                {
                    QueueForBatch(c);
                }
            }
            return;
        }
        foreach (var obj in root.SelfAndDescendants())
        {
            // Iterates over a copy, since callbacks run by Sync may add or remove components on
            // this object.
            foreach (var c in obj.components.ToArray())
            {
                Sync(c);
            }
        }
    }

    /// <summary>
    /// Can be called repeatedly: with nothing changed, no callback runs. A component on a live
    /// object gets Awake even when its enabled flag is off; only OnEnable waits for the flag.
    /// </summary>
    internal void Sync(Component c)
    {
        if (batchDepth > 0)
        {
            QueueForBatch(c);
            return;
        }
        // A component awaiting destruction passes only while it is running, so that it can still
        // be disabled below.
        if (!c.IsAlive || c.IsDestroyPending && !c.running)
        {
            return;
        }
        var obj = c.SceneObject;
        var live = obj.IsLive && !obj.IsDestroyPending;
        if (live && !c.awoken)
        {
            // Set before the callback, so a nested Sync from inside Awake does not create the
            // component twice.
            c.awoken = true;
            Guard(static x => x.Awake(), c, "create callback");
            if (!c.IsAlive)
            {
                return;
            }
            // Awake may have deactivated or destroyed its own object, so liveness is read again
            // before deciding to enable.
            live = obj.IsLive && !obj.IsDestroyPending;
        }
        var shouldRun = live && c.Enabled && !c.IsDestroyPending;
        if (shouldRun && !c.running)
        {
            Enable(c);
        }
        else if (!shouldRun && c.running)
        {
            Disable(c);
        }
    }

    private void QueueForBatch(Component c)
    {
        // A set beside the list keeps a scene build of thousands of components linear.
        if (batchQueued.Add(c))
        {
            batchQueue.Add(c);
        }
    }

    /// <summary>A component was added to a live object.</summary>
    internal void Activate(Component c) => Sync(c);

    /// <summary>
    /// Registers the component for the update callbacks its type has, then runs OnEnable and queues
    /// Start if it has not run yet. Setting running first stops a nested Sync from enabling it
    /// again.
    /// </summary>
    private void Enable(Component c)
    {
        c.running = true;
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate)
        {
            updateList.Add(c);
        }
        if (info.HasLateUpdate)
        {
            lateUpdateList.Add(c);
        }
        if (info.HasFixedUpdate)
        {
            fixedUpdateList.Add(c);
        }
        Guard(static x => x.OnEnable(), c, "enable callback");
        // startQueued prevents a second entry when a component is switched off and on before its
        // start is processed.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    /// <summary>
    /// Reverses the list registration done by Enable, using the same type info, so both must cover
    /// the same lists. Routines are stopped before OnDisable runs, and Enable does not resume them.
    /// </summary>
    private void Disable(Component c)
    {
        c.running = false;
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate)
        {
            updateList.Remove(c);
        }
        if (info.HasLateUpdate)
        {
            lateUpdateList.Remove(c);
        }
        if (info.HasFixedUpdate)
        {
            fixedUpdateList.Remove(c);
        }
        c.StopAllRoutines();
        Guard(static x => x.OnDisable(), c, "disable callback");
    }

    /// <summary>
    /// Does nothing while any batch is still open, so with nested batches only the outermost one
    /// creates the components.
    /// </summary>
    private void FlushBatch()
    {
        if (batchDepth > 0 || batchQueue.Count == 0)
        {
            return;
        }
        // Creation runs in execution order, so a scene root that sets up shared services (negative order) is
        // created before any component that reads them.
        var batch = batchQueue.ToArray();
        // Emptied before any callback runs, because an Awake that instantiates something opens its
        // own batch and flushes this same queue.
        batchQueue.Clear();
        batchQueued.Clear();
        Array.Sort(batch, CallbackList.Comparer);
        foreach (var c in batch)
        {
            // Creation and enabling are not separate passes: for A before B, A gets Awake and
            // OnEnable before B gets Awake. Components destroyed by earlier callbacks are skipped
            // inside Sync.
            Sync(c);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        // Starts may create components that need starting too; loop until none are left.
        var guard = 0;
        // The cap of 64 rounds stops starts that keep spawning new starts from hanging the frame;
        // what is left stays queued for the next call.
        while (pendingStarts.Count > 0 && guard++ < 64)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            Array.Sort(batch, CallbackList.Comparer);
            foreach (var c in batch)
            {
                // Cleared even when the start is skipped below, otherwise Enable would not queue a
                // component that was disabled before it started.
                c.startQueued = false;
                if (c.started || !c.IsAlive)
                {
                    continue;
                }
                if (!c.running)
                {
                    // Disabled before it started: it starts when enabled again.
                    continue;
                }
                c.started = true;
                Guard(static x => x.Start(), c, "start callback");
            }
        }
        startMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || !target.IsAlive || target.IsDestroyPending)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            // The target is not marked as pending yet, so it keeps running and can still be
            // destroyed sooner. At game time 2 with a delay of 0.5 it falls due at 2.5.
            delayedDestroys.Add((target, Time.GameTime + delaySeconds));
            return;
        }
        target.IsDestroyPending = true;
        pendingDestroys.Add(target);
    }

    /// <summary>Destroys an object or component at once, not at the end of the frame (tools that rebuild children).</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is not null)
        {
            DestroyNow(target);
        }
    }

    private void ProcessDestroys()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited. Due targets go
        // through Destroy into the pending queue and are destroyed by the loop below in this same
        // call.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (Time.GameTime + 1e-6f >= due)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        var guard = 0;
        // Callbacks may request further destroys, which are handled in up to 16 rounds; any
        // remainder waits for the next call.
        while (pendingDestroys.Count > 0 && guard++ < 16)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var target in batch)
            {
                DestroyNow(target);
            }
        }
    }

    private void DestroyNow(EngineObject target)
    {
        if (!target.IsAlive)
        {
            return;
        }
        switch (target)
        {
            case SceneObject obj:
                var all = obj.SelfAndDescendants().ToList();
                foreach (var o in all)
                {
                    // Marked before its components are disabled, so Sync sees the object as not
                    // live and a callback cannot enable them again.
                    o.IsDestroyPending = true;
                    foreach (var c in o.components.ToArray())
                    {
                        if (c.running)
                        {
                            Disable(c);
                        }
                    }
                }
                // A second pass, so the whole tree has been disabled before the first OnDestroy
                // runs. Components that never had Awake get no OnDestroy.
                foreach (var o in all)
                {
                    foreach (var c in o.components.ToArray())
                    {
                        if (c.awoken)
                        {
                            Guard(static x => x.OnDestroy(), c, "destroy callback");
                        }
                    }
                }
                if (obj.Transform.Parent is null)
                {
                    obj.Scene?.RemoveRoot(obj);
                }
                obj.Transform.ClearParentForDestroy();
                // Objects are marked dead only after callbacks and detaching, so OnDestroy still
                // sees them alive.
                foreach (var o in all)
                {
                    o.MarkDead();
                }
                break;
            case Component c:
                c.IsDestroyPending = true;
                if (c.running)
                {
                    Disable(c);
                }
                if (c.awoken)
                {
                    Guard(static x => x.OnDestroy(), c, "destroy callback");
                }
                c.SceneObject.components.Remove(c);
                c.MarkDead();
                break;
        }
    }

    /// <summary>
    /// Clones a template tree (a detached template or a live object) into the active scene, optionally placed and
    /// parented. Component fields that refer to objects or components inside the tree are pointed at the copies;
    /// everything else is shared. All components of the clone are created together.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null)
    {
        var map = new CloneMap();
        var copy = CloneTree(template, map);
        // Remapping waits until the whole tree is copied, because a field may refer to an object
        // cloned later. OnCloned has its own loop so that it runs when all references already
        // point at the copies.
        foreach (var obj in map.Objects())
        {
            foreach (var c in obj.components)
            {
                ComponentCloner.Remap(c, map);
            }
        }
        foreach (var obj in map.Objects())
        {
            foreach (var c in obj.components)
            {
                Guard(x => x.OnCloned(map), c, "clone callback");
            }
        }

        // Holds creation back until the clone is parented and placed, so Awake sees the final
        // position and rotation.
        batchDepth++;
        try
        {
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, keepWorld: false);
            }
            else
            {
                // With neither a parent nor an active scene this throws; the finally block still
                // lowers the depth.
                var scene = ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
                foreach (var obj in copy.SelfAndDescendants())
                {
                    obj.Scene = scene;
                }
                scene.AddRoot(copy);
            }
            if (position is not null)
            {
                copy.Transform.Position = position.Value;
            }
            if (rotation is not null)
            {
                copy.Transform.Rotation = rotation.Value;
            }
            if (copy.Scene is { IsLoaded: true })
            {
                Sync(copy);
            }
        }
        finally
        {
            batchDepth--;
        }
        // If the caller is itself inside a batch, this does nothing yet and the copy is returned
        // before its components are created.
        FlushBatch();
        return copy;
    }

    /// <summary>
    /// Copies one object, then its children recursively, recording source and copy pairs in the map
    /// for the later remapping. Dead components and children are left out. No creation callback is
    /// called here.
    /// </summary>
    private static SceneObject CloneTree(SceneObject source, CloneMap map)
    {
        var copy = SceneObject.Template(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        map.AddObject(copy);
        foreach (var c in source.components)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            var clone = c.CloneShallow();
            clone.ResetForClone(copy);
            copy.components.Add(clone);
            map.Add(c, clone);
        }
        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsAlive)
            {
                continue;
            }
            var childCopy = CloneTree(child.SceneObject, map);
            // With keepWorld off the child keeps the local pose it was cloned with: a child at
            // local (1, 0, 0) stays there under the copied parent.
            childCopy.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    /// <summary>Creates a new empty object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var previous = current;
        // The constructor takes no application argument, so current names this one while it runs;
        // the finally block restores the previous value even if construction throws.
        current = this;
        try
        {
            return new SceneObject(name, parent);
        }
        finally
        {
            current = previous;
        }
    }
}
