namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One named quality level: what the renderer spends on shadows, edge smoothing, resolution, particles and
/// distance. The game defines its levels (<see cref="QualitySettings.Levels"/>) and selects them by number.
/// </summary>
public sealed record QualityLevel
{
    public required string Name { get; init; }

    public bool Shadows { get; init; } = true;

    /// <summary>Texels per side of the sun's shadow map (512–4096).</summary>
    public int ShadowResolution { get; init; } = 2048;

    public bool AntiAliasing { get; init; } = true;

    /// <summary>Fraction of the window's resolution the world is drawn at (0.25–1).</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Share of every particle system's own limit that may live at once (0–1).</summary>
    public float ParticleBudget { get; init; } = 1f;

    /// <summary>How far main cameras see, in metres, until the game sets a distance of its own.</summary>
    public float RenderDistanceMetres { get; init; } = 300f;
}
