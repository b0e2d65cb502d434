using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>A loaded lit shader, its uniform locations and the raylib material that carries it into draw calls.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public LitShader(string vertex, string fragment, bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (instanced)
        {
            // raylib sends per-instance matrices to the attribute at the model-matrix location.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        SunDirection = RL.GetShaderLocation(Shader, "sunDirection");
        SunColor = RL.GetShaderLocation(Shader, "sunColor");
        Ambient = RL.GetShaderLocation(Shader, "ambientColor");
        FogColor = RL.GetShaderLocation(Shader, "fogColor");
        FogDensity = RL.GetShaderLocation(Shader, "fogDensity");
        CameraPosition = RL.GetShaderLocation(Shader, "cameraPosition");
        Emission = RL.GetShaderLocation(Shader, "emission");
        UvScale = RL.GetShaderLocation(Shader, "uvScale");
        Lit = RL.GetShaderLocation(Shader, "lit");
        ShadowsOn = RL.GetShaderLocation(Shader, "shadowsOn");
        ShadowMap = RL.GetShaderLocation(Shader, "shadowMap");
        // The shadow sampler is an array sampler: left on unit 0 it would share the unit with the colour texture, a
        // sampler of another kind, which the software rasteriser does not survive. It reads its own unit from the
        // start, whether or not a shadow map is ever bound there.
        Set(ShadowMap, Raylib.ShadowMap.TextureSlot);
        ShadowTexel = RL.GetShaderLocation(Shader, "shadowTexel");
        LightViewProj0 = RL.GetShaderLocation(Shader, "lightViewProj0");
        LightViewProj1 = RL.GetShaderLocation(Shader, "lightViewProj1");
        ShadowRanges = RL.GetShaderLocation(Shader, "shadowRanges");
        ShadowRead0 = RL.GetShaderLocation(Shader, "shadowRead0");
        ShadowRead1 = RL.GetShaderLocation(Shader, "shadowRead1");
        OcclusionOn = RL.GetShaderLocation(Shader, "occlusionOn");
        FadeRange = RL.GetShaderLocation(Shader, "fadeRange");
        Time = RL.GetShaderLocation(Shader, "time");
        SkyTop = RL.GetShaderLocation(Shader, "skyTop");
        SkyHorizon = RL.GetShaderLocation(Shader, "skyHorizon");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;

    public Material Material;

    public int SunDirection { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int FogColor { get; }

    public int FogDensity { get; }

    public int CameraPosition { get; }

    public int Emission { get; }

    public int UvScale { get; }

    public int Lit { get; }

    public int ShadowsOn { get; }

    public int ShadowMap { get; }

    public int ShadowTexel { get; }

    public int LightViewProj0 { get; }

    public int LightViewProj1 { get; }

    public int ShadowRanges { get; }

    public int ShadowRead0 { get; }

    public int ShadowRead1 { get; }

    public int OcclusionOn { get; }

    public int FadeRange { get; }

    public int Time { get; }

    public int SkyTop { get; }

    public int SkyHorizon { get; }


    public void Set(int location, System.Numerics.Vector4 value) => SetValue(location, value, ShaderUniformDataType.Vec4);

    public bool IsValid => Shader.Id != 0;

    public void Set(int location, Vector3 value) => SetValue(location, value, ShaderUniformDataType.Vec3);

    public void Set(int location, Vector2 value) => SetValue(location, value, ShaderUniformDataType.Vec2);

    public void Set(int location, float value) => SetValue(location, value, ShaderUniformDataType.Float);

    public void Set(int location, int value) => SetValue(location, value, ShaderUniformDataType.Int);

    public void Set(int location, Matrix4x4 raylibMatrix)
    {
        if (location >= 0)
        {
            RL.SetShaderValueMatrix(Shader, location, raylibMatrix);
        }
    }

    /// <summary>
    /// Whether the next draws look up the shadow map. Kept here so a draw that changes nothing sets no uniform: the
    /// renderer switches it per draw, off for whatever lies wholly past the shadows' reach.
    /// </summary>
    public bool ReceivesShadows
    {
        get => receivesShadows;
        set
        {
            if (value != receivesShadows || !receivesShadowsSet)
            {
                receivesShadows = value;
                receivesShadowsSet = true;
                Set(ShadowsOn, value ? 1 : 0);
            }
        }
    }

    private bool receivesShadows;
    private bool receivesShadowsSet;
    private Vector2 fadeRange = new(-1f);

    /// <summary>Where the dissolving shader's fade begins and ends, metres; set only when it changes.</summary>
    public void SetFadeRange(Vector2 range)
    {
        if (range != fadeRange)
        {
            fadeRange = range;
            Set(FadeRange, range);
        }
    }

    public void Dispose()
    {
        // The material's maps were allocated by raylib; unloading the material would also unload the shader.
        RL.MemFree(Material.Maps);
        RL.UnloadShader(Shader);
    }

    /// <summary>A uniform the compiler dropped as unused has no location; setting it is skipped.</summary>
    private void SetValue<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
        {
            RL.SetShaderValue(Shader, location, value, type);
        }
    }
}
