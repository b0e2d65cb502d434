using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// The look of the game's interface: dark translucent panels, one amber accent, light text, rounded corners.
/// Positions are given from the parent's top-left corner with y growing downwards.
/// </summary>
public static class UiStyle
{
    /// <summary>The interface's reference resolution before the interface-size factor.</summary>
    public static readonly Vector2 Reference = new(1600f, 900f);

    public static readonly Color Accent = Color.FromBytes(255, 179, 64);
    public static readonly Color AccentBright = Color.FromBytes(255, 205, 120);
    public static readonly Color AccentDeep = Color.FromBytes(214, 138, 36);
    public static readonly Color Panel = Color.FromBytes(16, 20, 30, 224);
    public static readonly Color PanelEdge = Color.FromBytes(255, 255, 255, 24);
    public static readonly Color Surface = Color.FromBytes(42, 50, 68, 235);
    public static readonly Color SurfaceHover = Color.FromBytes(58, 69, 94, 245);
    public static readonly Color SurfacePressed = Color.FromBytes(28, 33, 46, 245);
    public static readonly Color SurfaceDisabled = Color.FromBytes(42, 50, 68, 110);
    public static readonly Color TextPrimary = Color.FromBytes(240, 243, 248);
    public static readonly Color TextSecondary = Color.FromBytes(170, 180, 198);
    public static readonly Color TextOnAccent = Color.FromBytes(30, 22, 10);
    public static readonly Color Good = new(0f, 1f, 0f, 0.85f);
    public static readonly Color Bad = new(1f, 0f, 0f, 0.85f);
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 170);

    public static ColorBlock SurfaceColors => new(Surface, SurfaceHover, SurfacePressed, SurfaceHover, SurfaceDisabled, 1f, 0.08f);

    public static ColorBlock AccentColors => new(Accent, AccentBright, AccentDeep, AccentBright, SurfaceDisabled, 1f, 0.08f);

    /// <summary>A rectangle placed from its parent's top-left: (<paramref name="x"/>, <paramref name="y"/>) is its own top-left.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float width, float height) =>
        UiFactory.CreateRect(name, parent, new Vector2(x, -y), new Vector2(width, height),
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent (and pivoted there), offset by <paramref name="offset"/>.</summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiFactory.CreateRect(name, parent, offset, size, anchor, anchor, anchor);

    public static Image PanelImage(RectTransform rect, float cornerRadius = 18f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Panel;
        image.CornerRadius = cornerRadius;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = PanelEdge;
        return image;
    }

    public static Text Label(string name, Transform parent, string content, float size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiFactory.CreateText(name, parent, content, size, colour, alignment);
        text.ShadowColor = Shadow;
        return text;
    }

    /// <summary>A button filling <paramref name="rect"/> with a centred label.</summary>
    public static Button Button(RectTransform rect, string label, bool primary = false, float fontSize = 26f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = 14f;
        var button = rect.SceneObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = image;
        button.Colors = primary ? AccentColors : SurfaceColors;
        var text = UiFactory.CreateText("Label", rect.Transform, label, fontSize, primary ? TextOnAccent : TextPrimary);
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>The accent frame that follows the selected control on <paramref name="canvas"/>; made last so it draws on top.</summary>
    public static SelectionFrame Frame(Transform canvas, EventSystem? events)
    {
        var rect = UiFactory.CreateRect("Selection Frame", canvas, Vector2.Zero, new Vector2(10f, 10f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.OutlineColor = Accent;
        image.OutlineWidth = 3f;
        image.CornerRadius = 17f;
        image.RaycastTarget = false;
        image.Enabled = false;
        var frame = rect.SceneObject.AddComponent<SelectionFrame>();
        frame.events = events;
        frame.frame = image;
        return frame;
    }
}
