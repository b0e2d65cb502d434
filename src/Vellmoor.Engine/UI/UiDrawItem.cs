using System.Numerics;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// One graphic to draw, in order: <see cref="LocalToScreen"/> maps the graphic's local units to screen pixels
/// (bottom-left origin), <see cref="Color"/> already includes the tint and every group alpha above it, and
/// <see cref="Clip"/> is the screen rectangle it must stay inside (null for none). <see cref="GroupAlpha"/> is the
/// alpha of the canvas groups alone, for parts (outlines, shadows) that carry their own colour. <see cref="LocalRect"/>
/// is the graphic's rectangle in its local units (pivot at the origin).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Matrix3x2 LocalToScreen, Color Color, Rect? Clip, float GroupAlpha, Rect LocalRect)
{
    /// <summary>Pixels per canvas unit along the graphic's x axis.</summary>
    public float Scale => new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length();

    /// <summary>Rotation in degrees, counter-clockwise on screen.</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * Mathx.Rad2Deg;
}
