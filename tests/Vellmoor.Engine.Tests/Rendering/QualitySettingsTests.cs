/*
 * Checks that choosing a quality level carries its values over to the render settings, the camera
 * distance and the particle budget. Make builds a scene with a tagged main camera, a second camera
 * and one emitter, then installs the Cheap and Rich levels; each test picks levels by index and
 * reads the results back through RenderSettings and the scene objects. The caller disposes the
 * returned application.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    /// <summary>
    /// Every value differs from the one in Rich, so a setting that is not carried over shows up
    /// when the level changes.
    /// </summary>
    private static readonly QualityLevel Cheap = new()
    {
        Name = "Cheap", Shadows = false, ShadowResolution = 1024, AntiAliasing = false, RenderScale = 0.5f, ParticleBudget = 0.25f,
        RenderDistanceMetres = 75f,
    };

    private static readonly QualityLevel Rich = new()
    {
        Name = "Rich", Shadows = true, ShadowResolution = 4096, AntiAliasing = true, RenderScale = 1f, ParticleBudget = 1f,
        RenderDistanceMetres = 300f,
    };

    private static (Application App, Camera Main, Camera Other, ParticleSystem Sparks) Make()
    {
        Camera? main = null;
        Camera? other = null;
        ParticleSystem? sparks = null;
        var host = TestScenes.Host(_ =>
        {
            main = new SceneObject("Main") { Tag = RenderWorld.MainCameraTag }.AddComponent<Camera>();
            other = new SceneObject("Mirror").AddComponent<Camera>();
            sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
            sparks.MaxParticles = 100;
            // With no emission of its own and a lifetime of 10 seconds, the emitter holds only
            // what the tests emit.
            sparks.EmissionRate = 0f;
            sparks.LifetimeMin = sparks.LifetimeMax = 10f;
        });
        var quality = QualitySettings.Of(host.App);
        quality.SetLevels([Cheap, Rich]);
        return (host.App, main!, other!, sparks!);
    }

    [Fact]
    public void ALevel_SetsEveryRenderSettingAndTheMainCamerasDistance_AndTheParticleBudgetCapsEmitters()
    {
        var (app, main, other, sparks) = Make();
        using var _ = app;
        var quality = QualitySettings.Of(app);
        var settings = RenderSettings.Of(app);

        Assert.True(quality.SetQualityLevel(0));
        Assert.Equal(0, quality.CurrentLevel);
        Assert.Equal((false, 1024, false, 0.5f, 0.25f), (settings.ShadowsEnabled, settings.ShadowResolution, settings.AntiAliasing,
            settings.RenderScale, settings.ParticleBudget));
        Assert.Equal(75f, main.FarClipPlane);
        // Without a camera list only the tagged camera takes the distance; the other keeps 1000.
        Assert.Equal(1000f, other.FarClipPlane);
        sparks.Emit(100);
        // The budget scales MaxParticles, so 0.25 of 100 leaves room for 25.
        Assert.Equal(25, sparks.ParticleCount);

        // Cameras handed over take the distance instead of the tagged ones.
        Assert.True(quality.SetQualityLevel(1, [other]));
        Assert.Equal((true, 4096, true, 1f, 1f), (settings.ShadowsEnabled, settings.ShadowResolution, settings.AntiAliasing,
            settings.RenderScale, settings.ParticleBudget));
        Assert.Equal(300f, other.FarClipPlane);
        // The main camera keeps the distance of the earlier level, as the list given replaces the
        // tagged camera rather than adding to it.
        Assert.Equal(75f, main.FarClipPlane);
        sparks.Emit(100);
        // The 25 from before are still alive, so only 75 of the new 100 fit under the full budget.
        Assert.Equal(100, sparks.ParticleCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void ALevelThatDoesNotExist_ChangesNothing(int index)
    {
        var (app, main, _, _) = Make();
        using var __ = app;
        var quality = QualitySettings.Of(app);
        // A valid level is chosen first, so that the checks below can tell an untouched state from
        // one reset to defaults. Index 2 is the first past the two levels.
        quality.SetQualityLevel(0);

        Assert.False(quality.SetQualityLevel(index));
        Assert.Equal(0, quality.CurrentLevel);
        Assert.Equal(0.5f, RenderSettings.Of(app).RenderScale);
        Assert.Equal(75f, main.FarClipPlane);
    }

    [Fact]
    public void FewerLevels_ForgetACurrentLevelThatIsGone()
    {
        var (app, _, _, _) = Make();
        using var __ = app;
        var quality = QualitySettings.Of(app);
        quality.SetQualityLevel(1);

        quality.SetLevels([Cheap]);

        // Index 1 no longer exists in the shorter list, so the current level becomes -1, meaning
        // none, instead of moving to the level that remains.
        Assert.Equal(-1, quality.CurrentLevel);
        Assert.Equal(["Cheap"], quality.Names);
    }
}
