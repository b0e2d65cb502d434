namespace Vellmoor.Engine.Rendering;

/// <summary>
/// The optional parts of the look, each a switch in <see cref="RenderSettings"/> so a quality preset can drop the
/// ones a machine cannot afford. The cost beside each is what it adds to the median frame of the bare city's flight at
/// 1280×720 on the software rasteriser, as a share of the frame with every effect off (measured with
/// <c>--bench 40 --fly --population 0 --zombies 0 --traffic 0 --effects compare</c>, several runs on a shared,
/// heavily loaded machine, so the shares are the useful figure, not the milliseconds).
/// </summary>
[Flags]
public enum RenderEffects
{
    None = 0,

    /// <summary>
    /// The sun's shadow maps (two cascades, filtered edges). About +25–30 %: nearly all of it the two filtered reads of
    /// the map for every lit pixel within the shadow distance; drawing the maps, kept over a few frames, is about 1 %.
    /// </summary>
    Shadows = 1 << 0,

    /// <summary>
    /// An edge-smoothing pass over the finished picture. About +20–25 %: one full-window pass of five plain and two
    /// filtered reads a pixel, of which drawing the world into a target and copying it to the window is about half.
    /// </summary>
    AntiAliasing = 1 << 1,

    /// <summary>Contact darkening baked into the geometry (walls on the ground, under trees and benches). Under the noise, ~0 %.</summary>
    AmbientOcclusion = 1 << 2,

    /// <summary>Sun disc and drifting clouds in the sky (off: the plain gradient). Under 3 %: only uncovered sky pays.</summary>
    SkyDetail = 1 << 3,

    /// <summary>Waves, a fresnel reflection of the sky and foam along the shore (off: flat tinted water). Under the noise, ~0 %.</summary>
    WaterDetail = 1 << 4,

    /// <summary>Small things fade out over the last metres of their distance instead of popping. Under the noise, ~0 %.</summary>
    DistanceFade = 1 << 5,

    All = Shadows | AntiAliasing | AmbientOcclusion | SkyDetail | WaterDetail | DistanceFade,
}
