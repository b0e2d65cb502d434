namespace Vellmoor.Engine.Rendering;

/// <summary>
/// The optional parts of the look, each a switch in <see cref="RenderSettings"/> so a quality preset can drop the
/// ones a machine cannot afford. The cost beside each is the median frame time it adds to the city flight at
/// 1280×720 on the software rasteriser (measured with <c>--bench 30 --effects compare</c>).
/// </summary>
[Flags]
public enum RenderEffects
{
    None = 0,

    /// <summary>The sun's shadow maps (two cascades, filtered edges).</summary>
    Shadows = 1 << 0,

    /// <summary>An edge-smoothing pass over the finished picture.</summary>
    AntiAliasing = 1 << 1,

    /// <summary>Contact darkening baked into the geometry (walls on the ground, under trees and benches).</summary>
    AmbientOcclusion = 1 << 2,

    /// <summary>Sun disc and drifting clouds in the sky (off: the plain gradient).</summary>
    SkyDetail = 1 << 3,

    /// <summary>Waves, a fresnel reflection of the sky and foam along the shore (off: flat tinted water).</summary>
    WaterDetail = 1 << 4,

    /// <summary>Small things fade out over the last metres of their distance instead of popping.</summary>
    DistanceFade = 1 << 5,

    All = Shadows | AntiAliasing | AmbientOcclusion | SkyDetail | WaterDetail | DistanceFade,
}
