namespace Vellmoor.Engine.UI;

/// <summary>Shows a texture as it is, typically a camera's render texture (a preview of the character or car).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The renderer's texture object (a render texture), or null to draw nothing but the colour.</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (0–1) with the origin at the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
