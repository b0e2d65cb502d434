using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private Dictionary<PairKey, (Collider A, Collider B)> previousTriggers = [];
    private Dictionary<PairKey, (Collider A, Collider B)> currentTriggers = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<PendingEvent> pendingEvents = [];
    private readonly Dictionary<Collider, bool> triggerListeners = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PairKey> undeliveredEnters = [];
    private readonly List<(PairKey Key, Collider A, Collider B)> endedTriggers = [];

    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
    }

    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB, PairKey Key);

    /// <summary>
    /// Overlaps are tested here, not by the solver, so that triggers meet other triggers, kinematic bodies that code
    /// places, and sleeping bodies alike. Sleeping bodies are never narrow-phased by the solver; testing geometry
    /// ourselves means a sleeping body inside a trigger stays inside instead of reading as an exit. A pair counts only
    /// when at least one side has a <see cref="Rigidbody"/>.
    /// </summary>
    private void UpdateTriggers()
    {
        currentTriggers.Clear();
        triggerListeners.Clear();
        var tree = world.DynamicTree;
        foreach (var t in triggerColliders)
        {
            if (t.body is not { } tb || !t.isTriggerCache || WaitsToBeFound(t))
            {
                continue;
            }
            var tListens = HasTriggerListener(t);
            foreach (var shape in t.shapes)
            {
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                tree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape { Collider: var o } || proxy is not RigidBodyShape other)
                    {
                        continue;
                    }
                    if (o == t || o.body is not { } ob || ob == tb || tb.IsStaticRecord && ob.IsStaticRecord)
                    {
                        continue;
                    }
                    if (o.isTriggerCache && o.InstanceId < t.InstanceId && !WaitsToBeFound(o))
                    {
                        // Both are triggers: the one with the smaller id tests the pair, unless it waits to be found.
                        continue;
                    }
                    // The cheap refusals first: most candidates are on a layer this trigger ignores (the street under a
                    // crowd's capsules) or have nobody listening on either side, and need no hash lookups at all.
                    if ((collisionMatrix[t.layer] & (1u << o.layer)) == 0 || (!tListens && !HasTriggerListener(o)))
                    {
                        continue;
                    }
                    var key = PairKey.Of(t.InstanceId, o.InstanceId);
                    if (currentTriggers.ContainsKey(key) || !PassesFilters(t, o))
                    {
                        continue;
                    }
                    if (Overlaps(shape, other))
                    {
                        currentTriggers[key] = t.InstanceId < o.InstanceId ? (t, o) : (o, t);
                    }
                }
            }
        }

        foreach (var (key, pair) in currentTriggers)
        {
            var kind = previousTriggers.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter;
            if (kind == EventKind.TriggerEnter)
            {
                undeliveredEnters.Add(key);
            }
            pendingEvents.Add(new PendingEvent(kind, pair.A, pair.B, null, null, key));
        }
        foreach (var (key, pair) in previousTriggers)
        {
            if (!currentTriggers.ContainsKey(key))
            {
                pendingEvents.Add(new PendingEvent(EventKind.TriggerExit, pair.A, pair.B, null, null, key));
            }
        }
        (previousTriggers, currentTriggers) = (currentTriggers, previousTriggers);
    }

    /// <summary>A trigger that does not look for overlaps this step: it asked not to while its body sleeps, and it sleeps.</summary>
    private static bool WaitsToBeFound(Collider trigger) =>
        !trigger.SeeksOverlapsWhileAsleep && trigger.body is { IsStaticRecord: false } b && !b.Body.IsActive;

    /// <summary>
    /// Whether anything would hear the collider's trigger events: a component with a trigger callback on its object
    /// or its body's. An overlap neither side hears is not tested at all, so a character's trigger capsule brushing
    /// the street every step costs nothing. Asked once per collider per step.
    /// </summary>
    private bool HasTriggerListener(Collider c)
    {
        if (!triggerListeners.TryGetValue(c, out var listens))
        {
            listens = ListensToTriggers(c.SceneObject)
                      || (c.body?.Owner is { } rb && rb.SceneObject != c.SceneObject && ListensToTriggers(rb.SceneObject));
            triggerListeners[c] = listens;
        }
        return listens;
    }

    private static bool ListensToTriggers(Core.SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Handlers(components[i].GetType()).Triggers)
            {
                return true;
            }
        }
        return false;
    }

    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is not { } ba || b.RigidBody is not { } bb)
        {
            return false;
        }
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pbPos = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pbPos);
    }

    /// <summary>
    /// A collider left the world (disabled, its object deactivated or destroyed, its body gone, or moved to another
    /// body): its contacts end, and each of its trigger overlaps ends at once with an exit to both sides, so a
    /// component that keeps a set of what is inside never holds a collider that is no longer there. The exit reaches
    /// the components still running at that moment: on the leaving object those after the collider, when the whole
    /// object goes; the ones before it have had their disable callback already. An overlap whose enter this step
    /// has not delivered yet ends without either.
    /// </summary>
    private void DropPairsOf(Collider c)
    {
        RemoveWhere(previousContacts, c);
        for (var i = pendingEvents.Count - 1; i >= 0; i--)
        {
            if (pendingEvents[i].A == c || pendingEvents[i].B == c)
            {
                pendingEvents.RemoveAt(i);
            }
        }
        if (previousTriggers.Count == 0)
        {
            return;
        }
        var first = endedTriggers.Count;
        foreach (var (key, pair) in previousTriggers)
        {
            if (pair.A == c || pair.B == c)
            {
                endedTriggers.Add((key, pair.A, pair.B));
            }
        }
        if (endedTriggers.Count == first)
        {
            return;
        }
        // Exits can start more leaving (a handler that disables what it saw leave), which adds to the same list
        // behind these entries: take this call's share out before any callback runs.
        var ended = endedTriggers.GetRange(first, endedTriggers.Count - first);
        endedTriggers.RemoveRange(first, endedTriggers.Count - first);
        ended.Sort(static (x, y) => x.Key.Low != y.Key.Low ? x.Key.Low.CompareTo(y.Key.Low) : x.Key.High.CompareTo(y.Key.High));
        foreach (var (key, _, _) in ended)
        {
            previousTriggers.Remove(key);
        }
        foreach (var (key, a, b) in ended)
        {
            if (undeliveredEnters.Remove(key))
            {
                continue;
            }
            SendTrigger(EventKind.TriggerExit, a, b);
            SendTrigger(EventKind.TriggerExit, b, a);
        }
    }

    private static void RemoveWhere(Dictionary<PairKey, (Collider A, Collider B)> pairs, Collider c)
    {
        if (pairs.Count == 0)
        {
            return;
        }
        List<PairKey>? doomed = null;
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == c || pair.B == c)
            {
                (doomed ??= []).Add(key);
            }
        }
        if (doomed is not null)
        {
            foreach (var key in doomed)
            {
                pairs.Remove(key);
            }
        }
    }

    private void DropContactsBetween(Collider a, Collider b)
    {
        previousContacts.Remove(PairKey.Of(a.InstanceId, b.InstanceId));
        previousTriggers.Remove(PairKey.Of(a.InstanceId, b.InstanceId));
    }

    /// <summary>Callbacks run after all pairs of the step are known, in a fixed order (enter, stay, exit; then by pair),
    /// and skip colliders that an earlier callback took out of the world.</summary>
    private void DispatchEvents()
    {
        if (pendingEvents.Count == 0)
        {
            return;
        }
        pendingEvents.Sort(static (x, y) =>
        {
            var byKind = x.Kind.CompareTo(y.Kind);
            if (byKind != 0)
            {
                return byKind;
            }
            var byLow = x.Key.Low.CompareTo(y.Key.Low);
            return byLow != 0 ? byLow : x.Key.High.CompareTo(y.Key.High);
        });
        var events = pendingEvents.ToArray();
        pendingEvents.Clear();
        foreach (var e in events)
        {
            if (e.Kind == EventKind.TriggerEnter)
            {
                undeliveredEnters.Remove(e.Key);
            }
            if (e.A.body is null || e.B.body is null)
            {
                continue;
            }
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.B);
                    if (e.A.body is not null && e.B.body is not null)
                    {
                        SendTrigger(e.Kind, e.B, e.A);
                    }
                    break;
                default:
                    if (e.ForA is not null)
                    {
                        SendCollision(e.Kind, e.A, e.ForA);
                    }
                    if (e.ForB is not null && e.A.body is not null && e.B.body is not null)
                    {
                        SendCollision(e.Kind, e.B, e.ForB);
                    }
                    break;
            }
        }
    }
}
