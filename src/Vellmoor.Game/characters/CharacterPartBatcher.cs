using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Game.Characters;

/// <summary>
/// Draws every instanced character: one <see cref="SkinnedInstancedRenderer"/> per body, filled just before drawing
/// with the bone matrices of every seen character wearing that body, so a crowd costs one draw (and one shadow draw)
/// per body on screen. Characters that are inactive or disabled drop out of the next frame on their own. It also decides, for every character however drawn,
/// whether a camera sees it, and tells the character's animator: no mesh renderer sits on the animator's object
/// to do that, and an animator culled when unseen would otherwise never animate. Main thread only.
/// </summary>
public sealed class CharacterPartBatcher : EngineSystem
{
    public const string RootName = "Character Parts";

    private readonly List<CharacterModel> models = [];
    private readonly Dictionary<CharacterBody, SkinnedInstancedRenderer> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedInstancedRenderer> renderers = [];
    private readonly Dictionary<SkinnedInstancedRenderer, Bounds> frameBounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Frustum> frustums = [];
    private readonly List<Camera> frustumCameras = [];

    // Per camera: metres at which a character of scale 1 is MinScreenHeightPixels tall (infinite for orthographic views).
    private readonly List<float> farthestSeen = [];
    private SceneObject? root;

    /// <summary>Size of the box around a character's hips that stands for its body when testing visibility.</summary>
    public static readonly Vector3 VisibilityBoxSize = new(2f, 2.4f, 2f);

    /// <summary>
    /// Window pixels a standing character must be tall on screen for a camera to see it. Far down a street, under the
    /// fog, a figure a few pixels tall is not told from the haze, yet skinning, animating and drawing it cost as much as
    /// for one at the kerb; at street level most of the characters in view were that far off. In a 720-pixel window
    /// this is about 190 m (a 60° view), in a larger window farther.
    /// </summary>
    public const float MinScreenHeightPixels = 6f;

    /// <summary>Metres a standing character is tall at scale 1, for <see cref="MinScreenHeightPixels"/>.</summary>
    public const float StandingHeight = 1.8f;

    /// <summary>Before the visibility pass, which reads the batches' bounds.</summary>
    public override int Order => 800;

    /// <summary>Registered characters (enabled models).</summary>
    public int CharacterCount => models.Count;

    /// <summary>Skinned renderers made so far (the draw calls when every body is on screen).</summary>
    public int BatchCount => renderers.Count;

    /// <summary>Bone matrices (one per part) written in the last frame.</summary>
    public int InstanceCount { get; private set; }

    internal void Register(CharacterModel model)
    {
        if (!models.Contains(model))
        {
            models.Add(model);
        }
        if (model.RenderMode == CharacterRenderMode.Instanced)
        {
            Prepare(model.Body);
        }
    }

    /// <summary>
    /// Makes the batches of a body now, outside the render phase: adding renderers there would add the render
    /// world to the running systems while they are being stepped.
    /// </summary>
    internal void Prepare(CharacterBody? body)
    {
        if (body is not null)
        {
            App.GetSystem<RenderWorld>();
            BatchFor(body);
        }
    }

    internal void Unregister(CharacterModel model) => models.Remove(model);

    /// <summary>Writes the bone matrices of every seen character into the batches; called each frame before drawing.</summary>
    public void Refresh()
    {
        foreach (var r in renderers)
        {
            r.Clear();
        }
        frameBounds.Clear();
        CollectFrustums();
        var instances = 0;
        foreach (var model in models)
        {
            if (model.Body is not { } body || !model.IsActiveAndEnabled)
            {
                continue;
            }
            UpdateVisibility(model);
            // One batch spans every character of a body across the city, so the renderer cannot cull it; leave out
            // the characters no camera sees. With no camera at all (headless runs) every character is kept.
            if (model.RenderMode != CharacterRenderMode.Instanced || (frustums.Count > 0 && !model.IsVisible))
            {
                continue;
            }
            if (BatchFor(body) is not { } batch)
            {
                continue;
            }
            var bones = model.Bones;
            var origin = (model.Bone(HumanoidBone.Hips) ?? model.Transform).Position;
            batch.Origins.Add(origin);
            for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
            {
                var matrix = i < bones.Length && bones[i] is { } bone ? bone.LocalToWorldMatrix : Matrix4x4.Identity;
                matrix.M41 -= origin.X;
                matrix.M42 -= origin.Y;
                matrix.M43 -= origin.Z;
                batch.BoneMatrices.Add(matrix);
                instances++;
            }
            var box = new Bounds(origin, VisibilityBoxSize * model.Transform.LossyScale.Y);
            if (frameBounds.TryGetValue(batch, out var b))
            {
                b.Encapsulate(box);
                frameBounds[batch] = b;
            }
            else
            {
                frameBounds[batch] = box;
            }
        }
        foreach (var r in renderers)
        {
            r.SetBounds(frameBounds.TryGetValue(r, out var b) ? b : new Bounds(Vector3.Zero, Vector3.Zero));
        }
        InstanceCount = instances;
    }

    protected override void BeforeRender() => Refresh();

    private void CollectFrustums()
    {
        frustums.Clear();
        frustumCameras.Clear();
        farthestSeen.Clear();
        if (App.FindSystem<RenderWorld>() is not { } world)
        {
            return;
        }
        foreach (var camera in world.Cameras)
        {
            if (!camera.RenderOnDemand)
            {
                frustums.Add(camera.CalculateFrustum());
                frustumCameras.Add(camera);
                var halfView = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
                farthestSeen.Add(camera.Projection == Projection.Orthographic
                    ? float.PositiveInfinity
                    : StandingHeight * camera.PixelHeight / (2f * halfView * MinScreenHeightPixels));
            }
        }
    }

    private void UpdateVisibility(CharacterModel model)
    {
        var hips = model.Bone(HumanoidBone.Hips) ?? model.Transform;
        var scale = model.Transform.LossyScale.Y;
        var box = new Bounds(hips.Position, VisibilityBoxSize * scale);
        var layer = model.SceneObject.Layer;
        var seen = false;
        for (var i = 0; i < frustums.Count && !seen; i++)
        {
            var farthest = farthestSeen[i] * scale;
            seen = frustumCameras[i].Sees(layer) && frustums[i].Intersects(box)
                   && Vector3.DistanceSquared(frustumCameras[i].Transform.Position, hips.Position) <= farthest * farthest;
        }
        model.IsVisible = seen;
        if (model.Animator is { } animator)
        {
            animator.IsVisible = seen;
        }
    }

    protected override void SceneUnloading(Scene scene)
    {
        models.Clear();
        batches.Clear();
        renderers.Clear();
        root = null;
    }

    private SkinnedInstancedRenderer? BatchFor(CharacterBody body)
    {
        if (batches.TryGetValue(body, out var batch))
        {
            return batch;
        }
        if (root is null || !root.IsAlive)
        {
            if (App.ActiveScene is null)
            {
                return null;
            }
            root = App.CreateObject(RootName);
        }
        var holder = App.CreateObject(body.ToString(), root.Transform);
        batch = holder.AddComponent<SkinnedInstancedRenderer>();
        batch.Mesh = body.SkinnedMesh;
        batch.Material = CharacterBody.SharedMaterial;
        batch.BoneCount = HumanoidSkeleton.BoneCount;
        renderers.Add(batch);
        batches[body] = batch;
        return batch;
    }
}
