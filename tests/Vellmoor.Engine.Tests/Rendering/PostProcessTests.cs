/*
 * Checks how post-processing volumes combine into one PostProcessState. Most tests build volumes
 * outside any scene and pass them straight to PostProcessState.Resolve; the last one puts a volume
 * in a hosted scene and reads the result from the RenderWorld, where only enabled volumes count.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public class PostProcessTests
{
    private static PostProcessVolume Volume(float priority, float weight, float vignette, bool active = true)
    {
        var v = new PostProcessVolume { Priority = priority, Weight = weight };
        var e = v.Profile.Add<VignetteEffect>();
        e.Active = active;
        e.Intensity = vignette;
        return v;
    }

    [Theory]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 0.8f, 0f)]
    public void SingleVolume_AppliesItsActiveEffectsScaledByWeight(float weight, float intensity, float expected)
    {
        // The weight blends from nothing toward the effect, so 0.5 of an intensity of 0.8 gives
        // 0.4.
        var state = PostProcessState.Resolve([Volume(0f, weight, intensity)]);

        Assert.Equal(expected, state.Vignette, 4);
        Assert.Equal(0f, state.LensDistortion);
    }

    [Fact]
    public void HigherPriority_BlendsOverLower_WhateverTheOrderGiven()
    {
        var low = Volume(0f, 1f, 0.2f);
        var high = Volume(5f, 0.5f, 1f);

        // The low volume gives 0.2, then the high one moves it halfway to 1: 0.2 + 0.8 × 0.5 =
        // 0.6. Applied the other way round, the low volume's full weight would bring it back to
        // 0.2.
        Assert.Equal(0.6f, PostProcessState.Resolve([high, low]).Vignette, 4);
        Assert.Equal(0.6f, PostProcessState.Resolve([low, high]).Vignette, 4);
    }

    [Fact]
    public void InactiveOrMissingEntries_LeaveTheEffectOff_AndIntensitiesAreClamped()
    {
        var volume = Volume(0f, 1f, 0.9f, active: false);
        var lens = volume.Profile.Add<LensDistortionEffect>();
        lens.Active = true;
        lens.Intensity = -3f;
        var aberration = volume.Profile.Add<ChromaticAberrationEffect>();
        aberration.Active = true;
        // NaN passes through ordinary comparisons, so it needs its own handling; it must resolve
        // to 0, while the lens intensity of -3 is limited to -1.
        aberration.Intensity = float.NaN;

        var state = PostProcessState.Resolve([volume]);

        Assert.Equal(0f, state.Vignette);
        Assert.Equal(0f, state.Desaturation);
        Assert.Equal(-1f, state.LensDistortion);
        Assert.Equal(0f, state.ChromaticAberration);
        Assert.Null(volume.Profile.Get<ColorAdjustmentsEffect>());
        // A profile holds one effect of each type: adding it again returns the existing one with
        // its settings.
        Assert.Same(lens, volume.Profile.Add<LensDistortionEffect>());
    }

    [Fact]
    public void DisabledVolume_StopsCounting()
    {
        PostProcessVolume? volume = null;
        using var host = TestScenes.Host(scene =>
        {
            volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
            var grade = volume.Profile.Add<ColorAdjustmentsEffect>();
            grade.Active = true;
            grade.Intensity = 1f;
        });
        var app = host.App;
        var world = app.GetSystem<RenderWorld>();
        Assert.Equal(1f, world.PostProcess.Desaturation);

        volume!.Enabled = false;

        // With its only volume disabled the state must return to having no effect, not keep the
        // last values.
        Assert.True(world.PostProcess.IsIdentity);
    }
}
