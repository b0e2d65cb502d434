namespace Vellmoor.Engine.Rendering;

/// <summary>How much work the lit shader does for a material; low skips the shadow lookup.</summary>
public enum ShaderQuality
{
    Low,
    High,
}
