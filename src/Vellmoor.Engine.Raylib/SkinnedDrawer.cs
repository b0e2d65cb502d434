using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Draws <see cref="SkinnedInstancedRenderer"/>s: the poses of a frame go into one float texture per renderer (a row
/// per instance, four texels per bone), uploaded once a frame however many passes read it, and the skinned shaders
/// draw every instance of the mesh in one call, lit or into the shadow map.
/// </summary>
internal sealed unsafe class SkinnedDrawer : IDisposable
{
    /// <summary>The material slot raylib binds the pose texture to (any slot the lit shaders leave free).</summary>
    private const MaterialMapIndex PoseSlot = MaterialMapIndex.Metalness;

    private readonly Dictionary<SkinnedInstancedRenderer, PoseTexture> poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedInstancedRenderer> gone = [];
    private readonly Shader depthShader;
    private Raylib_cs.Material depthMaterial;
    private Matrix4x4[] origins = new Matrix4x4[64];

    public SkinnedDrawer()
    {
        Lit = new LitShader(LitShaderSource.SkinnedVertex, LitShaderSource.Fragment, instanced: true);
        Lit.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(Lit.Shader, "boneTexture");
        depthShader = RL.LoadShaderFromMemory(LitShaderSource.DepthSkinnedVertex, LitShaderSource.DepthFragment);
        depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthShader, "instanceTransform");
        depthShader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(depthShader, "boneTexture");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        if (!Lit.IsValid || depthShader.Id == 0)
        {
            Logging.Log.Error("The skinned crowd shaders did not compile; crowds are not drawn.");
        }
    }

    public LitShader Lit { get; }

    public bool IsValid => Lit.IsValid && depthShader.Id != 0 && Lit.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>Draws the renderer's instances with the lit skinned shader (its material already applied); returns the instances drawn.</summary>
    public int DrawLit(SkinnedInstancedRenderer renderer, Raylib_cs.Mesh mesh) => Draw(renderer, mesh, ref Lit.Material);

    public int DrawDepth(SkinnedInstancedRenderer renderer, Raylib_cs.Mesh mesh) => Draw(renderer, mesh, ref depthMaterial);

    private int Draw(SkinnedInstancedRenderer renderer, Raylib_cs.Mesh mesh, ref Raylib_cs.Material material)
    {
        var count = renderer.InstanceCount;
        if (count == 0 || !IsValid)
        {
            return 0;
        }
        var texture = Upload(renderer, count);
        if (origins.Length < count)
        {
            origins = new Matrix4x4[Math.Max(count, origins.Length * 2)];
        }
        for (var i = 0; i < count; i++)
        {
            origins[i] = RaylibRenderer.ToRaylib(Matrix4x4.CreateTranslation(renderer.Origins[i]));
        }
        material.Maps[(int)PoseSlot].Texture = texture;
        RL.DrawMeshInstanced(mesh, material, origins, count);
        return count;
    }

    /// <summary>The renderer's poses on the GPU, sent again only when its version moved on.</summary>
    private Raylib_cs.Texture2D Upload(SkinnedInstancedRenderer renderer, int count)
    {
        var width = renderer.BoneCount * 4;
        if (!poses.TryGetValue(renderer, out var pose) || pose.Width != width || pose.Rows < count)
        {
            if (pose.Id != 0)
            {
                Rlgl.UnloadTexture(pose.Id);
            }
            var rows = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)count));
            var id = Rlgl.LoadTexture(null, width, rows, PixelFormat.UncompressedR32G32B32A32, 1);
            pose = new PoseTexture(id, width, rows, -1);
        }
        if (pose.Version != renderer.Version)
        {
            var matrices = CollectionsMarshal.AsSpan(renderer.BoneMatrices)[..(count * renderer.BoneCount)];
            fixed (Matrix4x4* data = matrices)
            {
                Rlgl.UpdateTexture(pose.Id, 0, 0, width, count, PixelFormat.UncompressedR32G32B32A32, data);
            }
            pose = pose with { Version = renderer.Version };
        }
        poses[renderer] = pose;
        return new Raylib_cs.Texture2D { Id = pose.Id, Width = width, Height = pose.Rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
    }

    /// <summary>Frees the pose textures of renderers that left the world.</summary>
    public void EndFrame(RenderWorld world)
    {
        if (poses.Count == 0)
        {
            return;
        }
        gone.Clear();
        foreach (var renderer in poses.Keys)
        {
            if (!renderer.IsAlive || !renderer.IsActiveAndEnabled)
            {
                gone.Add(renderer);
            }
        }
        foreach (var renderer in gone)
        {
            Rlgl.UnloadTexture(poses[renderer].Id);
            poses.Remove(renderer);
        }
    }

    public void Dispose()
    {
        foreach (var pose in poses.Values)
        {
            Rlgl.UnloadTexture(pose.Id);
        }
        poses.Clear();
        RL.MemFree(depthMaterial.Maps);
        RL.UnloadShader(depthShader);
        Lit.Dispose();
    }

    private readonly record struct PoseTexture(uint Id, int Width, int Rows, int Version);
}
