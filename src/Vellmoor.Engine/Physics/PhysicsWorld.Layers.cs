/*
 * Decides which colliders may meet. A matrix with one row of bits per layer, a set of ignored
 * collider pairs and a counted table of ignored body pairs hold the rules, and the public and
 * internal setters change them. PassesFilters reads all three, cheapest first, and MayCollide puts
 * a trigger check in front of it for the broad phase.
 */
using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
            // Both rows are written because PassesFilters reads just the row of its first
            // collider. For layers 3 and 5, row 3 gains bit 5 (32) and row 5 gains bit 3 (8).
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
            // The new entry affects pairs tested from now on, so contacts the two already share
            // are dropped separately.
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
        // Ignores are counted, so two requests for one pair need two releases: the count runs 1,
        // 2, 1 and the entry goes at 0. A missing entry reads as 0, so a release without a request
        // leaves the pair colliding.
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
        // Colliders on no body pass this filter, as it needs the ids of both bodies.
        if (ignoredBodies.Count > 0 && a.body is { } ba && b.body is { } bb && ignoredBodies.ContainsKey(PairKey.Of(ba.Id, bb.Id)))
        {
            return false;
        }
        return true;
    }
}
