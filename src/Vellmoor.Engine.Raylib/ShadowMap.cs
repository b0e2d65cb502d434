using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The sun's shadow: a depth texture rendered from the sun with an orthographic box that follows the main camera,
/// covering the render settings' shadow distance ahead of it. Casters are the mesh and instanced renderers that cast shadows
/// and lie inside the box. The lit shader compares against it with a 3×3 filter.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int TextureSlot = 10;
    private readonly uint framebuffer;
    private readonly uint depthTexture;
    private readonly Shader depthShader;
    private readonly Shader depthInstancedShader;
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material depthInstancedMaterial;
    private Matrix4x4 lightViewProjection;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];

    public ShadowMap(int size = 2048)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        if (framebuffer != 0 && depthTexture != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Enabled = Rlgl.FramebufferComplete(framebuffer);
        }
        Supported = Enabled;
        if (!Enabled)
        {
            Logging.Log.Warning("The shadow map framebuffer is not supported here; the sun casts no shadows.");
        }
        depthShader = RL.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        depthInstancedShader = RL.LoadShaderFromMemory(LitShaderSource.DepthInstancedVertex, LitShaderSource.DepthFragment);
        depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstancedShader, "instanceTransform");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        depthInstancedMaterial = RL.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstancedShader;
    }

    public int Size { get; }

    /// <summary>False when the machine cannot render into a depth texture.</summary>
    public bool Supported { get; }

    public bool Enabled { get; set; }

    public int CasterDraws { get; private set; }

    /// <summary>Renders the depth map for this frame; false when nothing could be drawn.</summary>
    public bool Render(RaylibRenderer renderer, RenderWorld world, EngineCamera camera, Vector3 sunDirection)
    {
        CasterDraws = 0;
        var radius = Math.Clamp(MathF.Min(world.Settings.ShadowDistanceMetres, camera.FarClipPlane), 5f, 2000f) * 0.5f;
        var centre = camera.Transform.Position + camera.Transform.Forward * radius * 0.8f;
        // Snap the box to whole shadow texels so the edges do not crawl as the camera moves.
        var texel = radius * 2f / Size;
        centre = new Vector3(MathF.Round(centre.X / texel) * texel, MathF.Round(centre.Y / texel) * texel, MathF.Round(centre.Z / texel) * texel);
        var depthRange = radius * 4f;
        var eye = centre - sunDirection * depthRange * 0.5f;
        var up = MathF.Abs(sunDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Raymath.MatrixLookAt(eye, centre, up);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, depthRange);
        lightViewProjection = Raymath.MatrixMultiply(view, projection);
        var box = new Mathematics.Bounds(centre, new Vector3(depthRange));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        foreach (var r in world.Renderers)
        {
            if (r.CastShadows && r.Mesh is not null && r.Material is not null && r.Material.Shader != ShaderKind.Unlit
                && r.WorldBounds.Intersects(box))
            {
                RL.DrawMesh(renderer.GpuMesh(r.Mesh), depthMaterial, RaylibRenderer.ToRaylib(r.Transform.LocalToWorldMatrix));
                CasterDraws++;
            }
        }
        foreach (var ir in world.InstancedRenderers)
        {
            if (!ir.CastShadows || ir.Mesh is null || ir.Matrices.Count == 0 || !ir.WorldBounds.Intersects(box))
            {
                continue;
            }
            var count = ir.Matrices.Count;
            if (instanceBuffer.Length < count)
            {
                instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
            }
            var toWorld = ir.Transform.LocalToWorldMatrix;
            for (var i = 0; i < count; i++)
            {
                instanceBuffer[i] = RaylibRenderer.ToRaylib(ir.Matrices[i] * toWorld);
            }
            RL.DrawMeshInstanced(renderer.GpuMesh(ir.Mesh), depthInstancedMaterial, instanceBuffer, count);
            CasterDraws++;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        return true;
    }

    /// <summary>Binds the depth texture and the light matrix for a lit shader's next draws.</summary>
    public void Bind(LitShader shader)
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
        shader.Set(shader.ShadowMap, TextureSlot);
        shader.Set(shader.ShadowTexel, 1f / Size);
        shader.Set(shader.LightViewProj, lightViewProjection);
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        RL.MemFree(depthMaterial.Maps);
        RL.MemFree(depthInstancedMaterial.Maps);
        RL.UnloadShader(depthShader);
        RL.UnloadShader(depthInstancedShader);
        if (depthTexture != 0)
        {
            Rlgl.UnloadTexture(depthTexture);
        }
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }
    }
}
