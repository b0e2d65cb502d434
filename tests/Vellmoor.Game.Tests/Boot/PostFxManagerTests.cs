/*
 * Checks how PostFxManager turns the slow-motion message and its own flags into effect values on a
 * post-processing volume. Make builds a small host with one object that carries the volume and the
 * manager, and returns both for inspection. Tests then flip the SloMo fake by hand, post
 * SloMoTriggered and run time forward, reading postFxFactor, which swells to 1 and ebbs to 0, and
 * the effects that follow it.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Tweening;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.GraphicsAudio;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Boot;

[Collection("Game")]
public sealed class PostFxManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a fresh fixture,
    /// disposed when the test ends.
    /// </summary>
    private readonly CoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A hand-operated switch: SloMoActive changes only when a test sets it or ToggleSloMo is
    /// called, so the test decides when slow motion ends and the ebb may begin.
    /// </summary>
    private sealed class SloMo : ISloMoControl
    {
        public bool TriggerSloMoAfterCollision { get; set; } = true;

        public bool SloMoActive { get; set; }

        public void ToggleSloMo() => SloMoActive = !SloMoActive;

        public bool Enabled { get; set; } = true;
    }

    /// <summary>
    /// With withLens false the profile has no lens distortion, and the manager has to work without
    /// that effect.
    /// </summary>
    private static (Vellmoor.Game.Hosting.GameHost Host, PostFxManager Fx, PostProcessVolume Volume) Make(SloMo sloMo, bool withLens = true)
    {
        PostFxManager? fx = null;
        PostProcessVolume? volume = null;
        var host = CoreFixture.Host(_ =>
        {
            var obj = new SceneObject("Volume");
            volume = obj.AddComponent<PostProcessVolume>();
            volume.Profile.Add<VignetteEffect>().Intensity = 0.5f;
            volume.Profile.Add<ColorAdjustmentsEffect>().Intensity = 1f;
            if (withLens)
            {
                volume.Profile.Add<LensDistortionEffect>();
            }
            volume.Profile.Add<ChromaticAberrationEffect>();
            fx = obj.AddComponent<PostFxManager>();
            fx.volume = volume;
            fx.sloMoManager = sloMo;
            // One second with linear easing makes the factor equal to the share of time passed, so
            // 0.5 seconds of ebb bring it from 1 to about 0.5.
            fx.postFxTweenDuration = 1f;
            fx.postFxEaseType = Ease.Linear;
        });
        host.RunFrames(1);
        return (host, fx!, volume!);
    }

    [Fact]
    public void SlowMotion_SwellsToFull_AndTheEbbWaitsUntilItEnds()
    {
        var sloMo = new SloMo { SloMoActive = true };
        var (host, fx, volume) = Make(sloMo);
        using var _ = host;
        GlobalHub.Post(Messages.SloMoTriggered);
        host.RunFor(1.1f);
        Assert.Equal(1f, fx.postFxFactor, 3);
        var aberration = volume.Profile.Get<ChromaticAberrationEffect>()!;
        Assert.True(aberration.Active);
        Assert.Equal(fx.chromaticAbberationTargetIntensity, aberration.Intensity, 3);

        // The swell is already over, but slow motion is still active, so the factor has to hold at
        // 1 for this extra second. Only clearing the flag starts the ebb.
        host.RunFor(1f);
        Assert.Equal(1f, fx.postFxFactor, 3);
        sloMo.SloMoActive = false;
        host.RunFor(1.2f);
        Assert.Equal(0f, fx.postFxFactor, 3);
        Assert.False(aberration.Active);
    }

    [Fact]
    public void ATriggerDuringTheEbb_SwellsFromWhereItIs_InTheShareOfTimeLeft()
    {
        var sloMo = new SloMo { SloMoActive = true };
        var (host, fx, _) = Make(sloMo, withLens: false);
        using var __ = host;
        GlobalHub.Post(Messages.SloMoTriggered);
        host.RunFor(1.1f);
        sloMo.SloMoActive = false;
        host.RunFor(0.5f);
        Assert.InRange(fx.postFxFactor, 0.4f, 0.6f);

        sloMo.SloMoActive = true;
        GlobalHub.Post(Messages.SloMoTriggered);
        // From about 0.5, the remaining half of a one-second swell takes 0.5 seconds, so 0.55 is
        // enough. A swell that took the full second from there would only have reached about 0.78.
        host.RunFor(0.55f);
        Assert.Equal(1f, fx.postFxFactor, 3);
    }

    [Fact]
    public void TheVignette_FollowsItsFlag_AndComesBackAtFullStrengthAfterAFadeOut()
    {
        var (host, fx, volume) = Make(new SloMo());
        using var _ = host;
        var vignette = volume.Profile.Get<VignetteEffect>()!;
        fx.VignetteEnabled = true;
        fx.BlackAndWhiteEnabled = true;
        host.RunFrames(1);
        Assert.True(vignette.Active);
        Assert.True(volume.Profile.Get<ColorAdjustmentsEffect>()!.Active);

        fx.FadeOutVignette();
        fx.VignetteEnabled = false;
        host.RunFrames(1);
        Assert.Equal(0f, vignette.Intensity);
        Assert.False(vignette.Active);

        // The strength must come back as the 0.5 that Make set before the manager started, not as
        // the 0 that the fade left in the effect.
        fx.VignetteEnabled = true;
        host.RunFrames(1);
        Assert.Equal(0.5f, vignette.Intensity);
    }
}
