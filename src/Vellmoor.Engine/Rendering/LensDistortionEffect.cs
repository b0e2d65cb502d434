namespace Vellmoor.Engine.Rendering;

/// <summary>Bends the picture as a lens would: positive bulges the middle out (barrel), negative pinches it in.</summary>
public sealed class LensDistortionEffect : PostEffect
{
    public override float MinIntensity => -1f;
}
