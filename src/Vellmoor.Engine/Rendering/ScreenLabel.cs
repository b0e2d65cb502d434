using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Rendering;

/// <summary>
/// A line of text drawn on top of the 3D view, placed by an anchor on the screen (0,0 bottom-left, 1,1 top-right),
/// a pixel offset from it and a pivot on the text's own box. For simple status lines before the interface toolkit
/// takes over; sizes are in window pixels.
/// </summary>
public sealed class ScreenLabel : Component
{
    private RenderWorld? world;

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Draws a dark copy one pixel down-right so the text reads on any background.</summary>
    public bool Shadow { get; set; } = true;

    public Vector2 Anchor { get; set; } = new(0.5f, 1f);

    public Vector2 Offset { get; set; } = new(0f, -24f);

    public Vector2 Pivot { get; set; } = new(0.5f, 1f);

    /// <summary>
    /// Window height, in pixels, at which <see cref="FontSize"/> and <see cref="Offset"/> hold as given; the label
    /// grows and shrinks with the window's height from there. Zero keeps them fixed window pixels.
    /// </summary>
    public float ReferenceHeight { get; set; }

    /// <summary>How much the label is scaled in a window <paramref name="screenHeight"/> pixels high.</summary>
    public float ScaleFor(int screenHeight) =>
        ReferenceHeight > 0f && float.IsFinite(ReferenceHeight) && screenHeight > 0 ? screenHeight / ReferenceHeight : 1f;

    /// <summary>Bottom-left corner of the text box in pixels from the bottom-left of the screen.</summary>
    public Vector2 BoxOrigin(int screenWidth, int screenHeight, Vector2 textSize) =>
        new Vector2(Anchor.X * screenWidth, Anchor.Y * screenHeight) + Offset * ScaleFor(screenHeight) - Pivot * textSize;

    protected internal override void OnEnable()
    {
        world = App.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);
}
