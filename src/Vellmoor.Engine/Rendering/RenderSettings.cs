namespace Vellmoor.Engine.Rendering;

/// <summary>
/// Scene-wide look of one running game: ambient light, exponential fog (a surface keeps
/// <c>exp(-density · distance)</c> of its colour, see <see cref="FogFactor"/>) and the sky gradient. Read by the
/// renderer every frame; reached through <see cref="RenderWorld.Settings"/> or <see cref="Of"/>.
/// </summary>
public sealed class RenderSettings
{
    private float renderScale = 1f;
    private int shadowResolution = 2048;

    /// <summary>The settings of <paramref name="app"/>.</summary>
    public static RenderSettings Of(Core.Application app) => app.GetSystem<RenderWorld>().Settings;

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Matches the sky's horizon by default, so distant ground melts into the sky.</summary>
    public Color FogColor { get; set; } = new(0.75f, 0.84f, 0.92f);

    /// <summary>Per metre; 0.004 leaves about a third of the colour at 250 m.</summary>
    public float FogDensity { get; set; } = 0.004f;

    public Color SkyTopColor { get; set; } = new(0.36f, 0.56f, 0.86f);

    public Color SkyHorizonColor { get; set; } = new(0.75f, 0.84f, 0.92f);

    /// <summary>Whether the sun casts shadows at all (a quality setting; each light also has its own switch).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Edge smoothing over the finished world picture (the interface is drawn sharp on top).</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>Whether the contact darkening meshes carry in <see cref="Mesh.Occlusion"/> is applied.</summary>
    public bool AmbientOcclusion { get; set; } = true;

    /// <summary>Sun disc and clouds in the sky; off leaves the two-colour gradient.</summary>
    public bool SkyDetail { get; set; } = true;

    /// <summary>Waves, sky reflection and shore foam on <see cref="ShaderKind.Water"/> materials; off leaves them flat.</summary>
    public bool WaterDetail { get; set; } = true;

    /// <summary>Renderers with a <see cref="MeshRenderer.FadeEndMetres"/> dissolve over their last metres instead of popping.</summary>
    public bool DistanceFade { get; set; } = true;

    /// <summary>Every switch above at once, for presets and benchmarks.</summary>
    public RenderEffects Effects
    {
        get => (ShadowsEnabled ? RenderEffects.Shadows : 0) | (AntiAliasing ? RenderEffects.AntiAliasing : 0) |
               (AmbientOcclusion ? RenderEffects.AmbientOcclusion : 0) | (SkyDetail ? RenderEffects.SkyDetail : 0) |
               (WaterDetail ? RenderEffects.WaterDetail : 0) | (DistanceFade ? RenderEffects.DistanceFade : 0);
        set
        {
            ShadowsEnabled = value.HasFlag(RenderEffects.Shadows);
            AntiAliasing = value.HasFlag(RenderEffects.AntiAliasing);
            AmbientOcclusion = value.HasFlag(RenderEffects.AmbientOcclusion);
            SkyDetail = value.HasFlag(RenderEffects.SkyDetail);
            WaterDetail = value.HasFlag(RenderEffects.WaterDetail);
            DistanceFade = value.HasFlag(RenderEffects.DistanceFade);
        }
    }

    /// <summary>
    /// When set, overrides <see cref="Effects"/> for drawing whatever scenes set (a benchmark or a command line
    /// switch turns effects off without the scene's own choices winning it back).
    /// </summary>
    public RenderEffects? EffectsOverride { get; set; }

    /// <summary>The effects the renderer draws this frame: the override when there is one, else <see cref="Effects"/>.</summary>
    public RenderEffects ActiveEffects => EffectsOverride ?? Effects;

    /// <summary>Where the sun disc sits is the sun light's direction; this is its apparent size in degrees.</summary>
    public float SunDiscDegrees { get; set; } = 2.2f;

    /// <summary>Share of the sky covered by clouds, 0–1.</summary>
    public float CloudCover { get; set; } = 0.45f;

    /// <summary>Width and height of the sun's shadow map in texels, 512–4096 (a power of two is rounded down to).</summary>
    public int ShadowResolution
    {
        get => shadowResolution;
        set => shadowResolution = 1 << (int)Math.Log2(Math.Clamp(value, 512, 4096));
    }

    /// <summary>How far ahead of the main camera shadows reach, in metres; nearer means sharper.</summary>
    public float ShadowDistanceMetres { get; set; } = 90f;

    /// <summary>
    /// Fraction of the window's resolution the world is drawn at (0.25–1), then scaled up to the window; the
    /// interface is always drawn at full resolution. The cheapest way to buy frame time on a slow machine.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 1f);
    }

    /// <summary>Share of every particle system's own limit that may live at once (0–1; a quality setting).</summary>
    public float ParticleBudget
    {
        get => particleBudget;
        set => particleBudget = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    private float particleBudget = 1f;

    /// <summary>How much of a surface's own colour survives fog at <paramref name="distanceMetres"/> (1 = none fogged).</summary>
    public float FogFactor(float distanceMetres) =>
        FogEnabled ? Math.Clamp(MathF.Exp(-FogDensity * MathF.Max(0f, distanceMetres)), 0f, 1f) : 1f;
}
