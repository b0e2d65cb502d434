namespace Vellmoor.Engine.Rendering;

/// <summary>A colour grade: <see cref="PostEffect.Intensity"/> 1 takes all colour out (black and white).</summary>
public sealed class ColorAdjustmentsEffect : PostEffect;
