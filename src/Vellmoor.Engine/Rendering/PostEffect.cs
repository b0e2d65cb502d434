namespace Vellmoor.Engine.Rendering;

/// <summary>
/// One full-screen effect entry of a <see cref="PostProcessProfile"/>: on while <see cref="Active"/>, at a strength
/// of <see cref="Intensity"/> (clamped to <see cref="MinIntensity"/>..<see cref="MaxIntensity"/>).
/// </summary>
public abstract class PostEffect
{
    private float intensity;

    public bool Active { get; set; }

    public float Intensity
    {
        get => intensity;
        set => intensity = Math.Clamp(float.IsFinite(value) ? value : 0f, MinIntensity, MaxIntensity);
    }

    public virtual float MinIntensity => 0f;

    public virtual float MaxIntensity => 1f;
}
