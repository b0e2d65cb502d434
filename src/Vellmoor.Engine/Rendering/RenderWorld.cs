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

    private readonly List<Camera> cameras = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<InstancedRenderer> instanced = [];
    private readonly List<Light> lights = [];
    private readonly List<ScreenLabel> labels = [];
    private readonly List<PostProcessVolume> volumes = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private bool camerasSorted = true;

    public override int Order => 900;

    public RenderSettings Settings { get; } = new();

    public ScreenCapture Capture { get; } = new();

    /// <summary>Enabled cameras in ascending <see cref="Camera.Depth"/> (stable for equal depths).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!camerasSorted)
            {
                // Insertion sort keeps registration order among equal depths.
                for (var i = 1; i < cameras.Count; i++)
                {
                    var c = cameras[i];
                    var j = i - 1;
                    while (j >= 0 && cameras[j].Depth > c.Depth)
                    {
                        cameras[j + 1] = cameras[j];
                        j--;
                    }
                    cameras[j + 1] = c;
                }
                camerasSorted = true;
            }
            return cameras;
        }
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<InstancedRenderer> InstancedRenderers => instanced;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ScreenLabel> Labels => labels;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled post-processing volumes, in the order they were enabled.</summary>
    public IReadOnlyList<PostProcessVolume> Volumes => volumes;

    /// <summary>The effect strengths of this frame from the enabled volumes.</summary>
    public PostProcessState PostProcess => PostProcessState.Resolve(volumes);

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

    /// <summary>The brightest enabled directional light, which the lit shader uses as the sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
            {
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }
            return best;
        }
    }

    internal void Add(Camera camera)
    {
        cameras.Add(camera);
        camerasSorted = false;
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void DepthChanged() => camerasSorted = false;

    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => SwapRemove(renderers, renderer);

    internal void Add(InstancedRenderer renderer) => instanced.Add(renderer);

    internal void Remove(InstancedRenderer renderer) => instanced.Remove(renderer);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ScreenLabel label) => labels.Add(label);

    internal void Add(PostProcessVolume volume) => volumes.Add(volume);

    internal void Add(ParticleSystem system) => particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);

    internal void Remove(PostProcessVolume volume) => volumes.Remove(volume);

    internal void Remove(ScreenLabel label) => labels.Remove(label);

    protected internal override void EndOfFrame() => Capture.DropUnfulfilled();

    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        // Draw order of mesh renderers carries no meaning, so removal need not shift a city's worth of entries.
        var i = list.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
