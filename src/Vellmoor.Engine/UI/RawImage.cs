using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>Shows a texture as it is, typically a camera's render texture (a preview of the character or car).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A camera's render texture to show; when null <see cref="Image"/> is shown instead, if set.</summary>
    public RenderTexture? Texture { get; set; }

    /// <summary>A plain texture to show when no render texture is set.</summary>
    public Texture2D? Image { get; set; }

    /// <summary>The part of the texture shown, as fractions (0–1) with the origin at the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
