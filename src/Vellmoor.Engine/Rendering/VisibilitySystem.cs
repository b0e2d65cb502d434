using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Before each frame is drawn, decides for every enabled mesh renderer whether any enabled camera that draws its
/// layer has the renderer's world bounds inside its frustum, between the near and the far clip plane. When that
/// changes, the running components of the renderer's object hear <c>OnBecameVisible</c> or
/// <c>OnBecameInvisible</c>, once per change. A renderer starts invisible, so nothing is told it became invisible
/// before it was ever seen; disabling a seen renderer counts as leaving the view. On-demand cameras (previews)
/// do not count.
/// <para>
/// Without a window the same frustum test runs, so headless runs and tests see exactly what the desktop would
/// (occlusion by other objects never counts: a box behind a wall is still visible).
/// </para>
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    private readonly List<Frustum> frustums = [];
    private readonly List<Camera> frustumCameras = [];
    private readonly List<MeshRenderer> changed = [];

    public override int Order => 1000;

    protected internal override void BeforeRender()
    {
        var world = App.GetSystem<RenderWorld>();
        frustums.Clear();
        frustumCameras.Clear();
        foreach (var camera in world.Cameras)
        {
            if (camera.RenderOnDemand)
            {
                continue;
            }
            frustums.Add(camera.CalculateFrustum());
            frustumCameras.Add(camera);
        }
        changed.Clear();
        foreach (var r in world.Renderers)
        {
            var seen = false;
            if (r.Mesh is not null)
            {
                var bounds = r.WorldBounds;
                var layer = r.SceneObject.Layer;
                for (var i = 0; i < frustums.Count && !seen; i++)
                {
                    seen = frustumCameras[i].Sees(layer) && frustums[i].Intersects(bounds);
                }
            }
            if (seen != r.IsVisible)
            {
                r.IsVisible = seen;
                changed.Add(r);
            }
        }
        // Callbacks run after the pass, because a handler may enable or disable renderers.
        foreach (var r in changed)
        {
            if (r.IsVisible)
            {
                RaiseVisible(r);
            }
            else
            {
                RaiseInvisible(r);
            }
        }
    }

    internal static void RaiseVisible(MeshRenderer renderer)
    {
        var app = renderer.SceneObject.Application;
        foreach (var c in renderer.SceneObject.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                app?.Guard(static x => x.OnBecameVisible(), c, "became-visible callback");
            }
        }
    }

    internal static void RaiseInvisible(MeshRenderer renderer)
    {
        var app = renderer.SceneObject.Application;
        foreach (var c in renderer.SceneObject.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                app?.Guard(static x => x.OnBecameInvisible(), c, "became-invisible callback");
            }
        }
    }
}
