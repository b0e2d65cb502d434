using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.Tweening;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.GraphicsAudio;

/// <summary>
/// Drives the global post-processing volume: the vignette of the main menu, the black and white of the paused game,
/// and the lens distortion with chromatic aberration that swell in when slow motion starts and ebb away after it
/// ends. The swell and the ebb run on real time, so slow motion does not slow them.
/// </summary>
public sealed class PostFxManager : Component
{
    public ISloMoControl? sloMoManager;
    public PostProcessVolume? volume;
    public float lensDistortionTargetIntensity = -0.45f;
    public float chromaticAbberationTargetIntensity = 0.8f;

    /// <summary>Real seconds of a full swing of the slow-motion effects from 0 to 1.</summary>
    public float postFxTweenDuration = 0.6f;

    public Ease postFxEaseType = Ease.OutCubic;

    private LensDistortionEffect? lensDistortion;
    private ChromaticAberrationEffect? chromaticAberration;
    private VignetteEffect? vignette;
    private ColorAdjustmentsEffect? colorAdjustments;
    private float authoredVignetteIntensity;
    private bool vignetteEnabled;
    private Tween? postFxFactorTween;
    private bool reversePostFxTween = true;

    /// <summary>How strongly the slow-motion effects apply now, 0..1.</summary>
    public float postFxFactor;

    /// <summary>The menu's vignette; turning it on brings back its authored strength after a fade-out.</summary>
    public bool VignetteEnabled
    {
        get => vignetteEnabled;
        set
        {
            if (value && !vignetteEnabled && vignette is not null)
            {
                vignette.Intensity = authoredVignetteIntensity;
            }
            vignetteEnabled = value;
        }
    }

    public bool BlackAndWhiteEnabled { get; set; }

    public bool FactorAnimating => postFxFactorTween is { IsActive: true };

    protected override void Awake()
    {
        var profile = volume?.Profile;
        lensDistortion = profile?.Get<LensDistortionEffect>();
        chromaticAberration = profile?.Get<ChromaticAberrationEffect>();
        vignette = profile?.Get<VignetteEffect>();
        colorAdjustments = profile?.Get<ColorAdjustmentsEffect>();
        authoredVignetteIntensity = vignette?.Intensity ?? 0f;
    }

    protected override void OnEnable() => GlobalHub.Connect(Messages.SloMoTriggered, OnSloMoTriggered);

    protected override void OnDisable() => GlobalHub.Disconnect(Messages.SloMoTriggered, OnSloMoTriggered);

    /// <summary>The vignette's strength to 0 at once (start was pressed; the menu is going away).</summary>
    public void FadeOutVignette()
    {
        if (vignette is not null)
        {
            vignette.Intensity = 0f;
        }
    }

    /// <summary>Slow motion started: swell from the current strength to full, in the share of the duration that is left.</summary>
    public void OnSloMoTriggered()
    {
        reversePostFxTween = false;
        postFxFactorTween?.Kill();
        AnimateFactor(1f, (1f - postFxFactor) * postFxTweenDuration);
    }

    private void AnimateFactor(float end, float seconds)
    {
        postFxFactorTween = App.Tweens().To(() => postFxFactor, v => postFxFactor = v, end, Math.Max(0f, seconds))
            .SetEase(postFxEaseType).SetRealTime().SetTarget(this);
    }

    protected override void Update()
    {
        if (!reversePostFxTween && !FactorAnimating && !(sloMoManager?.SloMoActive ?? false))
        {
            reversePostFxTween = true;
            AnimateFactor(0f, postFxFactor * postFxTweenDuration);
        }
        if (vignette is not null)
        {
            vignette.Active = vignetteEnabled;
        }
        if (colorAdjustments is not null)
        {
            colorAdjustments.Active = BlackAndWhiteEnabled;
        }
        var factor = Math.Clamp(postFxFactor, 0f, 1f);
        if (lensDistortion is not null)
        {
            lensDistortion.Active = postFxFactor > 0f;
            lensDistortion.Intensity = factor * lensDistortionTargetIntensity;
        }
        if (chromaticAberration is not null)
        {
            chromaticAberration.Active = postFxFactor > 0f;
            chromaticAberration.Intensity = factor * chromaticAbberationTargetIntensity;
        }
    }
}
