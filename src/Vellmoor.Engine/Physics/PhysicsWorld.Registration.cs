/*
 * Keeps the physics bodies in step with the rigidbodies, colliders and joints that enter and leave
 * the world. A collider belongs to the nearest live Rigidbody at or above it, or else to a static
 * record of its own, and moves between the two as rigidbodies come and go. Changes here mostly
 * mark a body dirty, and its shapes are dealt with later. The collider's body field and the body's
 * Colliders list must agree, so they are changed together.
 */
using Jitter2.Dynamics;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed)
        {
            return;
        }
        if (rb.body is not null)
        {
            return;
        }
        var pb = new PhysicsBody(world.CreateRigidBody(), rb, null);
        pb.Body.Tag = pb;
        rb.body = pb;
        movingBodies.Add(pb);
        movingOrderDirty = true;
        ApplySettings(rb, massChanged: true);
        // Colliders already in the world under this object now belong to this body.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            // FindOwner sees this rigidbody because rb.body was set above. Colliders under a
            // nearer Rigidbody further down the hierarchy have that one as owner and are left
            // there.
            if (c.body is not null && c.world == this && FindOwner(c) == rb)
            {
                MoveCollider(c, pb);
            }
        }
        if (rb.Interpolate)
        {
            interpolatedCount++;
        }
        MarkDirty(pb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (disposed)
        {
            return;
        }
        var pb = rb.body;
        if (pb is null)
        {
            return;
        }
        foreach (var joint in joints)
        {
            if (joint.UsesBody(pb))
            {
                joint.Teardown(this);
            }
        }
        // Cleared before the colliders are attached again, since FindOwner passes over rigidbodies
        // without a body; otherwise they would return to the one being removed.
        rb.body = null;
        // With Removed set, ClearShapes only takes the shapes out of shapesById. They leave the
        // physics world together with the body, in world.Remove below.
        pb.Removed = true;
        movingBodies.Remove(pb);
        dirtyBodies.Remove(pb);
        forceBodies.Remove(rb);
        moveBodies.Remove(rb);
        if (rb.Interpolate)
        {
            interpolatedCount = Math.Max(0, interpolatedCount - 1);
        }
        // Keep the true pose on the transform so the colliders that fall back to static stay where they were.
        pb.Transform.SetPositionAndRotation(pb.TruePosition, pb.TrueRotation);
        foreach (var c in pb.Colliders.ToArray())
        {
            DropPairsOf(c);
            ClearShapes(c);
            c.body = null;
        }
        // Copied because the list is emptied before the colliders are attached again. They then go
        // to a Rigidbody higher up, if there is one, or become static.
        var orphans = pb.Colliders.ToArray();
        pb.Colliders.Clear();
        world.Remove(pb.Body);
        foreach (var c in orphans)
        {
            if (c.world == this)
            {
                AttachToOwner(c);
            }
        }
    }

    internal void AddCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }
        if (c.body is not null)
        {
            return;
        }
        // The filters and queries read these copies rather than the scene object, so they must be
        // set before the collider is attached.
        c.layer = c.SceneObject.Layer;
        c.isTriggerCache = c.IsTrigger;
        if (c.IsTrigger)
        {
            triggerColliders.Add(c);
        }
        AttachToOwner(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }
        var pb = c.body;
        triggerColliders.Remove(c);
        if (pb is null)
        {
            return;
        }
        DropPairsOf(c);
        ClearShapes(c);
        pb.Colliders.Remove(c);
        c.body = null;
        // A static record exists for one collider and goes with it, while a rigidbody's body stays
        // and is only marked for an update.
        if (pb.IsStaticRecord)
        {
            RemoveStaticRecord(pb);
        }
        else
        {
            MarkDirty(pb);
        }
    }

    private void AttachToOwner(Collider c)
    {
        var owner = FindOwner(c);
        if (owner?.body is { } pb)
        {
            pb.Colliders.Add(c);
            c.body = pb;
            MarkDirty(pb);
            return;
        }
        // No Rigidbody owns the collider, so it gets a static body of its own, tied to the
        // collider instead of a Rigidbody.
        var record = new PhysicsBody(world.CreateRigidBody(), null, c);
        record.Body.Tag = record;
        record.Body.MotionType = MotionType.Static;
        record.Colliders.Add(c);
        c.body = record;
        staticBodies.Add(record);
        MarkDirty(record);
    }

    /// <summary>Moves a registered collider from wherever it is to <paramref name="target"/>.</summary>
    private void MoveCollider(Collider c, PhysicsBody target)
    {
        var from = c.body;
        if (from == target)
        {
            return;
        }
        if (from is not null)
        {
            DropPairsOf(c);
            ClearShapes(c);
            from.Colliders.Remove(c);
            if (from.IsStaticRecord)
            {
                RemoveStaticRecord(from);
            }
            else
            {
                MarkDirty(from);
            }
        }
        target.Colliders.Add(c);
        c.body = target;
        MarkDirty(target);
    }

    private void RemoveStaticRecord(PhysicsBody record)
    {
        record.Removed = true;
        staticBodies.Remove(record);
        dirtyBodies.Remove(record);
        world.Remove(record.Body);
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents, so the nearest match wins. A
    /// Rigidbody that is not registered or no longer alive is passed over and the search goes on
    /// above it.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is Rigidbody { body: not null, IsAlive: true } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Callers must run this before they change c.body, because that is where it finds the body
    /// that holds the shapes.
    /// </summary>
    private void ClearShapes(Collider c)
    {
        if (c.body is { Removed: false } pb)
        {
            foreach (var shape in c.shapes)
            {
                shapesById.Remove(shape.ShapeId);
                if (shape.RigidBody == pb.Body)
                {
                    // Preserve keeps the mass and inertia as they are, so taking shapes off one by
                    // one does not recalculate them each time.
                    pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        else
        {
            foreach (var shape in c.shapes)
            {
                shapesById.Remove(shape.ShapeId);
            }
        }
        c.shapes.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (c.body is { } pb)
        {
            MarkDirty(pb);
        }
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.body is { } pb)
        {
            MarkDirty(pb);
        }
    }

    /// <summary>
    /// Does no shape work itself: it flags and queues the body, so several changes can be handled
    /// together when the queue is flushed.
    /// </summary>
    private void MarkDirty(PhysicsBody pb)
    {
        pb.ShapesDirty = true;
        dirtyBodies.Add(pb);
    }

    internal void NoteForces(Rigidbody rb)
    {
        // Keeps a rigidbody in the list once, however often forces are noted for it.
        if (!forceBodies.Contains(rb))
        {
            forceBodies.Add(rb);
        }
    }

    internal void NoteMove(Rigidbody rb)
    {
        if (!moveBodies.Contains(rb))
        {
            moveBodies.Add(rb);
        }
    }

    internal void AddJoint(Joint joint)
    {
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }
    }

    internal void RemoveJoint(Joint joint)
    {
        if (disposed)
        {
            return;
        }
        joint.Teardown(this);
        joints.Remove(joint);
    }

    private void BuildPendingJoints()
    {
        foreach (var joint in joints)
        {
            // A joint that could not be built stays in the list and is tried again on the next
            // call; broken and disabled ones are passed over.
            if (!joint.IsActive && !joint.IsBroken && joint.IsActiveAndEnabled)
            {
                joint.TryBuild(this);
            }
        }
    }

    private void CheckJoints(float stepSeconds)
    {
        if (joints.Count == 0)
        {
            return;
        }
        // By index: a break handler may disable another joint, which takes it out of the list.
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].CheckLoad(this, stepSeconds);
        }
    }
}
