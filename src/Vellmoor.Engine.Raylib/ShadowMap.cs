using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The sun's shadow in two cascades, the two layers of one depth texture: a near one fitted to the first metres of
/// the main camera's view (sharp shadows at the player's feet) and a far one fitted to the rest of the shadow
/// distance. Each cascade is the bounding sphere of its slice of the view, so its texel size never changes as the
/// camera turns, and its centre is snapped to whole texels in the sun's frame, so edges do not crawl as it moves.
/// The texture compares in hardware with linear filtering: each of the lit shader's two taps is already a 2×2
/// filter. Only the part of a cascade that the view reads (with room round it) is drawn, from the casters whose
/// shadow can fall there; a drawn map is kept while the view reads nothing outside it and its casters stand still.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>The texture unit the depth texture is bound to; every lit shader's shadow sampler reads it.</summary>
    internal const int TextureSlot = 10;
    private const uint GlTexture2DArray = 0x8C1A;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlDepthAttachment = 0x8D00;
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

    /// <summary>One framebuffer per cascade, each on its own layer of the depth texture.</summary>
    private readonly uint[] framebuffers = new uint[2];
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
    /// <summary>Frames a cascade's map is kept for, near and far, while casters in it move.</summary>
    private static readonly int[] RefreshFrames = [2, 3];
    private readonly int[] framesSince = new int[2];
    private readonly Vector3[] keptCentre = new Vector3[2];
    private readonly float[] keptRadius = new float[2];
    private readonly bool[] kept = new bool[2];
    private readonly Vector3[] keptSun = new Vector3[2];
    /// <summary>What each cascade's kept map was drawn from; a map stays right while the same casters stand as they did.</summary>
    private readonly List<Caster>[] held = [[], []];
    private readonly List<Caster> gathered = [];
    private readonly bool[] drawing = new bool[2];
    /// <summary>Per cascade, the part of the sun's frame its kept map was drawn for.</summary>
    private readonly LightRect[] drawn = new LightRect[2];
    /// <summary>Per cascade, what its kept map spans in the sun's frame: the sphere across the sunlight, the depth range along it.</summary>
    private readonly LightRect[] keptMap = new LightRect[2];
    /// <summary>Per cascade, that part as texture coordinates of the cascade (min u, min v, max u, max v).</summary>
    private readonly Vector4[] readRect = new Vector4[2];
    /// <summary>Room drawn round what the view reads, as a share of the cascade's radius, for the view to move into.</summary>
    private const float MoveRoom = 0.25f;
    private EngineCamera? fittedFor;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static extern void GlGenTextures(int count, uint* textures);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage3D")]
    private static extern void GlTexImage3D(uint target, int level, int internalFormat, int width, int height, int depth, int border, uint format, uint type, IntPtr data);

    [DllImport("libGL.so.1", EntryPoint = "glFramebufferTextureLayer")]
    private static extern void GlFramebufferTextureLayer(uint target, uint attachment, uint texture, int level, int layer);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, int name, int value);

    /// <param name="size">Side of each cascade in texels; the texture is twice as wide.</param>
    public ShadowMap(int size = 2048)
    {
        Size = size;
        depthTexture = LoadDepth16(size, size, 2);
        framebuffers[0] = Rlgl.LoadFramebuffer();
        framebuffers[1] = Rlgl.LoadFramebuffer();
        if (framebuffers[0] != 0 && framebuffers[1] != 0 && depthTexture != 0)
        {
            Enabled = true;
            for (var layer = 0; layer < 2; layer++)
            {
                Rlgl.EnableFramebuffer(framebuffers[layer]);
                GlFramebufferTextureLayer(GlFramebuffer, GlDepthAttachment, depthTexture, 0, layer);
                Enabled &= Rlgl.FramebufferComplete(framebuffers[layer]);
            }
            Rlgl.DisableFramebuffer();
            GlBindTexture(GlTexture2DArray, depthTexture);
            GlTexParameteri(GlTexture2DArray, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2DArray, GlTextureMagFilter, GlLinear);
            GlTexParameteri(GlTexture2DArray, GlTextureWrapS, GlClampToEdge);
            GlTexParameteri(GlTexture2DArray, GlTextureWrapT, GlClampToEdge);
            GlTexParameteri(GlTexture2DArray, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2DArray, GlTextureCompareFunc, GlLessOrEqual);
            GlBindTexture(GlTexture2DArray, 0);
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
    /// A 16-bit depth texture of <paramref name="layers"/> layers, one per cascade: each layer has a framebuffer of its
    /// own, so clearing one is the rasteriser's plain clear rather than a clear cut to a scissor, which it draws as a
    /// quad over every texel. Sixteen bits hold a cascade's depth range (a few hundred metres) to a few millimetres,
    /// far finer than the lookup's bias, and the rasteriser clears, tests and writes half the bytes it would for 24
    /// bits, which at the largest maps is most of the shadow pass. 0 when it could not be made.
    /// </summary>
    private static uint LoadDepth16(int width, int height, int layers)
    {
        const int GlDepthComponent16 = 0x81A5;
        const uint GlDepthComponent = 0x1902;
        const uint GlUnsignedShort = 0x1403;
        uint texture;
        GlGenTextures(1, &texture);
        if (texture == 0)
        {
            return 0;
        }
        GlBindTexture(GlTexture2DArray, texture);
        GlTexImage3D(GlTexture2DArray, 0, GlDepthComponent16, width, height, layers, 0, GlDepthComponent, GlUnsignedShort, IntPtr.Zero);
        GlBindTexture(GlTexture2DArray, 0);
        return texture;
    }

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

        framesSince[0]++;
        framesSince[1]++;
        var draw = drawing;
        draw[0] = false;
        draw[1] = false;
        for (var cascade = 0; cascade < 2; cascade++)
        {
            var (near, far) = cascade == 0 ? (MathF.Max(0.01f, camera.NearClipPlane), splitMetres) : (splitMetres, endMetres);
            var (along, radius) = SliceSphere(near, far, slope);
            var texel = radius * 2f / Size;
            // What this cascade is read for this frame: the part of the view whose distance from the camera picks it
            // (the far one begins at the split along the corner rays, nearer than the split straight ahead).
            var seen = Footprint(camera, lightView, cascade == 0 ? near : near / MathF.Sqrt(1f + slope), far, tanX, tanY);
            // A map is kept while what the view reads of it lies inside what was drawn, its size matches the view's
            // and the sun stands where it did. While the casters in it move (people, cars), the near one is redrawn
            // every other frame and the far one every third, so a moving shadow trails by a frame at most near the
            // camera; the two are kept out of step then, so no frame pays for both. A map whose casters all stand
            // as they did when it was drawn is kept on.
            // (The lookup reads a few texels round each point: its offset along the normal and its filter.)
            var stale = !kept[cascade] || !drawn[cascade].Contains(seen.Grown(texel * 4f).Within(keptMap[cascade]))
                || !keptMap[cascade].HoldsDepthOf(seen) || MathF.Abs(radius - keptRadius[cascade]) > 0.01f
                || Vector3.Dot(sunDirection, keptSun[cascade]) < 0.999999f;
            if (!stale)
            {
                if (framesSince[cascade] < RefreshFrames[cascade] || (cascade == 1 && draw[0]))
                {
                    continue;
                }
                Gather(world, KeptBox(cascade), drawn[cascade], lightView, sunDirection, far: cascade == 1, gathered);
                if (gathered.SequenceEqual(held[cascade]))
                {
                    continue;
                }
            }
            var centre = camera.Transform.Position + camera.Transform.Forward * along;
            // Snap in the sun's own frame: whole texels across, so a moving camera shifts the map by whole texels.
            var inLight = Vector3.Transform(centre, lightView);
            inLight = new Vector3(MathF.Round(inLight.X / texel) * texel, MathF.Round(inLight.Y / texel) * texel, inLight.Z);
            centre = Vector3.Transform(inLight, lightToWorld);
            // Only what the view reads is drawn, with room around it for the view to move into before the map must be
            // drawn again, and a few texels more for the lookup's offset along the normal and its filter.
            // Across the sunlight the map spans the sphere; along it, from the far side of the sphere up to the casters
            // 200 m toward the sun that are drawn.
            var map = new LightRect(inLight.X - radius, inLight.Y - radius, inLight.Z - radius, inLight.X + radius, inLight.Y + radius, inLight.Z + radius + 200f);
            drawn[cascade] = seen.Grown(radius * MoveRoom + texel * 4f).Within(map).Snapped(inLight.X - radius, inLight.Y - radius, texel);
            keptMap[cascade] = map;
            draw[cascade] = true;
            framesSince[cascade] = 0;
            keptCentre[cascade] = centre;
            keptRadius[cascade] = radius;
            keptSun[cascade] = sunDirection;
            texelMetres[cascade] = texel;
            kept[cascade] = true;
        }
        if (!draw[0] && !draw[1])
        {
            return true;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        // Only the faces turned away from the sun go into the map: half the rasterising, and a lit surface never
        // compares against itself. Seen from the sun without the view's mirror, those are the clockwise ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (var cascade = 0; cascade < 2; cascade++)
        {
            if (!draw[cascade])
            {
                continue;
            }
            var centre = keptCentre[cascade];
            var radius = keptRadius[cascade];
            // Casters up to 200 m toward the sun still shade the slice (a tower's shadow reaches far).
            var depthBefore = radius + 200f;
            var depthRange = depthBefore + radius;
            var eye = centre - sunDirection * depthBefore;
            var view = Raymath.MatrixLookAt(eye, centre, up);
            var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, depthRange);
            lightViewProjection[cascade] = Raymath.MatrixMultiply(view, projection);
            Gather(world, KeptBox(cascade), drawn[cascade], lightView, sunDirection, far: cascade == 1, held[cascade]);

            Rlgl.EnableFramebuffer(framebuffers[cascade]);
            Rlgl.Viewport(0, 0, Size, Size);
            Rlgl.ClearScreenBuffers();
            // Draw only the part that is read; the rest of the layer is never looked up (the lit shader takes what lies
            // outside it as sunlit).
            var inLight = Vector3.Transform(centre, lightView);
            var (x, y, width, height) = drawn[cascade].Texels(inLight.X - radius, inLight.Y - radius, radius * 2f / Size, Size);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, width, height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(view);
            DrawCasters(renderer, held[cascade], KeptBox(cascade), sunDirection);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            readRect[cascade] = new Vector4(x, y, x + width, y + height) / Size;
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

    /// <summary>The box around the sphere a cascade's kept map covers.</summary>
    private Mathematics.Bounds KeptBox(int cascade) => new(keptCentre[cascade], new Vector3(keptRadius[cascade] * 2f));

    /// <summary>
    /// The rectangle across the sunlight (in the sun's frame, metres) that the view's slice between
    /// <paramref name="near"/> and <paramref name="far"/> metres ahead covers.
    /// </summary>
    private static LightRect Footprint(EngineCamera camera, Matrix4x4 lightView, float near, float far, float tanX, float tanY)
    {
        var t = camera.Transform;
        var (position, forward, right, upward) = (t.Position, t.Forward, t.Right, t.Up);
        var rect = LightRect.Empty;
        foreach (var d in (ReadOnlySpan<float>)[near, far])
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var sx = (corner & 1) == 0 ? -1f : 1f;
                var sy = (corner & 2) == 0 ? -1f : 1f;
                var p = position + forward * d + right * (sx * d * tanX) + upward * (sy * d * tanY);
                rect = rect.With(Vector3.Transform(p, lightView));
            }
        }
        return rect;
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

    /// <summary>
    /// Lists what casts into a cascade, in the order it is drawn, with the versions of each caster's pose and shape:
    /// meshes and instanced sets, and for the near cascade the crowds. Crowds stay out of the far one, which is kept
    /// for several frames, where walking people would leave their shadows behind; at that distance a person's shadow
    /// is a few texels.
    /// </summary>
    private static void Gather(RenderWorld world, Mathematics.Bounds box, LightRect drawn, Matrix4x4 lightView, Vector3 sunDirection, bool far,
        List<Caster> into)
    {
        into.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.CastShadows && (!far || r.CastsFarShadows) && r.Mesh is not null && r.Material is not null && r.Material.Shader is not (ShaderKind.Unlit or ShaderKind.Water)
                && ShadowReaches(r.WorldBounds, sunDirection, box) && drawn.Overlaps(r.WorldBounds, lightView))
            {
                into.Add(new Caster(r, r.Mesh, r.Transform.Version, r.Mesh.Version, 0));
            }
        }
        foreach (var ir in world.InstancedRenderers)
        {
            if (ir.CastShadows && ir.Mesh is not null && ir.Matrices.Count > 0 && ShadowReaches(ir.WorldBounds, sunDirection, box)
                && drawn.Overlaps(ir.WorldBounds, lightView))
            {
                into.Add(new Caster(ir, ir.Mesh, ir.Transform.Version, ir.Version ^ ir.Mesh.Version << 16, ir.Matrices.Count));
            }
        }
        if (far)
        {
            return;
        }
        foreach (var sr in world.SkinnedRenderers)
        {
            if (sr.CastShadows && sr.Mesh is not null && sr.InstanceCount > 0 && ShadowReaches(sr.WorldBounds, sunDirection, box)
                && drawn.Overlaps(sr.WorldBounds, lightView))
            {
                into.Add(new Caster(sr, sr.Mesh, sr.Version, sr.Mesh.Version, sr.InstanceCount));
            }
        }
    }

    private void DrawCasters(RaylibRenderer renderer, List<Caster> casters, Mathematics.Bounds box, Vector3 sunDirection)
    {
        foreach (var caster in casters)
        {
            switch (caster.Renderer)
            {
                case MeshRenderer r:
                    RL.DrawMesh(renderer.GpuMesh(r.Mesh!), depthMaterial, RaylibRenderer.ToRaylib(r.Transform.LocalToWorldMatrix));
                    CasterDraws++;
                    break;
                case InstancedRenderer ir:
                    DrawInstanced(renderer, ir, box, sunDirection);
                    break;
                case SkinnedInstancedRenderer sr:
                    renderer.Skinned.DrawDepth(sr, renderer.GpuMesh(sr.Mesh!));
                    CasterDraws++;
                    break;
            }
        }
    }

    private void DrawInstanced(RaylibRenderer renderer, InstancedRenderer ir, Mathematics.Bounds box, Vector3 sunDirection)
    {
        var count = ir.Matrices.Count;
        if (instanceBuffer.Length < count)
        {
            instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
        }
        var toWorld = ir.Transform.LocalToWorldMatrix;
        var local = ir.Mesh!.Bounds;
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

    /// <summary>
    /// One caster of a cascade as it was when the map was drawn: the renderer, its mesh, the version of its pose
    /// (its transform, or a crowd's poses) and of its shape (the mesh, or an instanced set's placements and count).
    /// </summary>
    private readonly record struct Caster(object Renderer, Rendering.Mesh Mesh, int PoseVersion, int ShapeVersion, int Count);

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
        GlBindTexture(GlTexture2DArray, depthTexture);
        Rlgl.ActiveTextureSlot(0);
        shader.Set(shader.ShadowMap, TextureSlot);
        shader.Set(shader.ShadowTexel, new Vector2(1f / Size, 1f / Size));
        shader.Set(shader.LightViewProj0, lightViewProjection[0]);
        shader.Set(shader.LightViewProj1, lightViewProjection[1]);
        // About one and a half texels along the normal clears a surface of its own shadow at any sun angle.
        shader.Set(shader.ShadowRanges, new Vector4(splitMetres, endMetres, texelMetres[0] * 1.5f, texelMetres[1] * 1.5f));
        shader.Set(shader.ShadowRead0, readRect[0]);
        shader.Set(shader.ShadowRead1, readRect[1]);
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        GlBindTexture(GlTexture2DArray, 0);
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
        foreach (var framebuffer in framebuffers)
        {
            if (framebuffer != 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
            }
        }
    }

    /// <summary>
    /// A box in the sun's frame (x and y across the sunlight, z toward the sun, metres). Empty until a point is added.
    /// </summary>
    private readonly record struct LightRect(float MinX, float MinY, float MinZ, float MaxX, float MaxY, float MaxZ)
    {
        public static LightRect Empty => new(float.MaxValue, float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, float.MinValue);

        public LightRect With(Vector3 p) =>
            new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Min(MinZ, p.Z), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y), MathF.Max(MaxZ, p.Z));

        public bool Contains(LightRect other) =>
            other.MinX >= MinX && other.MaxX <= MaxX && other.MinY >= MinY && other.MaxY <= MaxY && other.MinZ >= MinZ && other.MaxZ <= MaxZ;

        /// <summary>Whether anything in the world box can cast into this one: its shadow runs along z, so x and y decide.</summary>
        public bool Overlaps(Mathematics.Bounds world, Matrix4x4 lightView)
        {
            var b = MeshRenderer.TransformBounds(world, lightView);
            return b.Max.X >= MinX && b.Min.X <= MaxX && b.Max.Y >= MinY && b.Min.Y <= MaxY;
        }

        /// <summary>Whether the other box lies within this one's depth range along the sunlight.</summary>
        public bool HoldsDepthOf(LightRect other) => other.MinZ >= MinZ && other.MaxZ <= MaxZ;

        public LightRect Grown(float metres) => new(MinX - metres, MinY - metres, MinZ - metres, MaxX + metres, MaxY + metres, MaxZ + metres);

        /// <summary>Clipped across the sunlight to <paramref name="map"/>; along it, the map's depth range.</summary>
        public LightRect Within(LightRect map) =>
            new(MathF.Max(MinX, map.MinX), MathF.Max(MinY, map.MinY), map.MinZ, MathF.Min(MaxX, map.MaxX), MathF.Min(MaxY, map.MaxY), map.MaxZ);

        /// <summary>Widened across the sunlight to whole texels counted from the map's corner.</summary>
        public LightRect Snapped(float originX, float originY, float texel) => new(
            originX + MathF.Floor((MinX - originX) / texel) * texel, originY + MathF.Floor((MinY - originY) / texel) * texel, MinZ,
            originX + MathF.Ceiling((MaxX - originX) / texel) * texel, originY + MathF.Ceiling((MaxY - originY) / texel) * texel, MaxZ);

        /// <summary>The texels of a map of <paramref name="size"/> texels whose corner is at the origin: x, y, width, height.</summary>
        public (int X, int Y, int Width, int Height) Texels(float originX, float originY, float texel, int size)
        {
            var x0 = Math.Clamp((int)MathF.Round((MinX - originX) / texel), 0, size);
            var y0 = Math.Clamp((int)MathF.Round((MinY - originY) / texel), 0, size);
            var x1 = Math.Clamp((int)MathF.Round((MaxX - originX) / texel), x0, size);
            var y1 = Math.Clamp((int)MathF.Round((MaxY - originY) / texel), y0, size);
            return (x0, y0, x1 - x0, y1 - y0);
        }
    }
}
