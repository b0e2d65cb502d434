using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Sizes an overlay canvas for the window. In <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas acts as if
/// the window were <see cref="ReferenceResolution"/>; <see cref="MatchWidthOrHeight"/> blends (in log space)
/// between matching the width (0) and the height (1). The reference resolution may change at any time (the
/// interface-size setting does that); the next layout and hit test use it. World-space canvases ignore it.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1920f, 1080f);

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>Reference width and height in canvas units; non-positive or non-finite values are refused.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X <= 0f || value.Y <= 0f)
            {
                Logging.Log.Warning($"CanvasScaler on '{Name}': reference resolution {value} ignored.");
                return;
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The smallest canvas, in canvas units, that the layout needs (zero: no limit). The scale factor never grows
    /// past the point where the canvas would be narrower or lower than this, so a larger interface size or a small
    /// window never pushes a fixed layout off the screen; it shrinks to fit instead.
    /// </summary>
    public Vector2 MinimumCanvasSize { get; set; }

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The canvas scale factor for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0.0001f && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        }
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        var scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        var minimum = MinimumCanvasSize;
        if (minimum.X > 0f && float.IsFinite(minimum.X))
        {
            scale = MathF.Min(scale, screenSize.X / minimum.X);
        }
        if (minimum.Y > 0f && float.IsFinite(minimum.Y))
        {
            scale = MathF.Min(scale, screenSize.Y / minimum.Y);
        }
        return scale;
    }
}
