using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The sun's shadow in two cascades side by side in one depth texture: a near one fitted to the first metres of
/// the main camera's view (sharp shadows at the player's feet) and a far one fitted to the rest of the shadow
/// distance. Each cascade is the bounding sphere of its slice of the view, so its texel size never changes as the
/// camera turns, and its centre is snapped to whole texels in the sun's frame, so edges do not crawl as it moves.
/// The texture compares in hardware with linear filtering: each of the lit shader's two taps is already a 2×2
/// filter. Casters are the mesh and instanced renderers that cast shadows and lie inside a cascade's box.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int TextureSlot = 10;
    private const uint GlTexture2D = 0x0DE1;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlLinear = 0x2601;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLessOrEqual = 0x0203;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;

    private readonly uint framebuffer;
    private readonly uint depthTexture;
    private readonly Shader depthShader;
    private readonly Shader depthInstancedShader;
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material depthInstancedMaterial;
    private readonly Matrix4x4[] lightViewProjection = new Matrix4x4[2];
    private readonly float[] texelMetres = new float[2];
    private float splitMetres;
    private float endMetres;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    /// <summary>Frames a cascade's map may be kept for, near and far, while the view stays within it.</summary>
    private static readonly int[] RefreshFrames = [2, 3];
    private readonly int[] framesSince = new int[2];
    private readonly Vector3[] keptCentre = new Vector3[2];
    private readonly float[] keptRadius = new float[2];
    private readonly bool[] kept = new bool[2];
    private EngineCamera? fittedFor;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, int name, int value);

    /// <param name="size">Side of each cascade in texels; the texture is twice as wide.</param>
    public ShadowMap(int size = 2048)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size * 2, size, false);
        if (framebuffer != 0 && depthTexture != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Enabled = Rlgl.FramebufferComplete(framebuffer);
            GlBindTexture(GlTexture2D, depthTexture);
            GlTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
            GlTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLessOrEqual);
            GlBindTexture(GlTexture2D, 0);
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

    /// <summary>Metres from the main camera where the last rendered shadows end (they fade out over the last tenth).</summary>
    public float EndMetres => endMetres;

    /// <summary>
    /// The sphere around the part of a perspective view between <paramref name="near"/> and <paramref name="far"/>
    /// metres ahead: centre distance along the view and radius. <paramref name="slope"/> is the squared tangent of
    /// the half-diagonal view angle.
    /// </summary>
    internal static (float Centre, float Radius) SliceSphere(float near, float far, float slope)
    {
        // The centre that is as far from the near corners as from the far ones, kept inside the slice.
        var centre = MathF.Min(far, (far + near) * (1f + slope) * 0.5f);
        var radius = MathF.Sqrt((far - centre) * (far - centre) + far * far * slope);
        return (centre, radius);
    }

    /// <summary>Renders both cascades for this frame; false when nothing could be drawn.</summary>
    public bool Render(RaylibRenderer renderer, RenderWorld world, EngineCamera camera, Vector3 sunDirection)
    {
        CasterDraws = 0;
        if (!ReferenceEquals(camera, fittedFor))
        {
            // Another view (a new scene, the car's camera): nothing kept belongs to it. A frame drawn without
            // shadows keeps them, so switching shadows off and on again does not pay for both cascades at once.
            Invalidate();
            fittedFor = camera;
        }
        endMetres = Math.Clamp(MathF.Min(world.Settings.ShadowDistanceMetres, camera.FarClipPlane), 5f, 2000f);
        splitMetres = MathF.Min(18f, endMetres * 0.25f);
        var tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var tanX = tanY * camera.Aspect;
        var slope = tanX * tanX + tanY * tanY;
        var up = MathF.Abs(sunDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        Matrix4x4.Invert(lightView, out var lightToWorld);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        // Only the faces turned away from the sun go into the map: half the rasterising, and a lit surface never
        // compares against itself. Seen from the sun without the view's mirror, those are the clockwise ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        framesSince[0]++;
        framesSince[1]++;
        for (var cascade = 0; cascade < 2; cascade++)
        {
            var (near, far) = cascade == 0 ? (MathF.Max(0.01f, camera.NearClipPlane), splitMetres) : (splitMetres, endMetres);
            var (along, radius) = SliceSphere(near, far, slope);
            var texel = radius * 2f / Size;
            texelMetres[cascade] = texel;
            var centre = camera.Transform.Position + camera.Transform.Forward * along;
            // Snap in the sun's own frame: whole texels across, so a moving camera shifts the map by whole texels.
            var inLight = Vector3.Transform(centre, lightView);
            inLight = new Vector3(MathF.Round(inLight.X / texel) * texel, MathF.Round(inLight.Y / texel) * texel, inLight.Z);
            centre = Vector3.Transform(inLight, lightToWorld);
            // The maps hold mostly the still city: the near one is redrawn every other frame, the far one every third,
            // or at once when the view has moved a good part of the cascade's radius or it no longer matches the view's
            // size. What moves (people, cars) so trails its shadow by a frame at most near the camera. The two are kept
            // out of step, so no frame pays for both.
            var moved = Vector3.Distance(centre, keptCentre[cascade]) > radius * 0.15f || MathF.Abs(radius - keptRadius[cascade]) > 0.5f;
            if (!moved && framesSince[cascade] < RefreshFrames[cascade] && kept[cascade])
            {
                continue;
            }
            if (!moved && cascade == 1 && framesSince[0] == 0 && kept[1])
            {
                // The near map was drawn this frame: the far one waits a frame more.
                continue;
            }
            framesSince[cascade] = 0;
            keptCentre[cascade] = centre;
            keptRadius[cascade] = radius;
            kept[cascade] = true;
            // Casters up to 200 m toward the sun still shade the slice (a tower's shadow reaches far).
            var depthBefore = radius + 200f;
            var depthRange = depthBefore + radius;
            var eye = centre - sunDirection * depthBefore;
            var view = Raymath.MatrixLookAt(eye, centre, up);
            var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, depthRange);
            lightViewProjection[cascade] = Raymath.MatrixMultiply(view, projection);
            var box = new Mathematics.Bounds(centre, new Vector3(radius * 2f));

            Rlgl.Viewport(cascade * Size, 0, Size, Size);
            // Clear only this cascade's half: the other may be kept from an earlier frame.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(cascade * Size, 0, Size, Size);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(view);
            DrawCasters(renderer, world, box, sunDirection, far: cascade == 1);
            if (cascade == 0)
            {
                DrawCrowds(renderer, world, box, sunDirection);
            }
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        return true;
    }

    /// <summary>
    /// Whether a caster's shadow can fall into the cascade's sphere (given as its box): the caster's box swept
    /// along the sunlight down to the ground. Far fewer draws than every caster in the light's whole depth range.
    /// </summary>
    internal static bool ShadowReaches(Mathematics.Bounds caster, Vector3 sunDirection, Mathematics.Bounds cascade)
    {
        var drop = sunDirection.Y < -0.05f ? MathF.Max(0f, caster.Max.Y) / -sunDirection.Y : 400f;
        var shift = sunDirection * drop;
        var swept = Mathematics.Bounds.FromMinMax(Vector3.Min(caster.Min, caster.Min + shift), Vector3.Max(caster.Max, caster.Max + shift));
        return swept.Intersects(cascade);
    }

    private void DrawCasters(RaylibRenderer renderer, RenderWorld world, Mathematics.Bounds box, Vector3 sunDirection, bool far)
    {
        foreach (var r in world.Renderers)
        {
            if (r.CastShadows && (!far || r.CastsFarShadows) && r.Mesh is not null && r.Material is not null && r.Material.Shader is not (ShaderKind.Unlit or ShaderKind.Water)
                && ShadowReaches(r.WorldBounds, sunDirection, box))
            {
                RL.DrawMesh(renderer.GpuMesh(r.Mesh), depthMaterial, RaylibRenderer.ToRaylib(r.Transform.LocalToWorldMatrix));
                CasterDraws++;
            }
        }
        foreach (var ir in world.InstancedRenderers)
        {
            if (!ir.CastShadows || ir.Mesh is null || ir.Matrices.Count == 0 || !ShadowReaches(ir.WorldBounds, sunDirection, box))
            {
                continue;
            }
            var count = ir.Matrices.Count;
            if (instanceBuffer.Length < count)
            {
                instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
            }
            var toWorld = ir.Transform.LocalToWorldMatrix;
            var local = ir.Mesh.Bounds;
            var drawn = 0;
            for (var i = 0; i < count; i++)
            {
                var m = ir.Matrices[i] * toWorld;
                if (count > 32 && !ShadowReaches(MeshRenderer.TransformBounds(local, m), sunDirection, box))
                {
                    continue;
                }
                instanceBuffer[drawn++] = RaylibRenderer.ToRaylib(m);
            }
            if (drawn > 0)
            {
                RL.DrawMeshInstanced(renderer.GpuMesh(ir.Mesh), depthInstancedMaterial, instanceBuffer, drawn);
                CasterDraws++;
            }
        }
    }

    /// <summary>
    /// Crowds cast into the near cascade only: the far one is kept for several frames, where walking people would
    /// leave their shadows behind, and at that distance a person's shadow is a few texels.
    /// </summary>
    private void DrawCrowds(RaylibRenderer renderer, RenderWorld world, Mathematics.Bounds box, Vector3 sunDirection)
    {
        foreach (var sr in world.SkinnedRenderers)
        {
            if (sr.CastShadows && sr.Mesh is not null && sr.InstanceCount > 0 && ShadowReaches(sr.WorldBounds, sunDirection, box))
            {
                renderer.Skinned.DrawDepth(sr, renderer.GpuMesh(sr.Mesh));
                CasterDraws++;
            }
        }
    }

    /// <summary>Forgets the kept cascades.</summary>
    public void Invalidate()
    {
        kept[0] = false;
        kept[1] = false;
    }

    /// <summary>Binds the depth texture, the light matrices and the cascade ranges for a lit shader's next draws.</summary>
    public void Bind(LitShader shader)
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
        shader.Set(shader.ShadowMap, TextureSlot);
        shader.Set(shader.ShadowTexel, new Vector2(1f / Size, 1f / Size));
        shader.Set(shader.LightViewProj0, lightViewProjection[0]);
        shader.Set(shader.LightViewProj1, lightViewProjection[1]);
        // About one and a half texels along the normal clears a surface of its own shadow at any sun angle.
        shader.Set(shader.ShadowRanges, new Vector4(splitMetres, endMetres, texelMetres[0] * 1.5f, texelMetres[1] * 1.5f));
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
