/*
 * Turns the solver's contact data into collision messages and hands collision and trigger messages
 * to components. UpdateContacts has Gather merge shape contacts into one record per collider pair,
 * compares the pairs with those of the step before, and queues enter and stay events in
 * pendingEvents. SendTrigger and SendCollision deliver one event each, to the components whose
 * type overrides a matching callback. ApplyMaterials separately refreshes friction and bounciness
 * on active contacts. The two pair tables swap roles after each update, while the merge records
 * and the component scratch list are reused.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reflection runs for a component type when it is first met; later lookups read the stored
    /// answer, which cannot change while the type is loaded.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Triggers, bool Collisions)> HandlerCache = new();

    /// <summary>
    /// Pairs of the last finished update; a key missing here makes a contact an enter.
    /// </summary>
    private Dictionary<PairKey, (Collider A, Collider B)> previousContacts = [];
    private Dictionary<PairKey, (Collider A, Collider B)> currentContacts = [];
    /// <summary>
    /// Records outlive their contact so that their lists can be reused. Only those whose key is in
    /// currentContacts hold data of this step.
    /// </summary>
    private readonly Dictionary<PairKey, ContactBuild> contactBuilds = [];
    private readonly List<Component> componentScratch = [];

    /// <summary>
    /// Merged contact of one collider pair, seen from A, the collider with the lower instance id.
    /// B's view is made by negating the vectors.
    /// </summary>
    private sealed class ContactBuild
    {
        public Collider A = null!;
        public Collider B = null!;
        public Vector3 ImpulseOnA;
        public Vector3 RelativeVelocityA;
        public bool HasVelocity;
        public bool Active;
        public readonly List<ContactPoint> PointsForA = [];
    }

    /// <summary>
    /// Collects every shape pair the solver holds a contact for, merged per collider pair (a box on a mesh touches
    /// several triangles but is one contact). A pair new this step is an enter; a known pair with an awake body is a
    /// stay; pairs that end are forgotten without a message.
    /// </summary>
    private void UpdateContacts(float stepSeconds)
    {
        currentContacts.Clear();
        // Gather resets the other fields when it meets a pair, but not the points, so without this
        // the points of earlier steps would pile up.
        foreach (var build in contactBuilds.Values)
        {
            build.PointsForA.Clear();
        }
        var data = world.RawData;
        Gather(data.ActiveContacts, active: true);
        Gather(data.InactiveContacts, active: false);

        foreach (var (key, pair) in currentContacts)
        {
            var isNew = !previousContacts.ContainsKey(key);
            var build = contactBuilds[key];
            // A known pair found only among inactive contacts is at rest and sends no stay. A new
            // pair sends its enter even when inactive.
            if (!isNew && !build.Active)
            {
                continue;
            }
            var wantsA = WantsCollisions(Receiver(pair.A));
            var wantsB = WantsCollisions(Receiver(pair.B));
            if (!wantsA && !wantsB)
            {
                continue;
            }
            Collision? forA = null;
            Collision? forB = null;
            var points = build.PointsForA;
            if (wantsA)
            {
                // The points are copied because the event stays queued while the record's list is
                // cleared and refilled by the next update.
                forA = new Collision(pair.A, pair.B, build.ImpulseOnA, build.RelativeVelocityA, points.ToArray());
            }
            if (wantsB)
            {
                var flipped = new ContactPoint[points.Count];
                for (var i = 0; i < flipped.Length; i++)
                {
                    var p = points[i];
                    // Contact point and separation are the same from both sides; only the normal
                    // and the collider order turn round.
                    flipped[i] = new ContactPoint(p.Point, -p.Normal, p.Separation, pair.B, pair.A);
                }
                forB = new Collision(pair.B, pair.A, -build.ImpulseOnA, -build.RelativeVelocityA, flipped);
            }
            pendingEvents.Add(new PendingEvent(isNew ? EventKind.CollisionEnter : EventKind.CollisionStay, pair.A, pair.B, forA, forB, key));
        }
        (previousContacts, currentContacts) = (currentContacts, previousContacts);
        // After the swap previousContacts holds this step's pairs. With 10 of them the limit is 4
        // × 26 = 104, so pruning starts at 105 records and leaves those of the live pairs.
        if (contactBuilds.Count > 4 * (previousContacts.Count + 16))
        {
            // Keep the scratch records from growing without bound after a crowded moment.
            foreach (var key in contactBuilds.Keys.ToArray())
            {
                if (!previousContacts.ContainsKey(key))
                {
                    contactBuilds.Remove(key);
                }
            }
        }
    }

    private void Gather(Span<ContactData> span, bool active)
    {
        // A contact's stored impulse is taken as one substep's share and scaled to the whole step:
        // 0.5 at 4 substeps counts as 2.
        var substeps = world.SubstepCount;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }
            // A contact whose shape id is not in the table is left out, since no collider can be
            // found for it.
            if (!shapesById.TryGetValue(cd.Key.Key1, out var shape1) || !shapesById.TryGetValue(cd.Key.Key2, out var shape2))
            {
                continue;
            }
            var c1 = ((IColliderShape)shape1).Collider;
            var c2 = ((IColliderShape)shape2).Collider;
            var key = PairKey.Of(c1.InstanceId, c2.InstanceId);
            // Asked of currentContacts and not of contactBuilds, because a record left from an
            // earlier step would hide that the pair is new to this one.
            var first = !currentContacts.ContainsKey(key);
            if (first)
            {
                // Same order as PairKey: ids 9 and 4 give A = 4 and B = 9, whichever shape the
                // solver lists first.
                currentContacts[key] = c1.InstanceId < c2.InstanceId ? (c1, c2) : (c2, c1);
            }
            if (!contactBuilds.TryGetValue(key, out var build))
            {
                build = new ContactBuild();
                contactBuilds[key] = build;
            }
            if (first)
            {
                var pair = currentContacts[key];
                build.A = pair.A;
                build.B = pair.B;
                build.ImpulseOnA = Vector3.Zero;
                build.RelativeVelocityA = Vector3.Zero;
                build.HasVelocity = false;
                build.Active = false;
            }
            // One active contact is enough: a box resting on several triangles counts as active if
            // any of those contacts is.
            build.Active |= active;
            // Measured: the stored normal points from the first shape toward the second and the impulse pushes the
            // second shape along it, so the first shape's side is the negated value.
            var sign = build.A == c1 ? -1f : 1f;
            var body1 = shape1.RigidBody;
            var body2 = shape2.RigidBody;
            var position1 = body1.Position.ToNumerics();
            var position2 = body2.Position.ToNumerics();
            for (var k = 0; k < 4; k++)
            {
                // The low four bits of the mask tell which of the four contact slots are in use; a
                // slot with a clear bit is skipped.
                if ((cd.UsageMask & (1u << k)) == 0)
                {
                    continue;
                }
                var contact = k switch
                {
                    0 => cd.Contact0,
                    1 => cd.Contact1,
                    2 => cd.Contact2,
                    _ => cd.Contact3,
                };
                var normal = contact.Normal.ToNumerics();
                var impulse = normal * contact.Impulse + contact.Tangent1.ToNumerics() * contact.TangentImpulse1
                              + contact.Tangent2.ToNumerics() * contact.TangentImpulse2;
                // Sums normal and friction impulses over all points and shapes of the pair. The
                // sign makes the total act on A even when A is the solver's second shape.
                build.ImpulseOnA += impulse * (sign * substeps);
                var point1 = position1 + contact.RelativePosition1.ToNumerics();
                var point2 = position2 + contact.RelativePosition2.ToNumerics();
                // Measured along the stored normal, before any sign change, so overlap is
                // negative: normal (0, 1, 0), first point at height 0.02 and second at 0 give
                // −0.02.
                var separation = Vector3.Dot(point2 - point1, normal);
                var point = (point1 + point2) * 0.5f;
                // With the sign applied, the normal points from B toward A in either shape order.
                build.PointsForA.Add(new ContactPoint(point, normal * sign, separation, build.A, build.B));
                // The pair's first point alone sets the relative velocity. It uses the velocities
                // from before the solve, as the solved ones no longer show how fast the bodies
                // met.
                if (!build.HasVelocity)
                {
                    build.HasVelocity = true;
                    var va = PrePointVelocity(build.A, point);
                    var vb = PrePointVelocity(build.B, point);
                    build.RelativeVelocityA = va - vb;
                }
            }
        }
    }

    /// <summary>
    /// Colliders without a Rigidbody, or without a body at all, count as standing still.
    /// </summary>
    private static Vector3 PrePointVelocity(Collider c, Vector3 point) =>
        c.body is { IsStaticRecord: false } pb ? pb.PrePointVelocity(point) : Vector3.Zero;

    /// <summary>Contacts go to the object that owns the body (child colliders report there); a static collider's to itself.</summary>
    private static SceneObject Receiver(Collider c) => c.body?.Owner?.SceneObject ?? c.SceneObject;

    /// <summary>
    /// Disabled components count here as well, so a Collision may be built that nobody receives;
    /// SendCollision checks the enabled state on delivery.
    /// </summary>
    private static bool WantsCollisions(SceneObject obj)
    {
        // By index: a foreach over the read-only list would allocate an enumerator for every pair every step.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Handlers(components[i].GetType()).Collisions)
            {
                return true;
            }
        }
        return false;
    }

    private static (bool Triggers, bool Collisions) Handlers(Type type) => HandlerCache.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An override counts wherever it is declared below Component, so one inherited from a
        // shared base class is found too.
        bool Overrides(string name, Type argument) =>
            t.GetMethod(name, flags, [argument]) is { } m && m.DeclaringType != typeof(Component);
        return (Overrides(nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(nameof(Component.OnTriggerStay), typeof(Collider))
                || Overrides(nameof(Component.OnTriggerExit), typeof(Collider)),
            Overrides(nameof(Component.OnCollisionEnter), typeof(Collision)) || Overrides(nameof(Component.OnCollisionStay), typeof(Collision)));
    });

    private void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.SceneObject, other);
        // A trigger on a child object reports twice: to its own object and to the one holding the
        // Rigidbody. If both are the same object, the second send is skipped.
        if (self.body?.Owner is { } rb && rb.SceneObject != self.SceneObject)
        {
            SendTriggerTo(kind, rb.SceneObject, other);
        }
    }

    private void SendTriggerTo(EventKind kind, SceneObject obj, Collider other)
    {
        componentScratch.Clear();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled && Handlers(components[i].GetType()).Triggers)
            {
                componentScratch.Add(components[i]);
            }
        }
        if (componentScratch.Count == 0)
        {
            return;
        }
        // Iterates a copy, because a callback may lead to another send that clears and refills the
        // shared scratch list.
        foreach (var component in componentScratch.ToArray())
        {
            // Checked again because an earlier callback in this loop may have disabled or
            // destroyed the component.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        component.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        component.OnTriggerStay(other);
                        break;
                    default:
                        component.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                // Caught per component, so one failing handler does not keep the message from the
                // rest.
                Log.Exception(exception, $"trigger callback of {component}");
            }
        }
    }

    private void SendCollision(EventKind kind, Collider self, Collision collision)
    {
        // Looked up on delivery, so the message goes to the owner the collider's body has now, or
        // to the collider's own object if it has none.
        var obj = Receiver(self);
        componentScratch.Clear();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled && Handlers(components[i].GetType()).Collisions)
            {
                componentScratch.Add(components[i]);
            }
        }
        foreach (var component in componentScratch.ToArray())
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (kind == EventKind.CollisionEnter)
                {
                    component.OnCollisionEnter(collision);
                }
                else
                {
                    component.OnCollisionStay(collision);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"collision callback of {component}");
            }
        }
    }

    /// <summary>Friction and bounciness of every touching pair from the colliders' materials, each step, so a material
    /// swapped or edited between steps takes effect at once.</summary>
    private void ApplyMaterials(Jitter2.TimeStep timeStep)
    {
        // MaterialFilter gives a new pair its first values; this pass renews them while the
        // contact is active. Inactive contacts keep what they had.
        var span = world.RawData.ActiveContacts;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (!shapesById.TryGetValue(cd.Key.Key1, out var shape1) || !shapesById.TryGetValue(cd.Key.Key2, out var shape2))
            {
                continue;
            }
            var m1 = ((IColliderShape)shape1).Collider.EffectiveMaterial;
            var m2 = ((IColliderShape)shape2).Collider.EffectiveMaterial;
            // Written through the reference into the solver's own data. Friction 0.6 with Average
            // against 0.2 with Minimum gives 0.2, as the higher-ranked rule decides.
            cd.Friction = PhysicsMaterial.Combine(m1.Friction, m1.FrictionCombine, m2.Friction, m2.FrictionCombine);
            cd.Restitution = PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine);
        }
    }
}
