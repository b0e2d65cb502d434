using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using EngineMaterial = Vellmoor.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Draws the engine's render world with raylib: every enabled camera in depth order into its target, with the lit
/// shader. The world is left-handed (+Z forward) and raylib right-handed, so the view matrix mirrors Z and the
/// cull order is flipped; meshes, normals and the sun direction go to the GPU unchanged in world coordinates.
/// One draw call per mesh renderer and one per instanced renderer.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int GlDepthBufferBit = 0x100;
    private readonly GpuResources gpu = new();
    private readonly LitShaderVariants lit;
    private readonly LitShaderVariants instanced;
    private readonly LitShaderVariants fading;
    private readonly LitShader waterDetailed;
    /// <summary>Water without its detail, lit like any surface: without and with the shadow lookup.</summary>
    private readonly LitShader[] waterPlain;
    private readonly SkyPass sky;
    private readonly LitShader[] shaders;
    private readonly List<MeshRenderer> drawList = [];
    private readonly List<MeshRenderer> transparentList = [];
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private EngineMaterial? applied;
    private LitShader? appliedShader;
    private bool shadowsReady;
    private RenderEffects effects;
    private float seconds;
    private Vector3 sunDirection;
    private Vector3 sunColor;
    private Vector3 cameraPosition;
    private readonly PostProcessPass post;
    private readonly ParticleDrawer particles;
    private readonly WorldTextDrawer texts = new();
    private Camera3D dummyCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    /// <param name="preparedClouds">The sky's cloud noise when it was started early (<see cref="SkyPass.PrepareClouds"/>).</param>
    public RaylibRenderer(Task<byte[]>? preparedClouds = null)
    {
        lit = new LitShaderVariants(LitShaderSource.Vertex, LitShaderSource.Fragment, instanced: false);
        instanced = new LitShaderVariants(LitShaderSource.InstancedVertex, LitShaderSource.Fragment, instanced: true);
        fading = new LitShaderVariants(LitShaderSource.Vertex, LitShaderSource.FadingFragment, instanced: false);
        waterDetailed = new LitShader(LitShaderSource.Vertex, LitShaderSource.With(LitShaderSource.WaterFragment, LitShaderSource.Detail), instanced: false);
        waterPlain =
        [
            new LitShader(LitShaderSource.Vertex, LitShaderSource.With(LitShaderSource.WaterFragment, LitShaderSource.NoShadowLookup), instanced: false),
            new LitShader(LitShaderSource.Vertex, LitShaderSource.WaterFragment, instanced: false),
        ];
        if (!lit.IsValid || !instanced.IsValid || !fading.IsValid || !waterDetailed.IsValid || !waterPlain.All(w => w.IsValid))
        {
            Logging.Log.Error("The lit shader did not compile; the world draws with raylib's default shader.");
        }
        Skinned = new SkinnedDrawer();
        shaders = [.. lit.All, .. instanced.All, .. fading.All, waterDetailed, .. waterPlain, Skinned.Lit];
        sky = new SkyPass(preparedClouds);
        if (!sky.IsValid)
        {
            Logging.Log.Error("The sky shader did not compile; the sky is its horizon colour.");
        }
        post = new PostProcessPass();
        particles = new ParticleDrawer();
    }

    /// <summary>Draw calls issued in the last frame by the cameras (the shadow pass counts apart, in <see cref="ShadowDraws"/>).</summary>
    public int DrawCalls { get; private set; }

    internal SkinnedDrawer Skinned { get; }

    /// <summary>The interface's fonts, which texts standing in the world are drawn with; none draws no such text.</summary>
    public Ui.UiFonts? TextFonts { get; set; }

    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int ShadowDraws => shadows?.CasterDraws ?? 0;

    /// <summary>GPU copies the last frame made (meshes, textures, targets on first use) and the milliseconds they took.</summary>
    public (int Count, double Milliseconds) Uploads { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// The sun's shadow map, made when the sun first casts (at the resolution asked for then): the loading screen has
    /// no sun, and a map made with the window would be made again as soon as a stored quality level asks for its size.
    /// </summary>
    internal ShadowMap? Shadows => shadows;

    private ShadowMap? shadows;

    /// <summary>The colour texture of a render texture's GPU target, for the interface to show.</summary>
    public Raylib_cs.Texture2D TextureOf(Rendering.RenderTexture target) => gpu.Target(target).Texture;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>Draws every enabled camera. Call between BeginDrawing and EndDrawing.</summary>
    public void DrawCameras(Application app, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        Triangles = 0;
        gpu.BeginFrame();
        var world = app.GetSystem<RenderWorld>();
        var settings = world.Settings;
        var sun = world.Sun;
        var sunDirection = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var sunColor = sun is not null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero;

        var cameras = world.Cameras;
        var shadowsReady = false;
        var effects = settings.ActiveEffects;
        this.effects = effects;
        seconds = app.Time.RealTime;
        var sunCasts = sun is { Shadows: true } && effects.HasFlag(RenderEffects.Shadows) && cameras.Count > 0;
        if (sunCasts && (shadows is null || shadows.Size != settings.ShadowResolution && shadows.Supported))
        {
            shadows?.Dispose();
            shadows = new ShadowMap(settings.ShadowResolution);
        }
        if (sunCasts && shadows!.Enabled)
        {
            var main = world.MainCamera ?? cameras[^1];
            shadowsReady = shadows.Render(this, world, main, sunDirection);
        }

        foreach (var shader in shaders)
        {
            shader.Set(shader.OcclusionOn, effects.HasFlag(RenderEffects.AmbientOcclusion) ? 1f : 0f);
            shader.Set(shader.Time, seconds % 100000f);
            shader.Set(shader.SkyTop, settings.SkyTopColor.ToVector3());
            shader.Set(shader.SkyHorizon, settings.SkyHorizonColor.ToVector3());
            shader.Set(shader.SunDirection, sunDirection);
            shader.Set(shader.SunColor, sunColor);
            shader.Set(shader.Ambient, settings.AmbientColor.ToVector3());
            shader.Set(shader.FogColor, settings.FogColor.ToVector3());
            shader.Set(shader.FogDensity, settings.FogEnabled ? settings.FogDensity : 0f);
            if (shadowsReady)
            {
                shadows!.Bind(shader);
            }
        }

        this.shadowsReady = shadowsReady;
        this.sunDirection = sunDirection;
        this.sunColor = sunColor;
        var postEffects = world.PostProcess;
        var antiAliased = effects.HasFlag(RenderEffects.AntiAliasing);
        var scale = settings.RenderScale;
        var scaled = scale < 0.999f;
        var worldWidth = scaled ? Math.Max(1, (int)MathF.Round(screenWidth * scale)) : screenWidth;
        var worldHeight = scaled ? Math.Max(1, (int)MathF.Round(screenHeight * scale)) : screenHeight;
        var anyOnScreen = false;
        foreach (var camera in cameras)
        {
            anyOnScreen |= camera.TargetTexture is null;
        }
        // The off-screen pass only when a camera draws to the window; otherwise it would present an empty target.
        RenderTexture2D? screen = !anyOnScreen || (postEffects.IsIdentity && !scaled && !antiAliased) || !post.IsValid
            ? null
            : post.Target(worldWidth, worldHeight);
        var firstShown = world.FirstShownWindowCamera;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if ((i >= firstShown || camera.TargetTexture is not null) && camera.TakeRenderTurn())
            {
                DrawCamera(world, camera, worldWidth, worldHeight, screen);
            }
        }
        if (screen is not null)
        {
            post.Present(postEffects, antiAliased, screenWidth, screenHeight);
        }
        if (shadowsReady)
        {
            shadows!.Unbind();
        }
        Skinned.EndFrame(world);
        Uploads = (gpu.FrameUploads, gpu.FrameUploadMilliseconds);
        gpu.EndFrame();
    }

    private void DrawCamera(RenderWorld world, EngineCamera camera, int screenWidth, int screenHeight, RenderTexture2D? screen)
    {
        var target = camera.TargetTexture;
        var width = target?.Width ?? screenWidth;
        var height = target?.Height ?? screenHeight;
        RenderTexture2D? into = target is not null ? gpu.Target(target) : screen;
        if (into is { } texture)
        {
            RL.BeginTextureMode(texture);
        }
        Clear(world.Settings, camera, width, height);

        var projection = ProjectionFor(camera, width, height);
        var view = ViewFor(camera);
        RL.BeginMode3D(dummyCamera);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The Z mirror turns outward-facing triangles clockwise on screen: cull raylib's front faces instead.
        Rlgl.SetCullFace(0);

        var cameraPosition = camera.Transform.Position;
        this.cameraPosition = cameraPosition;
        foreach (var shader in shaders)
        {
            shader.Set(shader.CameraPosition, cameraPosition);
        }

        var frustum = camera.CalculateFrustum();
        applied = null;
        CollectVisible(world, camera, frustum, drawList, transparentList);
        foreach (var r in drawList)
        {
            DrawRenderer(r);
        }
        foreach (var ir in world.InstancedRenderers)
        {
            if (ir.Mesh is not null && ir.Material is not null && ir.Matrices.Count > 0
                && camera.Sees(ir.SceneObject.Layer) && frustum.Intersects(ir.WorldBounds))
            {
                DrawInstanced(ir, frustum);
            }
        }
        foreach (var sr in world.SkinnedRenderers)
        {
            if (sr.Mesh is not null && sr.Material is not null && sr.InstanceCount > 0
                && camera.Sees(sr.SceneObject.Layer) && frustum.Intersects(sr.WorldBounds))
            {
                Apply(Skinned.Lit, sr.Material);
                Skinned.Lit.ReceivesShadows = Receives(sr.Material);
                var drawn = Skinned.DrawLit(sr, gpu.Mesh(sr.Mesh));
                DrawCalls++;
                Triangles += (long)sr.Mesh.TriangleCount * drawn;
            }
        }
        if (camera.ClearFlags == CameraClear.Sky && sky.IsValid)
        {
            sky.Draw(world.Settings, camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.Transpose(projection),
                sunDirection, sunColor, seconds);
            Rlgl.SetCullFace(0);
        }
        particles.DrawBlobs(world, camera, frustum, shadowsReady);
        texts.Draw(world, camera, frustum, TextFonts, screenHeight);
        Rlgl.SetCullFace(0);
        if (transparentList.Count > 0)
        {
            // See-through surfaces last, farthest first, testing depth but not writing it.
            transparentList.Sort((x, y) => Vector3.DistanceSquared(y.WorldBounds.Center, cameraPosition)
                .CompareTo(Vector3.DistanceSquared(x.WorldBounds.Center, cameraPosition)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var r in transparentList)
            {
                DrawRenderer(r);
            }
            Rlgl.EnableDepthMask();
        }
        particles.Draw(world, camera, frustum);

        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        if (into is not null)
        {
            RL.EndTextureMode();
        }
    }

    internal static void CollectVisible(RenderWorld world, EngineCamera camera, Frustum frustum, List<MeshRenderer> opaque,
        List<MeshRenderer> transparent)
    {
        opaque.Clear();
        transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh is not null && r.Material is not null && camera.Sees(r.SceneObject.Layer) && frustum.Intersects(r.WorldBounds))
            {
                (r.Material.Color.A < 0.999f ? transparent : opaque).Add(r);
            }
        }
        // Nearest first: the software rasteriser rejects hidden pixels by depth before shading them, so drawing
        // what is in front first saves the fragment work of everything behind it (towers hide whole blocks).
        var eye = camera.Transform.Position;
        opaque.Sort((a, b) => a.WorldBounds.SqrDistance(eye).CompareTo(b.WorldBounds.SqrDistance(eye)));
    }

    private void Clear(RenderSettings settings, EngineCamera camera, int width, int height)
    {
        switch (camera.ClearFlags)
        {
            case CameraClear.Sky:
                RL.ClearBackground(RaylibFontService.ToRaylib(settings.SkyHorizonColor));
                // With its shader the sky is drawn after the world, behind it; this gradient is the fallback.
                var horizon = sky.IsValid ? 0 : HorizonRow(camera, height);
                if (horizon > 0)
                {
                    RL.DrawRectangleGradientV(0, 0, width, horizon,
                        RaylibFontService.ToRaylib(settings.SkyTopColor), RaylibFontService.ToRaylib(settings.SkyHorizonColor));
                }
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClear.SolidColor:
                RL.ClearBackground(RaylibFontService.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                GlClear(GlDepthBufferBit);
                break;
            case CameraClear.Nothing:
                break;
        }
    }

    /// <summary>Window row (from the top) where the level horizon meets the screen's middle column, clamped to the screen.</summary>
    private static int HorizonRow(EngineCamera camera, int height)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Looking straight up or down: all sky or all ground.
            return forward.Y > 0f ? height : 0;
        }
        var far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClipPlane * 0.9f;
        far.Y = camera.Transform.Position.Y;
        var screen = camera.WorldToScreenPoint(far);
        var rowFromTop = height - screen.Y * height / Math.Max(1, camera.PixelHeight);
        return (int)Math.Clamp(rowFromTop, 0f, height);
    }

    /// <summary>raylib's matrix layout is the transpose of System.Numerics' for the same transform.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    internal static Matrix4x4 ViewFor(EngineCamera camera) =>
        ToRaylib(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));

    internal static Matrix4x4 ProjectionFor(EngineCamera camera, int width, int height)
    {
        var aspect = height > 0 ? (float)width / height : 1f;
        var near = MathF.Max(0.01f, camera.NearClipPlane);
        var far = MathF.Max(near + 0.01f, camera.FarClipPlane);
        if (camera.Projection == Projection.Orthographic)
        {
            var h = camera.OrthographicSize;
            return Raymath.MatrixOrtho(-h * aspect, h * aspect, -h, h, near, far);
        }
        return Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, near, far);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var material = r.Material!;
        // Wholly past where the shadows end, the lookup would only read a fully lit answer: leave it out.
        var shadows = Receives(material) && r.WorldBounds.SqrDistance(cameraPosition) < this.shadows!.EndMetres * this.shadows.EndMetres;
        var textured = material.MainTexture is not null;
        LitShader shader;
        if (material.Shader == ShaderKind.Water)
        {
            shader = effects.HasFlag(RenderEffects.WaterDetail) ? waterDetailed : waterPlain[shadows ? 1 : 0];
        }
        else if (r.FadeEndMetres > 0f && effects.HasFlag(RenderEffects.DistanceFade) && ReachesFade(r))
        {
            shader = fading.For(shadows, textured);
            shader.SetFadeRange(new Vector2(r.FadeEndMetres - MathF.Max(0.01f, r.FadeLengthMetres), r.FadeEndMetres));
        }
        else
        {
            shader = lit.For(shadows, textured);
        }
        Apply(shader, material);
        shader.ReceivesShadows = shadows;
        RL.DrawMesh(gpu.Mesh(r.Mesh!), shader.Material, ToRaylib(r.Transform.LocalToWorldMatrix));
        DrawCalls++;
        Triangles += r.Mesh!.TriangleCount;
    }

    /// <summary>
    /// Whether any of a renderer lies past where its fade begins: nearer ones draw with the plain shader, which keeps
    /// the early depth test that a shader able to discard loses.
    /// </summary>
    private bool ReachesFade(MeshRenderer r)
    {
        var b = r.WorldBounds;
        var farthest = Vector3.Distance(b.Center, cameraPosition) + b.Extents.Length();
        return farthest > r.FadeEndMetres - r.FadeLengthMetres;
    }

    private void DrawInstanced(InstancedRenderer ir, Frustum frustum)
    {
        var count = ir.Matrices.Count;
        if (instanceBuffer.Length < count)
        {
            instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
        }
        var toWorld = ir.Transform.LocalToWorldMatrix;
        var local = ir.Mesh!.Bounds;
        // Large sets (a city's trees) are culled one by one; the GPU would clip them, but only after shading
        // their vertices, which llvmpipe does on the CPU.
        var cull = count > 32;
        var drawn = 0;
        for (var i = 0; i < count; i++)
        {
            var world = ir.Matrices[i] * toWorld;
            if (cull && !frustum.Intersects(MeshRenderer.TransformBounds(local, world)))
            {
                continue;
            }
            instanceBuffer[drawn++] = ToRaylib(world);
        }
        if (drawn == 0)
        {
            return;
        }
        var material = ir.Material!;
        var shader = instanced.For(Receives(material), material.MainTexture is not null);
        Apply(shader, material);
        shader.ReceivesShadows = Receives(material);
        RL.DrawMeshInstanced(gpu.Mesh(ir.Mesh), shader.Material, instanceBuffer, drawn);
        DrawCalls++;
        Triangles += (long)ir.Mesh.TriangleCount * drawn;
    }

    private void Apply(LitShader shader, EngineMaterial material)
    {
        var map = &shader.Material.Maps[(int)MaterialMapIndex.Albedo];
        // Colour and texture live in raylib's material and are cheap to set; the uniforms are skipped when the
        // same material draws again with the same shader.
        map->Color = RaylibFontService.ToRaylib(material.Color);
        map->Texture = material.MainTexture is { } texture ? gpu.Texture(texture) : DefaultTexture;
        if (applied == material && appliedShader == shader)
        {
            return;
        }
        applied = material;
        appliedShader = shader;
        shader.Set(shader.Emission, material.Emission.ToVector3());
        shader.Set(shader.UvScale, material.TextureScale);
        shader.Set(shader.Lit, material.Shader == ShaderKind.Unlit ? 0 : 1);
    }

    /// <summary>Whether this frame's shadows fall on the material at all.</summary>
    private bool Receives(EngineMaterial material) =>
        shadowsReady && material.ReceiveShadows && material.Quality == ShaderQuality.High && material.Shader != ShaderKind.Unlit;

    private static Raylib_cs.Texture2D DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    internal Raylib_cs.Mesh GpuMesh(Rendering.Mesh mesh) => gpu.Mesh(mesh);

    public void Dispose()
    {
        shadows?.Dispose();
        post.Dispose();
        particles.Dispose();
        Skinned.Dispose();
        lit.Dispose();
        instanced.Dispose();
        fading.Dispose();
        waterDetailed.Dispose();
        foreach (var shader in waterPlain)
        {
            shader.Dispose();
        }
        sky.Dispose();
        gpu.Dispose();
    }
}
