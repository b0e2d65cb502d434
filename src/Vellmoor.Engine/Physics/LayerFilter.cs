using Jitter2.Collision;

namespace Vellmoor.Engine.Physics;

/// <summary>
/// Decides which shape pairs the solver may touch: never triggers (the world tests those itself), only layers the
/// matrix lets collide, and not ignored pairs. Called from the physics worker threads, so it only reads state that
/// the main thread changes between steps.
/// </summary>
internal sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }
        return world.MayCollide(a.Collider, b.Collider);
    }
}
