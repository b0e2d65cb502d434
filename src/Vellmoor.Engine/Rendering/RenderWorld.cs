using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// What one running game has to draw: the enabled cameras, mesh renderers, instanced renderers, lights, screen
/// labels, particle systems and post-processing volumes (each registers itself while it runs), the scene-wide <see cref="Settings"/> and screen-capture requests.
/// The platform's renderer reads it; nothing here talks to a GPU. Main thread only.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public const string MainCameraTag = "MainCamera";

    private readonly ComponentRegistry<Camera> cameras = new();

    // Draw order of mesh renderers carries no meaning, so removal need not shift a city's worth of entries.
    private readonly ComponentRegistry<MeshRenderer> renderers = new(keepOrder: false);
    private readonly ComponentRegistry<InstancedRenderer> instanced = new();
    private readonly ComponentRegistry<SkinnedInstancedRenderer> skinned = new();
    private readonly ComponentRegistry<Light> lights = new();
    private readonly ComponentRegistry<ScreenLabel> labels = new();
    private readonly ComponentRegistry<PostProcessVolume> volumes = new();
    private readonly ComponentRegistry<ParticleSystem> particleSystems = new();
    private readonly ComponentRegistry<BlobShadow> blobShadows = new(keepOrder: false);
    private readonly ComponentRegistry<WorldText> texts = new(keepOrder: false);

    public override int Order => 900;

    public RenderSettings Settings { get; } = new();

    /// <summary>The named quality levels and the one in use.</summary>
    public QualitySettings Quality => quality ??= new QualitySettings(this);

    private QualitySettings? quality;

    public ScreenCapture Capture { get; } = new();

    /// <summary>Enabled cameras in ascending <see cref="Camera.Depth"/> (stable for equal depths).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (cameras.Dirty)
            {
                cameras.SortStable(static (a, b) => a.Depth.CompareTo(b.Depth));
                cameras.Dirty = false;
            }
            return cameras.Items;
        }
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;

    public IReadOnlyList<InstancedRenderer> InstancedRenderers => instanced.Items;

    public IReadOnlyList<SkinnedInstancedRenderer> SkinnedRenderers => skinned.Items;

    public IReadOnlyList<Light> Lights => lights.Items;

    public IReadOnlyList<ScreenLabel> Labels => labels.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;

    /// <summary>Enabled blob shadows, in no particular order.</summary>
    public IReadOnlyList<BlobShadow> BlobShadows => blobShadows.Items;

    /// <summary>Enabled texts standing in the world, in no particular order.</summary>
    public IReadOnlyList<WorldText> Texts => texts.Items;

    /// <summary>Enabled post-processing volumes, in the order they were enabled.</summary>
    public IReadOnlyList<PostProcessVolume> Volumes => volumes.Items;

    /// <summary>The effect strengths of this frame from the enabled volumes.</summary>
    public PostProcessState PostProcess => PostProcessState.Resolve(volumes.Items);

    /// <summary>The first enabled camera tagged "MainCamera", by depth order; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
            {
                if (c.SceneObject.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The index in <see cref="Cameras"/> of the first camera drawing into the window that shows in the picture: a
    /// window camera that clears the whole window every frame (to the sky or a colour) hides every window camera
    /// before it, so the renderer skips those. Cameras drawing into textures are never hidden.
    /// </summary>
    public int FirstShownWindowCamera
    {
        get
        {
            var list = Cameras;
            for (var i = list.Count - 1; i > 0; i--)
            {
                var camera = list[i];
                if (camera.TargetTexture is null && !camera.RenderOnDemand && camera.ClearFlags is CameraClear.Sky or CameraClear.SolidColor)
                {
                    return i;
                }
            }
            return 0;
        }
    }

    /// <summary>The brightest enabled directional light, which the lit shader uses as the sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in lights.Items)
            {
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }
            return best;
        }
    }

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void DepthChanged() => cameras.Dirty = true;

    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => renderers.Remove(renderer);

    internal void Add(InstancedRenderer renderer) => instanced.Add(renderer);

    internal void Remove(InstancedRenderer renderer) => instanced.Remove(renderer);

    internal void Add(SkinnedInstancedRenderer renderer) => skinned.Add(renderer);

    internal void Remove(SkinnedInstancedRenderer renderer) => skinned.Remove(renderer);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ScreenLabel label) => labels.Add(label);

    internal void Remove(ScreenLabel label) => labels.Remove(label);

    internal void Add(PostProcessVolume volume) => volumes.Add(volume);

    internal void Remove(PostProcessVolume volume) => volumes.Remove(volume);

    internal void Add(ParticleSystem system) => particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);

    internal void Add(BlobShadow blob) => blobShadows.Add(blob);

    internal void Remove(BlobShadow blob) => blobShadows.Remove(blob);

    internal void Add(WorldText text) => texts.Add(text);

    internal void Remove(WorldText text) => texts.Remove(text);

    protected internal override void EndOfFrame() => Capture.DropUnfulfilled();
}
