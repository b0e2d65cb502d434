using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The full-screen effects: while any is on, the window's cameras draw into an off-screen target of the window's
/// size, which is then drawn to the window through one shader (lens distortion, chromatic aberration,
/// desaturation, vignette) and, when asked, an edge-smoothing filter: it finds the direction of a contrasty edge
/// from the four diagonal neighbours and blends two filtered reads along it, five plain reads and two filtered ones a
/// pixel, which the software rasteriser affords where multisampling multiplies the cost of every pixel of the world
/// (about 2.6 times the whole frame here). The interface is drawn afterwards, so it is never distorted or blurred.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float vignette;
        uniform float desaturation;
        uniform float distortion;
        uniform float aberration;
        uniform vec2 resolution;
        uniform int smoothEdges;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // Unfiltered reads where the picture is the window's size (the software sampler's filtering is the
        // dear part); filtered ones only along the edge. Every read is paid by every pixel: the rasteriser runs both
        // sides of a branch, so the flat parts of the screen are told apart by a choice at the end, not an early return.
        vec3 smoothed(vec2 uv)
        {
            ivec2 size = textureSize(texture0, 0);
            vec2 px = 1.0 / vec2(size);
            ivec2 at = ivec2(uv * vec2(size));
            ivec2 top = size - 1;
            vec3 m = texelFetch(texture0, clamp(at, ivec2(0), top), 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), top), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), top), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), top), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), top), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * px;
            vec3 along = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            return hi - lo < max(0.0625, hi * 0.125) ? m : along;
        }

        void main()
        {
            vec2 c = fragTexCoord - 0.5;
            vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
            float r2 = dot(c * aspect, c * aspect);
            float cornerR2 = dot(0.5 * aspect, 0.5 * aspect);
            float k = distortion * 0.6;
            // Barrel (k > 0) is scaled so the corners stay put and the middle swells; pincushion pulls edges in.
            vec2 warped = c * (1.0 + k * r2) / (1.0 + max(k, 0.0) * cornerR2);
            vec2 split = warped * aberration * 0.025;
            vec3 colour;
            if (smoothEdges == 1 && aberration == 0.0)
            {
                colour = smoothed(warped + 0.5);
            }
            else if (aberration == 0.0)
            {
                colour = texture(texture0, warped + 0.5).rgb;
            }
            else
            {
                colour.r = texture(texture0, warped + split + 0.5).r;
                colour.g = texture(texture0, warped + 0.5).g;
                colour.b = texture(texture0, warped - split + 0.5).b;
            }
            float luminance = dot(colour, vec3(0.299, 0.587, 0.114));
            colour = mix(colour, vec3(luminance), desaturation);
            float d = length(c) * 1.41421;
            colour *= 1.0 - vignette * smoothstep(0.3, 1.05, d);
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>
    /// The edge smoothing alone, for the usual frame with no other effect: each pixel reads its own texel and its four
    /// diagonal neighbours straight by its window position, finds the edge's direction from them and blends two filtered
    /// reads a sixth of the way along it, where a contrast above an eighth of the brightest (at least 1/16) says it lies
    /// on an edge. Every instruction here runs for every pixel of the window on the software rasteriser, so nothing else
    /// is in it. Two more filtered reads further along the edge would smooth long, nearly straight edges a shade more
    /// for about a third more of the pass.
    /// </summary>
    private const string EdgesFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 top = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lm = luma(m);
            vec2 px = 1.0 / vec2(top + 1);
            vec2 uv = (vec2(at) + 0.5) * px;
            float nw = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), top), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), top), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), top), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), top), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * px;
            vec3 along = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            finalColor = vec4(hi - lo < max(0.0625, hi * 0.125) ? m : along, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly Shader edges;
    private readonly int vignetteLoc;
    private readonly int desaturationLoc;
    private readonly int distortionLoc;
    private readonly int aberrationLoc;
    private readonly int resolutionLoc;
    private readonly int smoothEdgesLoc;
    private RenderTexture2D target;
    private bool hasTarget;

    public PostProcessPass()
    {
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        edges = RL.LoadShaderFromMemory(Vertex, EdgesFragment);
        vignetteLoc = RL.GetShaderLocation(shader, "vignette");
        desaturationLoc = RL.GetShaderLocation(shader, "desaturation");
        distortionLoc = RL.GetShaderLocation(shader, "distortion");
        aberrationLoc = RL.GetShaderLocation(shader, "aberration");
        resolutionLoc = RL.GetShaderLocation(shader, "resolution");
        smoothEdgesLoc = RL.GetShaderLocation(shader, "smoothEdges");
    }

    public bool IsValid => shader.Id != 0;

    /// <summary>The off-screen target the window's cameras draw into this frame (the window's size times the render scale).</summary>
    public RenderTexture2D Target(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget)
            {
                RL.UnloadRenderTexture(target);
            }
            target = RL.LoadRenderTexture(width, height);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
        }
        return target;
    }

    /// <summary>Draws the target to the whole window through the effects, scaling it up when it is smaller.</summary>
    public void Present(PostProcessState state, bool smoothEdges, int width, int height)
    {
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        // The picture is opaque: blending it over the window would only read the window back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smoothEdges && state.IsIdentity && edges.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            RL.BeginShaderMode(edges);
            RL.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndShaderMode();
            Rlgl.EnableColorBlend();
            return;
        }
        RL.SetShaderValue(shader, smoothEdgesLoc, smoothEdges ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, vignetteLoc, state.Vignette, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, desaturationLoc, state.Desaturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, distortionLoc, state.LensDistortion, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, aberrationLoc, state.ChromaticAberration, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, resolutionLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(shader);
        // Render targets are stored bottom-up; a negative source height draws them the right way round.
        RL.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
        }
        RL.UnloadShader(shader);
        RL.UnloadShader(edges);
    }
}
