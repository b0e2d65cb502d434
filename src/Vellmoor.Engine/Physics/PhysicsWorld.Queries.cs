/*
 * Answers rays, swept shapes and overlap tests, filtered by layer and trigger rule. The public
 * methods reject unusable input, then PrepareQuery brings the asked layers up to date and stores
 * the filter that Accepts reads while candidates are examined. Raycast and the sweeps let the
 * collision tree pick the nearest hit, while RaycastAll and Overlap collect candidates and run the
 * exact test themselves. Sweeps end in FinishSweep. The scratch lists, the filter and the
 * delegates are fields shared between queries, so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryCandidates = [];
    private readonly List<(Collider Collider, float Key)> overlapScratch = [];
    private readonly List<RaycastHit> hitScratch = [];
    private readonly HashSet<Collider> seenScratch = [];
    /// <summary>
    /// These delegates are created on first use and kept, so later queries allocate none. They
    /// capture no arguments: the mask and trigger rule reach them through queryMask and
    /// queryTriggers, which PrepareQuery must set before the tree is asked.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    private int queryMask;
    private TriggerRule queryTriggers;

    private const float Unlimited = 1e30f;

    // Queries see colliders added or resized at once, and transforms that game code moved as of the first query on
    // their layers after each frame start and each physics step. A body moved through its Rigidbody is seen at once.
    // Only the bodies on the query's layers are placed: a camera's cast against walls and ground does not place a
    // crowd that walked this frame (frames run many to a physics step, and every placed body moves in the broad phase).
    private void PrepareQuery(int layerMask, TriggerRule triggers)
    {
        // Without an App the frame is -1, and the frame < 0 test below then forgets the synced
        // layers on every call, because no frame count can tell whether transforms have moved
        // since.
        var frame = App?.Time.FrameCount ?? -1;
        if (frame != lastSyncFrame || StepCount != lastSyncStep || frame < 0)
        {
            lastSyncFrame = frame;
            lastSyncStep = StepCount;
            syncedLayers = 0;
        }
        // Just the layers not yet synced since the last reset are placed. After a query with mask
        // 0b0011, one with 0b0110 syncs 0b0100 alone, and syncedLayers becomes 0b0111.
        if ((layerMask & ~syncedLayers) != 0)
        {
            SyncTransforms(layerMask & ~syncedLayers);
            syncedLayers |= layerMask;
        }
        // This runs even when no layer needed syncing, since a collider added or resized since the
        // last query has only had its body marked dirty.
        FlushDirty();
        queryMask = layerMask;
        queryTriggers = triggers;
    }

    /// <summary>
    /// Tree entries that do not belong to a collider, or whose collider has no body, are turned
    /// away. The mask test compares with 0 rather than asking for a positive value, because layer
    /// 31 sets the sign bit of the int.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && c.body is not null
        && (queryMask & (1 << c.layer)) != 0
        && (queryTriggers == TriggerRule.Collide || !c.isTriggerCache);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Scales the caller's direction to unit length in place, so the lambda the casts return is a
    /// distance in metres. A direction shorter than about 1e-6 is refused, as normalising it would
    /// give a meaningless or NaN result.
    /// </summary>
    private static bool ValidDirection(ref Vector3 direction)
    {
        if (!Finite(direction) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        direction = Vector3.Normalize(direction);
        return true;
    }

    /// <summary>
    /// Turns the default of positive infinity into a large finite length, so the tree does not
    /// calculate with infinity. Zero and negative lengths pass through unchanged, so callers must
    /// refuse them first.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsNaN(maxDistance) || maxDistance > Unlimited ? Unlimited : maxDistance;

    /// <summary>
    /// The nearest hit of a ray within <paramref name="maxDistance"/> metres on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not hit; triangle meshes are hit from their front side only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore)
    {
        hit = default;
        // Written as !(x > 0) rather than x <= 0 so that NaN is refused as well: any comparison
        // with NaN is false. The other queries test their radius and distance the same way.
        if (!Finite(origin) || !ValidDirection(ref direction) || !(maxDistance > 0f))
        {
            return false;
        }
        PrepareQuery(layerMask, triggers);
        rayPre ??= proxy => Accepts(proxy);
        // A ray that starts inside a shape reports lambda 0. Refusing that result in the filter,
        // and not after the cast, lets the tree go on to a collider further along.
        rayPost ??= static result => result.Lambda > 0f;
        if (!world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), Limit(maxDistance), rayPre, rayPost,
                out var proxy, out var normal, out var lambda) || proxy is not IColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(origin + direction * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider a ray hits (its nearest hit each), nearest first, into <paramref name="results"/>; hits beyond
    /// its length are dropped silently. Returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore)
    {
        if (results.Length == 0 || !Finite(origin) || !ValidDirection(ref direction) || !(maxDistance > 0f))
        {
            return 0;
        }
        PrepareQuery(layerMask, triggers);
        var limit = Limit(maxDistance);
        queryCandidates.Clear();
        var o = origin.ToJ();
        var d = direction.ToJ();
        // This tree query takes no length, so it can return shapes beyond the limit. The lambda
        // test in the loop is what enforces maxDistance.
        world.DynamicTree.Query(queryCandidates, o, d);
        hitScratch.Clear();
        foreach (var proxy in queryCandidates)
        {
            // Accepts has already shown that the proxy is an IColliderShape, which the cast
            // further down relies on. The RigidBodyShape type is needed for the exact ray test.
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda > 0f) || lambda > limit)
            {
                continue;
            }
            var collider = ((IColliderShape)shape).Collider;
            // One collider may own several shapes, so hits are merged by collider. If its shapes
            // are met at 4 m and then 2.5 m, the entry is replaced and the collider is reported
            // once, at 2.5 m.
            var index = hitScratch.FindIndex(h => h.Collider == collider);
            var hit = new RaycastHit(origin + direction * lambda, normal.ToNumerics(), lambda, collider);
            if (index < 0)
            {
                hitScratch.Add(hit);
            }
            else if (lambda < hitScratch[index].Distance)
            {
                hitScratch[index] = hit;
            }
        }
        // Equal distances fall back on InstanceId because List.Sort is not stable; without it,
        // tied hits could change places between calls.
        hitScratch.Sort(static (a, b) =>
        {
            var byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
        });
        // Cutting off after the sort means that the farthest hits are the ones lost. Slots from
        // count onwards keep whatever the caller had in them, so only the returned number may be
        // read.
        var count = Math.Min(results.Length, hitScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = hitScratch[i];
        }
        return count;
    }

    /// <summary>
    /// Shared end of the three sweeps: turns the tree's answer into a RaycastHit. The contact point
    /// comes from pointB, not from origin plus travel, because lambda measures the movement of the
    /// swept shape's centre and not of its surface.
    /// </summary>
    private bool FinishSweep(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, Vector3 direction,
        out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }
        var n = normal.ToNumerics();
        // The reported normal must face against the movement. For a sweep straight down, (0, -1,
        // 0), a normal of (0, -1, 0) gives a dot product of 1 and is flipped to (0, 1, 0), the
        // upward side of the ground.
        if (Vector3.Dot(n, direction) > 0f)
        {
            n = -n;
        }
        hit = new RaycastHit(pointB.ToNumerics(), Vector3.Normalize(n), lambda, shape.Collider);
        return true;
    }

    private void PrepareSweep(int layerMask, TriggerRule triggers)
    {
        PrepareQuery(layerMask, triggers);
        sweepPre ??= proxy => Accepts(proxy);
        // A collider that already overlaps the start is passed over, so a ground check or a camera probe that begins
        // inside something still finds what lies beyond it.
        sweepPost ??= static result => result.Lambda > 0f;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit is the first collider met,
    /// its point on that collider, its distance how far the centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore)
    {
        hit = default;
        if (!Finite(origin) || !ValidDirection(ref direction) || !(radius > 0f) || !(maxDistance > 0f))
        {
            return false;
        }
        PrepareSweep(layerMask, triggers);
        var position = origin.ToJ();
        var d = direction.ToJ();
        // The discarded output is the contact point on the moving sphere; callers get the one on
        // the collider that was met.
        var found = world.DynamicTree.SweepCastSphere(radius, position, d, Limit(maxDistance), sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        return FinishSweep(found, proxy, pointB, normal, lambda, direction, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore)
    {
        hit = default;
        if (!Finite(point1) || !Finite(point2) || !ValidDirection(ref direction) || !(radius > 0f) || !(maxDistance > 0f))
        {
            return false;
        }
        PrepareSweep(layerMask, triggers);
        // The sweep wants a centre, a half length and a rotation instead of two cap centres. The
        // radius is not part of the half length.
        var (centre, halfLength, orientation) = CapsulePose(point1, point2);
        var position = centre.ToJ();
        var q = orientation.ToJ();
        var d = direction.ToJ();
        var found = world.DynamicTree.SweepCastCapsule(radius, halfLength, q, position, d, Limit(maxDistance), sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        return FinishSweep(found, proxy, pointB, normal, lambda, direction, out hit);
    }

    /// <summary>Sweeps a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.Ignore)
    {
        hit = default;
        if (!Finite(center) || !Finite(halfExtents) || !ValidDirection(ref direction) || !(maxDistance > 0f))
        {
            return false;
        }
        PrepareSweep(layerMask, triggers);
        // Negative half extents count as their absolute value, and flat ones are raised to 0.0001,
        // so a box given as (1, 0, 1) is swept as a very thin plate instead of a shape without
        // volume.
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)).ToJ();
        var q = SafeRotation(orientation).ToJ();
        var position = center.ToJ();
        var d = direction.ToJ();
        var found = world.DynamicTree.SweepCastBox(half, q, position, d, Limit(maxDistance), sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        return FinishSweep(found, proxy, pointB, normal, lambda, direction, out hit);
    }

    /// <summary>
    /// Colliders overlapping a sphere, written to <paramref name="results"/> nearest first (by the distance from the centre
    /// to each collider's bounds, then by creation order), so "the first one found" is always the nearest. More colliders than
    /// the buffer holds are dropped silently. Returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, TriggerRule triggers = TriggerRule.Ignore)
    {
        if (results.Length == 0 || !Finite(center) || !(radius > 0f))
        {
            return 0;
        }
        var support = SupportPrimitives.CreateSphere(radius);
        // The box encloses the sphere and serves to gather candidates; the exact test in Overlap
        // then removes those that touch only its corners.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref support, JQuaternion.Identity, center, box, center, results, layerMask, triggers, stopAtFirst: false);
    }

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask = ~0,
        TriggerRule triggers = TriggerRule.Ignore)
    {
        if (results.Length == 0 || !Finite(point1) || !Finite(point2) || !(radius > 0f))
        {
            return 0;
        }
        return OverlapCapsuleCore(point1, point2, radius, results, layerMask, triggers, stopAtFirst: false);
    }

    /// <summary>Colliders overlapping a box; world-aligned unless <paramref name="orientation"/> turns it.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion? orientation = null, int layerMask = ~0,
        TriggerRule triggers = TriggerRule.Ignore)
    {
        if (results.Length == 0 || !Finite(center) || !Finite(halfExtents))
        {
            return 0;
        }
        return OverlapBoxCore(center, halfExtents, orientation ?? Quaternion.Identity, results, layerMask, triggers, stopAtFirst: false);
    }

    /// <summary>
    /// One-slot buffer for the Check methods, which need a yes or no and so avoid allocating an
    /// array per call. Its content is overwritten by a later check and is not meant to be read.
    /// </summary>
    private readonly Collider[] single = new Collider[1];

    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, TriggerRule triggers = TriggerRule.Ignore)
    {
        if (!Finite(center) || !(radius > 0f))
        {
            return false;
        }
        var support = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        // Stopping at the first overlap skips the sort, as which collider was found does not
        // matter here.
        return Overlap(ref support, JQuaternion.Identity, center, box, center, single, layerMask, triggers, stopAtFirst: true) > 0;
    }

    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = ~0, TriggerRule triggers = TriggerRule.Ignore) =>
        Finite(point1) && Finite(point2) && radius > 0f && OverlapCapsuleCore(point1, point2, radius, single, layerMask, triggers, stopAtFirst: true) > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = ~0,
        TriggerRule triggers = TriggerRule.Ignore) =>
        Finite(center) && Finite(halfExtents)
        && OverlapBoxCore(center, halfExtents, orientation ?? Quaternion.Identity, single, layerMask, triggers, stopAtFirst: true) > 0;

    private int OverlapCapsuleCore(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask, TriggerRule triggers,
        bool stopAtFirst)
    {
        var (centre, halfLength, orientation) = CapsulePose(point1, point2);
        var support = SupportPrimitives.CreateCapsule(radius, halfLength);
        var r = new Vector3(radius);
        // A capsule's bounds are the bounds of its two cap centres grown by the radius on each
        // axis, so no rotation is needed. Centres (0, 0, 0) and (0, 2, 0) with radius 0.5 give
        // (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        var box = new JBoundingBox((Vector3.Min(point1, point2) - r).ToJ(), (Vector3.Max(point1, point2) + r).ToJ());
        return Overlap(ref support, orientation.ToJ(), centre, box, centre, results, layerMask, triggers, stopAtFirst);
    }

    private int OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask,
        TriggerRule triggers, bool stopAtFirst)
    {
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var q = SafeRotation(orientation);
        var support = SupportPrimitives.CreateBox(half.ToJ());
        var m = Matrix4x4.CreateFromQuaternion(q);
        // World-aligned half size of the turned box. The matrix rows are the box's turned axes, so
        // each world axis adds up the absolute share of all three. Half extents (2, 1, 1) turned
        // 90° about Z give (1, 2, 1).
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        return Overlap(ref support, q.ToJ(), center, box, center, results, layerMask, triggers, stopAtFirst);
    }

    /// <summary>
    /// Common core of the overlap and check methods. The box must enclose the whole support shape
    /// at its pose, because a collider outside the box is not gathered and so not tested. With
    /// stopAtFirst, results must have at least one slot.
    /// </summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, Vector3 position, JBoundingBox box, Vector3 sortOrigin,
        Collider[] results, int layerMask, TriggerRule triggers, bool stopAtFirst) where T : struct, ISupportMappable
    {
        PrepareQuery(layerMask, triggers);
        queryCandidates.Clear();
        world.DynamicTree.Query(queryCandidates, box);
        overlapScratch.Clear();
        seenScratch.Clear();
        var p = position.ToJ();
        foreach (var proxy in queryCandidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }
            var collider = ((IColliderShape)shape).Collider;
            // A collider enters seenScratch only after a shape of it really overlapped. One whose
            // first shape misses therefore still has its other shapes tested, while one already
            // found is not listed twice.
            if (seenScratch.Contains(collider))
            {
                continue;
            }
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in orientation, in bodyOrientation, in p, in bodyPosition))
            {
                continue;
            }
            seenScratch.Add(collider);
            if (stopAtFirst)
            {
                results[0] = collider;
                return 1;
            }
            // The key is a squared distance, which sorts in the same order as the distance itself
            // and saves the square root.
            overlapScratch.Add((collider, collider.Bounds.SqrDistance(sortOrigin)));
        }
        overlapScratch.Sort(static (a, b) =>
        {
            var byDistance = a.Key.CompareTo(b.Key);
            return byDistance != 0 ? byDistance : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
        });
        var count = Math.Min(results.Length, overlapScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = overlapScratch[i].Collider;
        }
        return count;
    }

    /// <summary>
    /// Describes a capsule that stands along Y by default. Points (0, 0, 0) and (2, 0, 0) give
    /// centre (1, 0, 0), half length 1 and the rotation that takes Y to X.
    /// </summary>
    private static (Vector3 Centre, float HalfLength, Quaternion Orientation) CapsulePose(Vector3 point1, Vector3 point2)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        // Points that nearly coincide give no usable axis, and dividing by their distance could
        // yield NaN. The capsule is then practically a sphere, for which any rotation will do.
        var orientation = length > 1e-6f ? Mathematics.Mathx.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return ((point1 + point2) * 0.5f, length * 0.5f, orientation);
    }

    /// <summary>
    /// A default Quaternion is all zeros and cannot be normalised, so it counts as no rotation, as
    /// do NaN and infinite ones. Others are scaled to unit length.
    /// </summary>
    private static Quaternion SafeRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f
            ? Quaternion.Normalize(q)
            : Quaternion.Identity;
}
