using System.Numerics;
using Raylib_cs;
using Vellmoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>
/// The full-screen effects: while any is on, the window's cameras draw into an off-screen target of the window's
/// size, which is then drawn to the window through one shader (lens distortion, chromatic aberration,
/// desaturation, vignette). The interface is drawn afterwards, so it is never distorted.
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
        out vec4 finalColor;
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
            colour.r = texture(texture0, warped + split + 0.5).r;
            colour.g = texture(texture0, warped + 0.5).g;
            colour.b = texture(texture0, warped - split + 0.5).b;
            float luminance = dot(colour, vec3(0.299, 0.587, 0.114));
            colour = mix(colour, vec3(luminance), desaturation);
            float d = length(c) * 1.41421;
            colour *= 1.0 - vignette * smoothstep(0.3, 1.05, d);
            finalColor = vec4(colour, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int vignetteLoc;
    private readonly int desaturationLoc;
    private readonly int distortionLoc;
    private readonly int aberrationLoc;
    private readonly int resolutionLoc;
    private RenderTexture2D target;
    private bool hasTarget;

    public PostProcessPass()
    {
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        vignetteLoc = RL.GetShaderLocation(shader, "vignette");
        desaturationLoc = RL.GetShaderLocation(shader, "desaturation");
        distortionLoc = RL.GetShaderLocation(shader, "distortion");
        aberrationLoc = RL.GetShaderLocation(shader, "aberration");
        resolutionLoc = RL.GetShaderLocation(shader, "resolution");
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
    public void Present(PostProcessState state, int width, int height)
    {
        RL.SetShaderValue(shader, vignetteLoc, state.Vignette, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, desaturationLoc, state.Desaturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, distortionLoc, state.LensDistortion, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, aberrationLoc, state.ChromaticAberration, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, resolutionLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(shader);
        // Render targets are stored bottom-up; a negative source height draws them the right way round.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        RL.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
        }
        RL.UnloadShader(shader);
    }
}
