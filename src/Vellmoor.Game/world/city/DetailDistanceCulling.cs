using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.World.City;

/// <summary>
/// Hides the mesh renderers under its object that lie farther than <see cref="maxDistance"/> from the main camera:
/// small things (benches, bins, lamps) are a few pixels there, and the software rasteriser still pays for their
/// every vertex. The renderers come back as the camera nears, fading in over the last metres rather than popping.
/// </summary>
[ExecutionOrder(900)]
public sealed class DetailDistanceCulling : Component
{
    public float maxDistance = 170f;

    private MeshRenderer[] renderers = [];

    /// <summary>Metres over which the renderers dissolve before <see cref="maxDistance"/> (where the renderer allows it).</summary>
    public float fadeMetres = 20f;

    protected override void Start()
    {
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            // Each pixel dissolves by its own distance, so a chunk's far side is gone before the chunk is hidden.
            r.FadeEndMetres = maxDistance;
            r.FadeLengthMetres = fadeMetres;
            r.CastsFarShadows = false;
        }
    }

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
