using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// The quality levels of one running game and the one in use. Selecting a level writes its shadow, edge
/// smoothing, resolution and particle settings into <see cref="RenderSettings"/> and its distance into the far
/// clip of every main camera. Reached through <see cref="RenderWorld.Quality"/> or <see cref="Of"/>.
/// </summary>
public sealed class QualitySettings(RenderWorld world)
{
    private readonly List<QualityLevel> levels = [];

    /// <summary>The settings of <paramref name="app"/>.</summary>
    public static QualitySettings Of(Core.Application app) => app.GetSystem<RenderWorld>().Quality;

    public IReadOnlyList<QualityLevel> Levels => levels;

    /// <summary>The level in use, −1 until one is selected.</summary>
    public int CurrentLevel { get; private set; } = -1;

    /// <summary>The names of the levels, in order.</summary>
    public IEnumerable<string> Names => levels.Select(l => l.Name);

    /// <summary>Replaces the levels; the current level is kept when it still exists.</summary>
    public void SetLevels(IEnumerable<QualityLevel> newLevels)
    {
        levels.Clear();
        levels.AddRange(newLevels);
        if (CurrentLevel >= levels.Count)
        {
            CurrentLevel = -1;
        }
    }

    /// <summary>
    /// Selects level <paramref name="index"/>. An index without a level is logged and changes nothing. With
    /// <paramref name="cameras"/> given, those cameras take the level's distance; otherwise every camera tagged
    /// <see cref="RenderWorld.MainCameraTag"/> does.
    /// </summary>
    public bool SetQualityLevel(int index, IEnumerable<Camera>? cameras = null)
    {
        if (index < 0 || index >= levels.Count)
        {
            Log.Warning($"Quality level {index} does not exist ({levels.Count} levels are defined); the level stays {CurrentLevel}.");
            return false;
        }
        var level = levels[index];
        var settings = world.Settings;
        CurrentLevel = index;
        settings.ShadowsEnabled = level.Shadows;
        settings.ShadowResolution = level.ShadowResolution;
        settings.AntiAliasing = level.AntiAliasing;
        settings.RenderScale = level.RenderScale;
        settings.ParticleBudget = level.ParticleBudget;
        foreach (var camera in cameras ?? world.Cameras.Where(c => c.SceneObject.Tag == RenderWorld.MainCameraTag))
        {
            camera.FarClipPlane = level.RenderDistanceMetres;
        }
        return true;
    }
}
