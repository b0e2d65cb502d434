namespace Vellmoor.Engine.Rendering;

/// <summary>The effect strengths the renderer applies this frame; all zero means no post-processing pass.</summary>
public readonly record struct PostProcessState(float Vignette, float Desaturation, float LensDistortion, float ChromaticAberration)
{
    public bool IsIdentity => Vignette == 0f && Desaturation == 0f && LensDistortion == 0f && ChromaticAberration == 0f;

    /// <summary>
    /// Blends the enabled volumes in ascending priority (equal priorities in the given order): for each active
    /// entry, the running value moves towards the entry's intensity by the volume's weight. Inactive or missing
    /// entries leave the value as it is; with no volume everything is zero.
    /// </summary>
    public static PostProcessState Resolve(IEnumerable<PostProcessVolume> volumes)
    {
        float vignette = 0f, desaturation = 0f, distortion = 0f, aberration = 0f;
        foreach (var v in volumes.Select((v, i) => (v, i)).OrderBy(p => p.v.Priority).ThenBy(p => p.i).Select(p => p.v))
        {
            var w = v.Weight;
            var p = v.Profile;
            Blend(ref vignette, p.Get<VignetteEffect>(), w);
            Blend(ref desaturation, p.Get<ColorAdjustmentsEffect>(), w);
            Blend(ref distortion, p.Get<LensDistortionEffect>(), w);
            Blend(ref aberration, p.Get<ChromaticAberrationEffect>(), w);
        }
        return new PostProcessState(vignette, desaturation, distortion, aberration);
    }

    private static void Blend(ref float value, PostEffect? effect, float weight)
    {
        if (effect is { Active: true })
        {
            value += (effect.Intensity - value) * weight;
        }
    }
}
