using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// Draws the sky after the solid world, as one triangle over the screen at the far plane: the depth test leaves
/// only the pixels nothing covered, so the software rasteriser shades the sky once and nowhere else. Clouds come
/// from a tiling noise texture made once at start. The plain gradient is a shader of its own, so a sky without
/// its detail does not pay for the sun and the clouds.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int NoiseSize = 256;

    private const int NoiseSeed = 4242;
    private readonly SkyShader plain;
    private readonly SkyShader detailed;
    private readonly Raylib_cs.Texture2D noise;

    /// <summary>Starts making the cloud noise on a worker, so it is ready when the window is (pass it to the constructor).</summary>
    public static Task<byte[]> PrepareClouds() => Task.Run(() => CloudNoise(NoiseSize, NoiseSeed));

    public SkyPass(Task<byte[]>? preparedClouds = null)
    {
        plain = new SkyShader(LitShaderSource.SkyFragment);
        detailed = new SkyShader(LitShaderSource.With(LitShaderSource.SkyFragment, LitShaderSource.Detail));
        var clouds = new Rendering.Texture2D("Cloud noise", NoiseSize, NoiseSize);
        (preparedClouds?.GetAwaiter().GetResult() ?? CloudNoise(NoiseSize, NoiseSeed)).CopyTo(clouds.Pixels, 0);
        noise = GpuResources.LoadPixels(clouds);
        // Bilinear without mipmaps: the clouds thin out toward the horizon, where mipmapping would have mattered,
        // and the software sampler's trilinear reads cost twice as much.
        RL.SetTextureFilter(noise, TextureFilter.Bilinear);
        RL.SetTextureWrap(noise, TextureWrap.Repeat);
    }

    public bool IsValid => plain.Shader.Id != 0 && detailed.Shader.Id != 0;

    /// <summary>
    /// Fills every pixel the world left uncovered. <paramref name="viewProjection"/> is the camera's world-to-clip
    /// matrix in the engine's row-vector convention.
    /// </summary>
    public void Draw(RenderSettings settings, Matrix4x4 viewProjection, Vector3 sunDirectionWorld, Vector3 sunColour, float seconds)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return;
        }
        var sky = settings.ActiveEffects.HasFlag(RenderEffects.SkyDetail) ? detailed : plain;
        var shader = sky.Shader;
        sky.Set(sky.InverseViewProjection, RaylibRenderer.ToRaylib(inverse));
        sky.Set(sky.SkyTop, settings.SkyTopColor.ToVector3());
        sky.Set(sky.SkyHorizon, settings.SkyHorizonColor.ToVector3());
        sky.Set(sky.SunDirection, sunDirectionWorld);
        sky.Set(sky.SunColor, sunColour);
        sky.Set(sky.SunDiscCos, MathF.Cos(Math.Clamp(settings.SunDiscDegrees, 0.1f, 20f) * MathF.PI / 360f));
        sky.Set(sky.CloudCover, Math.Clamp(settings.CloudCover, 0f, 1f));
        sky.Set(sky.Time, seconds % 100000f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Triangles);
        // After Begin: a change of draw mode resets the batch's texture to the default one.
        Rlgl.SetTexture(noise.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(3f, -1f, 0f);
        Rlgl.Vertex3f(-1f, 3f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Tiling fractal value noise in the red channel, 0–255, from a fixed seed (the same sky every run).</summary>
    internal static byte[] CloudNoise(int size, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[size * size * 4];
        var field = new float[size * size];
        var amplitude = 0.5f;
        for (var cells = 4; cells <= 64; cells *= 2)
        {
            var lattice = new float[cells * cells];
            for (var i = 0; i < lattice.Length; i++)
            {
                lattice[i] = (float)random.NextDouble();
            }
            var step = size / cells;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var gx = x / step;
                    var gy = y / step;
                    var fx = Smooth((x % step) / (float)step);
                    var fy = Smooth((y % step) / (float)step);
                    float L(int i, int j) => lattice[(j % cells) * cells + i % cells];
                    var top = L(gx, gy) + (L(gx + 1, gy) - L(gx, gy)) * fx;
                    var bottom = L(gx, gy + 1) + (L(gx + 1, gy + 1) - L(gx, gy + 1)) * fx;
                    field[y * size + x] += (top + (bottom - top) * fy) * amplitude;
                }
            }
            amplitude *= 0.5f;
        }
        // Stretched to the full range: summed octaves bunch around the middle, which would leave no clear sky.
        var low = field.Min();
        var span = MathF.Max(1e-6f, field.Max() - low);
        for (var i = 0; i < field.Length; i++)
        {
            var v = (byte)Math.Clamp((int)((field[i] - low) / span * 255f), 0, 255);
            pixels[i * 4] = v;
            pixels[i * 4 + 1] = v;
            pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    public void Dispose()
    {
        RL.UnloadTexture(noise);
        RL.UnloadShader(plain.Shader);
        RL.UnloadShader(detailed.Shader);
    }

    /// <summary>One compiled sky shader and its uniform locations; a location the compiler dropped is -1 and skipped.</summary>
    private sealed class SkyShader
    {
        public readonly Shader Shader;
        public readonly int InverseViewProjection;
        public readonly int SkyTop;
        public readonly int SkyHorizon;
        public readonly int SunDirection;
        public readonly int SunColor;
        public readonly int SunDiscCos;
        public readonly int CloudCover;
        public readonly int Time;

        public SkyShader(string fragment)
        {
            Shader = RL.LoadShaderFromMemory(LitShaderSource.SkyVertex, fragment);
            InverseViewProjection = RL.GetShaderLocation(Shader, "inverseViewProjection");
            SkyTop = RL.GetShaderLocation(Shader, "skyTop");
            SkyHorizon = RL.GetShaderLocation(Shader, "skyHorizon");
            SunDirection = RL.GetShaderLocation(Shader, "sunDirection");
            SunColor = RL.GetShaderLocation(Shader, "sunColor");
            SunDiscCos = RL.GetShaderLocation(Shader, "sunDiscCos");
            CloudCover = RL.GetShaderLocation(Shader, "cloudCover");
            Time = RL.GetShaderLocation(Shader, "time");
        }

        public void Set(int location, Vector3 value)
        {
            if (location >= 0)
            {
                RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
            }
        }

        public void Set(int location, float value)
        {
            if (location >= 0)
            {
                RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
            }
        }

        public void Set(int location, Matrix4x4 raylibMatrix)
        {
            if (location >= 0)
            {
                RL.SetShaderValueMatrix(Shader, location, raylibMatrix);
            }
        }
    }
}
