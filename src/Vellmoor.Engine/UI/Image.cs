using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// A coloured rectangle or sprite. Without a sprite it draws a plain panel, optionally with rounded corners
/// (<see cref="CornerRadius"/>), an outline, or as a ring (<see cref="RingThickness"/>). Filled images draw
/// <see cref="FillAmount"/> of themselves horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Fraction drawn, clamped to 0–1 (non-finite values read as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Radial fills turn clockwise from the origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounded corners of a plain panel, in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline of this width (canvas units) around a plain panel; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>When above 0 a plain image draws as a ring of this thickness inscribed in its rectangle.</summary>
    public float RingThickness { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in canvas units, for layout (0 without a sprite).</summary>
    public Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>Radial images refuse points outside the filled sector, so a half-empty ring is half clickable.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (Type != ImageType.Filled || FillMethod != FillMethod.Radial360 || FillAmount >= 1f)
        {
            return true;
        }
        if (!RectTransform.ScreenPointToLocal(screenPoint, out var local))
        {
            return false;
        }
        var rect = RectTransform.Rect;
        var d = local - rect.Center;
        var angle = RadialAngle(d);
        return angle <= FillAmount * 360f;
    }

    /// <summary>Degrees (0–360) from the fill origin in the fill direction to <paramref name="offset"/>.</summary>
    public float RadialAngle(Vector2 offset)
    {
        var originAngle = (FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var a = MathF.Atan2(offset.Y, offset.X) * Mathx.Rad2Deg;
        var delta = FillClockwise ? originAngle - a : a - originAngle;
        delta %= 360f;
        if (delta < 0f)
        {
            delta += 360f;
        }
        return delta;
    }
}
