using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Something drawn on a canvas. Drawn in hierarchy order (later siblings over earlier ones, children over their
/// parent) and hit-tested in the reverse order. An invisible graphic (alpha 0) still catches the pointer when
/// <see cref="RaycastTarget"/> is set: full-screen invisible buttons behind pop-ups rely on that.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn; selectables fade it between their state colours.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The canvas this graphic draws on, or null outside any canvas.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>A further test after the rectangle test (a radial or masked shape may refuse a point).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected internal override void Awake()
    {
        SceneObject.GetOrAddComponent<RectTransform>();
    }
}
