using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Hides the mesh renderers under its object that lie farther than <see cref="maxDistance"/> from the main camera:
/// small things (benches, bins, lamps) are a few pixels there, and the software rasteriser still pays for their
/// every vertex. The renderers come back as the camera nears.
/// </summary>
[ExecutionOrder(900)]
public sealed class DetailDistanceCulling : Component
{
    public float maxDistance = 170f;

    private MeshRenderer[] renderers = [];

    protected override void Start() => renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    protected override void LateUpdate()
    {
        var camera = Camera.MainOf(App);
        if (camera is null)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var limit = maxDistance * maxDistance;
        foreach (var r in renderers)
        {
            if (r.IsAlive && r.Mesh is not null)
            {
                r.Enabled = r.WorldBounds.SqrDistance(eye) < limit;
            }
        }
    }
}
