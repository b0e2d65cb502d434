using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// The physics world of one running game (<c>app.GetSystem&lt;PhysicsWorld&gt;()</c>, made on first use). Bodies
/// and colliders register themselves when enabled. Each physics step it moves bodies that game code moved, applies
/// queued forces and moves, steps the simulation, writes poses back to transforms, then reports trigger overlaps
/// and contacts. Everything here runs on the main thread; the simulation itself may use worker threads
/// (<see cref="MultiThreaded"/>), which only read the layer matrix and ignore sets.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>Every layer except "Ignore Raycast": the mask queries use when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly World world;
    private readonly uint[] collisionMatrix = new uint[LayerMask.LayerCount];
    private readonly HashSet<PairKey> ignoredColliders = [];
    private readonly Dictionary<PairKey, int> ignoredBodies = [];
    private readonly List<PhysicsBody> movingBodies = [];
    private readonly List<PhysicsBody> staticBodies = [];
    private readonly HashSet<PhysicsBody> dirtyBodies = [];
    private readonly List<PhysicsBody> dirtyScratch = [];
    private readonly Dictionary<ulong, RigidBodyShape> shapesById = [];
    private readonly List<Rigidbody> forceBodies = [];
    private readonly List<Rigidbody> moveBodies = [];
    private readonly List<Collider> triggerColliders = [];
    private readonly List<Joint> joints = [];
    private float dampingStep = -1f;
    private bool movingOrderDirty;
    private int interpolatedCount;
    private long lastSyncFrame = -1;
    private long lastSyncStep = -1;
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Array.Fill(collisionMatrix, uint.MaxValue);
        world.BroadPhaseFilter = new LayerFilter(this);
        world.NarrowPhaseFilter = new MaterialFilter(world);
        world.PreSubStep += ApplyMaterials;
    }

    /// <summary>Runs after the components' physics-step callbacks and the animators of the step.</summary>
    public override int Order => 100;

    /// <summary>m/s²; −9.81 on Y unless changed.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Let the solver use worker threads. Off by default: one thread measured faster for this game's
    /// world and a single-threaded step repeats exactly.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies with a <see cref="Rigidbody"/> (any type) in the world.</summary>
    public int BodyCount => movingBodies.Count;

    /// <summary>Static colliders (without a body) in the world.</summary>
    public int StaticColliderCount => staticBodies.Count;

    internal World JitterWorld => world;

    /// <summary>Raised inside each step once moved transforms are synced, shapes rebuilt and joints built, before queued
    /// forces and moves are applied and the solver runs: the place for engine code that makes or drives constraints of
    /// its own (the ragdoll's muscles). Main thread.</summary>
    internal event Action<float>? StepPrepared;

    // ---------------------------------------------------------------- layer matrix and ignore pairs

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and meet in triggers).</summary>
    public bool GetLayerCollision(int a, int b) =>
        a is >= 0 and < LayerMask.LayerCount && b is >= 0 and < LayerMask.LayerCount && (collisionMatrix[a] & (1u << b)) != 0;

    /// <summary>Sets whether two layers collide; symmetric. Out-of-range layers are logged and ignored.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= LayerMask.LayerCount || b is < 0 or >= LayerMask.LayerCount)
        {
            Log.Warning($"Layer collision {a}/{b}: layers are 0–31; ignored.");
            return;
        }
        if (collide)
        {
            collisionMatrix[a] |= 1u << b;
            collisionMatrix[b] |= 1u << a;
        }
        else
        {
            collisionMatrix[a] &= ~(1u << b);
            collisionMatrix[b] &= ~(1u << a);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public LayerMask GetLayerCollisionMask(int layer) =>
        layer is >= 0 and < LayerMask.LayerCount ? new LayerMask(unchecked((int)collisionMatrix[layer])) : LayerMask.None;

    /// <summary>Stops (or restores) collisions and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            return;
        }
        var key = PairKey.Of(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            ignoredColliders.Add(key);
            DropContactsBetween(a, b);
        }
        else
        {
            ignoredColliders.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && ignoredColliders.Contains(PairKey.Of(a.InstanceId, b.InstanceId));

    internal void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        var key = PairKey.Of(a.Id, b.Id);
        ignoredBodies.TryGetValue(key, out var count);
        count += ignore ? 1 : -1;
        if (count <= 0)
        {
            ignoredBodies.Remove(key);
        }
        else
        {
            ignoredBodies[key] = count;
        }
    }

    /// <summary>Read by the broad phase on worker threads: no writes here.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (a.isTriggerCache || b.isTriggerCache)
        {
            return false;
        }
        return PassesFilters(a, b);
    }

    private bool PassesFilters(Collider a, Collider b)
    {
        if ((collisionMatrix[a.layer] & (1u << b.layer)) == 0)
        {
            return false;
        }
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(PairKey.Of(a.InstanceId, b.InstanceId)))
        {
            return false;
        }
        if (ignoredBodies.Count > 0 && a.body is { } ba && b.body is { } bb && ignoredBodies.ContainsKey(PairKey.Of(ba.Id, bb.Id)))
        {
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- registration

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
        rb.body = null;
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

    private void ClearShapes(Collider c)
    {
        if (c.body is { Removed: false } pb)
        {
            foreach (var shape in c.shapes)
            {
                shapesById.Remove(shape.ShapeId);
                if (shape.RigidBody == pb.Body)
                {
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

    private void MarkDirty(PhysicsBody pb)
    {
        pb.ShapesDirty = true;
        dirtyBodies.Add(pb);
    }

    internal void NoteForces(Rigidbody rb)
    {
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

    // ---------------------------------------------------------------- body settings

    internal void ApplySettings(Rigidbody rb, bool massChanged)
    {
        if (rb.body is not { } pb)
        {
            return;
        }
        var body = pb.Body;
        var type = rb.BodyType switch
        {
            RigidbodyType.Kinematic => MotionType.Kinematic,
            RigidbodyType.Static => MotionType.Static,
            _ => MotionType.Dynamic,
        };
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (type == MotionType.Dynamic)
            {
                body.SetActivationState(true);
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        var axes = MotionAxes.All;
        var locks = rb.Constraints;
        if ((locks & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((locks & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((locks & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((locks & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((locks & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((locks & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }
        ApplyDamping(rb, App?.Time.FixedDeltaTime ?? 0.02f);
        if (massChanged)
        {
            MarkDirty(pb);
        }
    }

    private static void ApplyDamping(Rigidbody rb, float dt)
    {
        if (rb.body is null)
        {
            return;
        }
        // Drag per second turned into the solver's per-step factor: v ← v / (1 + drag·dt).
        var linear = rb.Drag * dt / (1f + rb.Drag * dt);
        var angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        rb.body.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var pb = rb.body!;
        FlushDirty();
        pb.SetPose(position, rotation);
        pb.Transform.SetPositionAndRotation(position, rotation);
        pb.ResetHistory();
        RecordVersions(pb);
    }

    internal void InterpolationChanged(Rigidbody rb, bool on)
    {
        interpolatedCount = Math.Max(0, interpolatedCount + (on ? 1 : -1));
    }

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float stepSeconds) => Simulate(stepSeconds);

    /// <summary>Runs one physics step of <paramref name="stepSeconds"/> and reports triggers and contacts.
    /// The frame loop calls this; tests and tools may call it directly.</summary>
    public void Simulate(float stepSeconds)
    {
        if (disposed || !(stepSeconds > 0f))
        {
            return;
        }
        SyncTransforms();
        FlushDirty();
        if (MathF.Abs(stepSeconds - dampingStep) > 1e-7f)
        {
            dampingStep = stepSeconds;
            foreach (var pb in movingBodies)
            {
                ApplyDamping(pb.Owner!, stepSeconds);
            }
        }
        BuildPendingJoints();
        StepPrepared?.Invoke(stepSeconds);
        ApplyMoves(stepSeconds);
        ApplyForces(stepSeconds);
        foreach (var pb in movingBodies)
        {
            pb.PreVelocity = pb.Body.Velocity.ToNumerics();
            pb.PreAngularVelocity = pb.Body.AngularVelocity.ToNumerics();
            pb.MovedBySolver = pb.PreVelocity != Vector3.Zero || pb.PreAngularVelocity != Vector3.Zero;
        }
        world.Step(stepSeconds, MultiThreaded);
        StepCount++;
        foreach (var rb in moveBodies)
        {
            if (rb.clearKinematicVelocity && rb.body is { } pb && pb.Body.MotionType == MotionType.Kinematic)
            {
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
            }
            rb.clearKinematicVelocity = false;
        }
        moveBodies.Clear();
        WriteTransforms();
        CheckJoints(stepSeconds);
        UpdateTriggers();
        UpdateContacts(stepSeconds);
        DispatchEvents();
    }

    /// <summary>Bodies whose transform game code moved since the world last wrote it are placed there.</summary>
    private void SyncTransforms()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            SyncBody(movingBodies[i]);
        }
        for (var i = 0; i < staticBodies.Count; i++)
        {
            SyncBody(staticBodies[i]);
        }
    }

    private void SyncBody(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.Version != pb.WrittenVersion)
        {
            if (t.LossyScale != pb.BuiltScale || pb.ShapesDirty)
            {
                MarkDirty(pb);
                pb.TakeTransformPose = true;
            }
            else
            {
                pb.SetPose(t.Position, t.Rotation);
                pb.ResetHistory();
                pb.WrittenVersion = t.Version;
            }
        }
        foreach (var c in pb.Colliders)
        {
            var ct = c.Transform;
            if (ct == t || ct.Version == c.trackedVersion)
            {
                continue;
            }
            c.trackedVersion = ct.Version;
            var inverse = Quaternion.Inverse(t.Rotation);
            var localPosition = Vector3.Transform(ct.TransformPoint(c.Center) - t.Position, inverse);
            var localRotation = inverse * ct.Rotation;
            if (Vector3.DistanceSquared(localPosition, c.builtLocalPosition) > 1e-10f
                || MathF.Abs(Quaternion.Dot(localRotation, c.builtLocalRotation)) < 1f - 1e-7f
                || ct.LossyScale != c.builtScale)
            {
                MarkDirty(pb);
            }
        }
    }

    private void FlushDirty()
    {
        if (dirtyBodies.Count == 0)
        {
            return;
        }
        dirtyScratch.Clear();
        dirtyScratch.AddRange(dirtyBodies);
        dirtyBodies.Clear();
        foreach (var pb in dirtyScratch)
        {
            if (!pb.Removed)
            {
                Rebuild(pb);
            }
        }
    }

    private void ApplyMoves(float dt)
    {
        foreach (var rb in moveBodies)
        {
            if (rb.body is not { } pb)
            {
                continue;
            }
            var body = pb.Body;
            var currentRotation = pb.TrueRotation;
            var targetRotation = rb.moveRotation ?? currentRotation;
            var targetPosition = rb.movePosition ?? pb.TruePosition;
            if (body.MotionType == MotionType.Kinematic)
            {
                var targetCentre = targetPosition + Vector3.Transform(pb.Com, targetRotation);
                body.Velocity = ((targetCentre - body.Position.ToNumerics()) / dt).ToJ();
                var delta = targetRotation * Quaternion.Inverse(currentRotation);
                if (delta.W < 0f)
                {
                    delta = -delta;
                }
                var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                body.AngularVelocity = sinHalf > 1e-7f
                    ? (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt)).ToJ()
                    : JVector.Zero;
                rb.clearKinematicVelocity = true;
            }
            else
            {
                // Dynamic and static bodies are placed; a dynamic body keeps its velocity. This is how code turns a
                // body whose rotation is frozen.
                pb.SetPose(targetPosition, targetRotation);
                if (body.MotionType == MotionType.Dynamic)
                {
                    body.SetActivationState(true);
                }
            }
            rb.movePosition = null;
            rb.moveRotation = null;
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (var rb in forceBodies)
        {
            if (rb.body is not { } pb || !rb.hasAccumulated)
            {
                continue;
            }
            if (pb.Body.MotionType == MotionType.Dynamic)
            {
                if (rb.accumulatedForce != Vector3.Zero)
                {
                    var j = (rb.accumulatedForce * dt).ToJ();
                    pb.Body.ApplyImpulse(j, true);
                }
                foreach (var (force, point) in rb.forcesAtPoints)
                {
                    var j = (force * dt).ToJ();
                    var p = point.ToJ();
                    pb.Body.ApplyImpulse(j, p, true);
                }
                if (rb.accumulatedTorque != Vector3.Zero)
                {
                    pb.Body.SetActivationState(true);
                    rb.ApplyAngularImpulse(rb.accumulatedTorque * dt);
                }
            }
            rb.accumulatedForce = Vector3.Zero;
            rb.accumulatedTorque = Vector3.Zero;
            rb.forcesAtPoints.Clear();
            rb.hasAccumulated = false;
        }
        forceBodies.Clear();
    }

    private void WriteTransforms()
    {
        if (movingOrderDirty)
        {
            foreach (var pb in movingBodies)
            {
                var depth = 0;
                for (var t = pb.Transform.Parent; t is not null; t = t.Parent)
                {
                    depth++;
                }
                pb.Depth = depth;
            }
            // Parents first, so writing a parent never displaces a child body that was already written.
            var sorted = movingBodies.OrderBy(b => b.Depth).ToList();
            movingBodies.Clear();
            movingBodies.AddRange(sorted);
            movingOrderDirty = false;
        }
        foreach (var pb in movingBodies)
        {
            var position = pb.TruePosition;
            var rotation = pb.TrueRotation;
            pb.PrevPosition = pb.CurrPosition;
            pb.PrevRotation = pb.CurrRotation;
            pb.CurrPosition = position;
            pb.CurrRotation = rotation;
            if (pb.Body.MotionType != MotionType.Dynamic && !pb.MovedBySolver)
            {
                // A kinematic or static body that nothing moved this step follows its transform: writing a parent body
                // earlier in this pass may have carried it (a seated character inside a car).
                if (pb.Transform.Version != pb.WrittenVersion)
                {
                    pb.SetPose(pb.Transform.Position, pb.Transform.Rotation);
                    pb.CurrPosition = pb.TruePosition;
                    pb.CurrRotation = pb.TrueRotation;
                }
                continue;
            }
            pb.Transform.SetPositionAndRotation(position, rotation);
        }
        foreach (var pb in movingBodies)
        {
            RecordVersions(pb);
        }
    }

    private static void RecordVersions(PhysicsBody pb)
    {
        pb.WrittenVersion = pb.Transform.Version;
        foreach (var c in pb.Colliders)
        {
            c.trackedVersion = c.Transform.Version;
        }
    }

    /// <summary>Interpolated bodies are drawn between their last two step poses; the true pose stays in the body.</summary>
    protected internal override void BeforeRender()
    {
        if (interpolatedCount <= 0 || disposed)
        {
            return;
        }
        // Anything game code moved since the step is a teleport; take it before overwriting transforms.
        foreach (var pb in movingBodies)
        {
            if (pb.Transform.Version != pb.WrittenVersion && !pb.ShapesDirty)
            {
                pb.SetPose(pb.Transform.Position, pb.Transform.Rotation);
                pb.ResetHistory();
                RecordVersions(pb);
            }
        }
        var alpha = App.Time.InterpolationAlpha;
        foreach (var pb in movingBodies)
        {
            // A body not built yet (made since the last step) has no step poses to blend; it stays at its transform.
            if (pb.Owner is { Interpolate: true } && !pb.ShapesDirty)
            {
                var position = Vector3.Lerp(pb.PrevPosition, pb.CurrPosition, alpha);
                var rotation = Quaternion.Slerp(pb.PrevRotation, pb.CurrRotation, alpha);
                pb.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        foreach (var pb in movingBodies)
        {
            RecordVersions(pb);
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        // Components leave through their disable callbacks; nothing of the old scene may linger in the pair sets.
        previousTriggers.Clear();
        previousContacts.Clear();
    }

    /// <summary>A hash of every body's position, rotation and velocities, in registration order: equal hashes after the
    /// same steps of the same scene show the simulation repeated exactly.</summary>
    public ulong StateHash()
    {
        var hash = 14695981039346656037UL;
        foreach (var pb in movingBodies)
        {
            var p = pb.Body.Position;
            var q = pb.Body.Orientation;
            var v = pb.Body.Velocity;
            var w = pb.Body.AngularVelocity;
            Span<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z];
            foreach (var f in values)
            {
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }
}
