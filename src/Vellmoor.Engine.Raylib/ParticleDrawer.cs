/*
 * Submits flat ground quads for blob shadows and camera-facing quads for particles through rlgl's
 * vertex batch, both textured with one radial gradient made in the constructor. Each drawing
 * method culls on the CPU, switches depth writes and backface culling off, emits its quads and
 * switches both back on. Batched vertices are drawn with whatever state holds when the batch is
 * flushed, so the flushes around those switches matter as much as the switches. The constructor
 * and Dispose both need a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using EngineCamera = Vellmoor.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Draws particle systems as camera-facing soft round sprites through raylib's batch: all the sprites of one
/// blend mode in as few draws as the batch allows, after the solid world, testing depth without writing it.
/// Unlit and unfogged.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Raylib_cs.Texture2D sprite;

    public ParticleDrawer()
    {
        // White throughout, with only alpha falling to zero at the rim, so the vertex colour alone
        // sets the tint: black for blobs, the particle's own colour for particles.
        var image = RL.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        sprite = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(sprite, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Quads submitted since Draw last began; DrawBlobs adds to the count without resetting it.
    /// </summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// The blob shadows of this frame as flat soft dark discs on the ground, one batch, depth tested but not
    /// written; only those within <paramref name="maxDistance"/> metres of the camera.
    /// </summary>
    public void DrawBlobs(RenderWorld world, EngineCamera camera, Frustum frustum, bool realShadows, float maxDistance = 60f)
    {
        var blobs = world.BlobShadows;
        if (blobs.Count == 0)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var began = false;
        foreach (var blob in blobs)
        {
            if (!blob.DrawnWith(realShadows))
            {
                continue;
            }
            var p = blob.GroundPoint;
            var r = blob.RadiusMetres;
            // The distance is compared squared, so the default 60 tests against 3600, measured to
            // the blob's centre rather than its rim.
            if (Vector3.DistanceSquared(p, eye) > maxDistance * maxDistance || !frustum.Intersects(new Mathematics.Bounds(p, new Vector3(r * 2f, 0.1f, r * 2f))))
            {
                continue;
            }
            // State changes wait for the first blob that passes every test, so a frame with none
            // visible costs no flush.
            if (!began)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(sprite.Id);
                began = true;
            }
            // The clamp keeps an opacity outside 0 to 1 from wrapping in the byte cast; 0.5 gives
            // 127.
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp((int)(blob.Opacity * 255f), 0, 255));
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(p.X - r, p.Y, p.Z - r);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(p.X - r, p.Y, p.Z + r);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(p.X + r, p.Y, p.Z + r);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(p.X + r, p.Y, p.Z - r);
            Drawn++;
        }
        if (began)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Flushes while depth writes are still off; restoring the mask first would let the
            // discs write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Draw(RenderWorld world, EngineCamera camera, Frustum frustum)
    {
        // Reset before the early return, so a frame without systems reports zero.
        Drawn = 0;
        var systems = world.ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Additive must come last: raylib flushes when the blend mode changes, so leaving additive
        // draws the remaining quads before the depth mask is restored below.
        foreach (var additive in new[] { false, true })
        {
            RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var system in systems)
            {
                if (system.Additive != additive || system.ParticleCount == 0 || !camera.Sees(system.SceneObject.Layer))
                {
                    continue;
                }
                foreach (ref readonly var p in system.Particles)
                {
                    var centre = system.WorldPosition(p);
                    // Corners lie half a size from the centre along the camera's right and up
                    // axes, so size 2 spans one unit each way.
                    var half = system.SizeAt(p) * 0.5f;
                    if (!frustum.Intersects(new Mathematics.Bounds(centre, new Vector3(half * 2f))))
                    {
                        continue;
                    }
                    var c = system.ColorAt(p);
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Corner(centre - right * half - up * half, 0f, 1f);
                    Corner(centre + right * half - up * half, 1f, 1f);
                    Corner(centre + right * half + up * half, 1f, 0f);
                    Corner(centre - right * half + up * half, 0f, 0f);
                    Drawn++;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            RL.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate goes first because rlgl stores the current one with each vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.UnloadTexture(sprite);
}
