using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Vellmoor.Engine.Rendering.Mesh;
using EngineTexture = Vellmoor.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and again when the engine object's
/// version changes. Entries whose engine object was collected are released every few seconds, on the main thread
/// (GL objects cannot be freed from a finaliser).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<long, Entry<EngineMesh, Raylib_cs.Mesh>> meshes = [];
    private readonly Dictionary<long, Entry<EngineTexture, Raylib_cs.Texture2D>> textures = [];
    private readonly Dictionary<long, Entry<Rendering.RenderTexture, RenderTexture2D>> targets = [];
    private readonly ConditionalWeakTable<object, object> ids = [];
    private readonly Func<EngineMesh, Raylib_cs.Mesh> uploadMesh;
    private long nextId;
    private int framesSinceSweep;

    public int MeshCount => meshes.Count;

    /// <summary>Meshes, textures and targets copied to the GPU since <see cref="BeginFrame"/>, and the milliseconds it took.</summary>
    public int FrameUploads { get; private set; }

    public double FrameUploadMilliseconds { get; private set; }

    public void BeginFrame()
    {
        FrameUploads = 0;
        FrameUploadMilliseconds = 0;
    }

    public long UploadedVertices { get; private set; }

    private long IdOf(object o) => (long)ids.GetValue(o, _ => ++nextId);

    public GpuResources()
    {
        // Held once: a delegate made from an instance method on every draw would be garbage every frame.
        uploadMesh = Upload;
    }

    public Raylib_cs.Mesh Mesh(EngineMesh mesh) => Cached(meshes, mesh, mesh.Version, uploadMesh, static g => RL.UnloadMesh(g));

    /// <summary>
    /// The GPU copy of <paramref name="owner"/>, made anew (the old copy freed first) when the engine object's
    /// version has moved on since it was made.
    /// </summary>
    private TGpu Cached<TEngine, TGpu>(Dictionary<long, Entry<TEngine, TGpu>> cache, TEngine owner, int version,
        Func<TEngine, TGpu> upload, Action<TGpu> unload) where TEngine : class
    {
        var id = IdOf(owner);
        if (cache.TryGetValue(id, out var entry))
        {
            if (entry.Version == version)
            {
                return entry.Gpu;
            }
            unload(entry.Gpu);
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var gpu = upload(owner);
        FrameUploads++;
        FrameUploadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        cache[id] = new Entry<TEngine, TGpu>(new WeakReference<TEngine>(owner), gpu, version);
        return gpu;
    }

    private Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.Vertices = (float*)Copy<Vector3>(mesh.Positions);
        gpu.Normals = (float*)Copy<Vector3>(mesh.Normals);
        gpu.TexCoords = (float*)Copy<Vector2>(mesh.Uvs);
        gpu.Indices = (ushort*)Copy<ushort>(mesh.Indices);
        // Colours are always uploaded (white when the mesh has none): the instanced path does not supply a
        // default for a missing colour attribute, and reads it as transparent black.
        var colors = mesh.Colors;
        var bytes = (byte*)RL.MemAlloc((uint)(mesh.VertexCount * 4));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var c = colors is null ? Rendering.Color.White : colors[i];
            bytes[i * 4] = c.R8;
            bytes[i * 4 + 1] = c.G8;
            bytes[i * 4 + 2] = c.B8;
            bytes[i * 4 + 3] = c.A8;
        }
        gpu.Colors = bytes;
        // Occlusion rides in the second texture coordinate, always uploaded (1 = open) for the same reason; a skinned
        // mesh names each vertex's bone beside it.
        var ao = (Vector2*)RL.MemAlloc((uint)(mesh.VertexCount * sizeof(Vector2)));
        var occlusion = mesh.Occlusion;
        var bones = mesh.BoneIndices;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            ao[i] = new Vector2(occlusion?[i] ?? 1f, bones?[i] ?? 0f);
        }
        gpu.TexCoords2 = (float*)ao;
        RL.UploadMesh(ref gpu, false);
        // The GPU holds the data now; drop the CPU copies so a city is not kept twice in memory. The indices stay:
        // raylib decides between indexed and plain drawing by whether the mesh still has them.
        FreeCpu(ref gpu);
        UploadedVertices += mesh.VertexCount;
        return gpu;
    }

    private static void* Copy<T>(T[] source) where T : unmanaged
    {
        var bytes = source.Length * sizeof(T);
        var memory = RL.MemAlloc((uint)Math.Max(1, bytes));
        source.AsSpan().CopyTo(new Span<T>(memory, source.Length));
        return memory;
    }

    private static void FreeCpu(ref Raylib_cs.Mesh gpu)
    {
        RL.MemFree(gpu.Vertices);
        RL.MemFree(gpu.Normals);
        RL.MemFree(gpu.TexCoords);
        RL.MemFree(gpu.Colors);
        RL.MemFree(gpu.TexCoords2);
        gpu.TexCoords2 = null;
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
    }

    public Raylib_cs.Texture2D Texture(EngineTexture texture) =>
        Cached(textures, texture, texture.Version, Upload, static g => RL.UnloadTexture(g));

    private static Raylib_cs.Texture2D Upload(EngineTexture texture)
    {
        Raylib_cs.Texture2D gpu;
        if (texture.Smooth)
        {
            // The smaller levels are made here rather than by the driver: a software renderer sets up a drawing
            // pipeline the first time it makes them, tens of milliseconds for each texture on the first frame.
            gpu = LoadWithMipmaps(texture);
            RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            gpu = LoadPixels(texture);
            RL.SetTextureFilter(gpu, TextureFilter.Point);
        }
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// A GPU texture of the engine texture's RGBA pixels; callers set its sampling. raylib copies the pixels during
    /// the call, so they are read in place rather than copied to native memory first.
    /// </summary>
    internal static Raylib_cs.Texture2D LoadPixels(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// A GPU texture of the engine texture with every smaller level down to one pixel (<see cref="EngineTexture.MipChain"/>).
    /// </summary>
    internal static Raylib_cs.Texture2D LoadWithMipmaps(EngineTexture texture)
    {
        var chain = texture.MipChain(out var levels);
        fixed (byte* pixels = chain)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>The GPU target of a render texture (the interface draws its colour texture).</summary>
    public RenderTexture2D Target(Rendering.RenderTexture target) =>
        Cached(targets, target, target.Version, Upload, static g => RL.UnloadRenderTexture(g));

    private static RenderTexture2D Upload(Rendering.RenderTexture target)
    {
        var gpu = RL.LoadRenderTexture(target.Width, target.Height);
        RL.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        return gpu;
    }

    /// <summary>Called once a frame; every ten seconds at 60 fps frees what the game no longer holds.</summary>
    public void EndFrame()
    {
        if (++framesSinceSweep < 600)
        {
            return;
        }
        framesSinceSweep = 0;
        Sweep(meshes, static g => RL.UnloadMesh(g));
        Sweep(textures, static g => RL.UnloadTexture(g));
        Sweep(targets, static g => RL.UnloadRenderTexture(g));
    }

    private static void Sweep<TEngine, TGpu>(Dictionary<long, Entry<TEngine, TGpu>> map, Action<TGpu> unload) where TEngine : class
    {
        List<long>? dead = null;
        foreach (var (id, entry) in map)
        {
            if (!entry.Owner.TryGetTarget(out _))
            {
                (dead ??= []).Add(id);
            }
        }
        if (dead is null)
        {
            return;
        }
        foreach (var id in dead)
        {
            unload(map[id].Gpu);
            map.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values)
        {
            RL.UnloadMesh(e.Gpu);
        }
        foreach (var e in textures.Values)
        {
            RL.UnloadTexture(e.Gpu);
        }
        foreach (var e in targets.Values)
        {
            RL.UnloadRenderTexture(e.Gpu);
        }
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    private sealed record Entry<TEngine, TGpu>(WeakReference<TEngine> Owner, TGpu Gpu, int Version) where TEngine : class;
}
