/*
 * Holds the colours of the development gallery's menus and builds its controls in code. Place
 * turns top-left, y-down coordinates into a rectangle, and the other builders go through it, so
 * they share one layout convention. Each builder then adds its components to that rectangle and
 * styles them from the colour fields; Heading and Toggle also reuse Label for their text. The
 * class keeps no state between calls, so the caller owns what it gets back and wires up any
 * behaviour itself.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The look of the gallery's menus: dark translucent panels, one amber accent, light text. Positions are given
/// from the parent's top-left corner with y growing downwards, the way a menu is drawn up on paper.
/// </summary>
internal static class GalleryStyle
{
    public static readonly Color Accent = Color.FromBytes(255, 179, 64);
    public static readonly Color AccentBright = Color.FromBytes(255, 205, 120);
    public static readonly Color AccentDeep = Color.FromBytes(214, 138, 36);
    public static readonly Color Panel = Color.FromBytes(16, 20, 30, 224);
    public static readonly Color PanelEdge = Color.FromBytes(255, 255, 255, 20);
    public static readonly Color Surface = Color.FromBytes(42, 50, 68);
    public static readonly Color SurfaceHover = Color.FromBytes(58, 69, 94);
    public static readonly Color SurfacePressed = Color.FromBytes(28, 33, 46);
    /// <summary>
    /// Surface's own colour at alpha 110 of 255, about 43%. Both colour blocks use it, so a
    /// disabled accent button looks like a disabled plain one.
    /// </summary>
    public static readonly Color SurfaceDisabled = Color.FromBytes(42, 50, 68, 110);
    public static readonly Color TextPrimary = Color.FromBytes(240, 243, 248);
    public static readonly Color TextSecondary = Color.FromBytes(150, 160, 180);
    public static readonly Color TextOnAccent = Color.FromBytes(30, 22, 10);
    public static readonly Color Good = Color.FromBytes(92, 214, 122);
    public static readonly Color Track = Color.FromBytes(255, 255, 255, 28);

    /// <summary>
    /// Built anew on each read from the shared shades. The hover shade fills two slots, so changing
    /// SurfaceHover alters both states.
    /// </summary>
    public static ColorBlock SurfaceColors => new(Surface, SurfaceHover, SurfacePressed, SurfaceHover, SurfaceDisabled, 1f, 0.08f);

    public static ColorBlock AccentColors => new(Accent, AccentBright, AccentDeep, AccentBright, SurfaceDisabled, 1f, 0.08f);

    /// <summary>A rectangle placed from its parent's top-left: (<paramref name="x"/>, <paramref name="y"/>) is
    /// its own top-left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float width, float height)
    {
        // Negating y turns the caller's downward distance into the engine's upward axis: x 10, y
        // 40 becomes (10, -40). The three (0, 1) vectors tie the rectangle's top-left corner to
        // the parent's, so a resized parent leaves that offset unchanged.
        var rect = UiFactory.CreateRect(name, parent, new Vector2(x, -y), new Vector2(width, height),
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        return rect;
    }

    public static Image PanelAt(string name, Transform parent, float x, float y, float width, float height)
    {
        var image = Place(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();
        image.Color = Panel;
        image.CornerRadius = 18f;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = PanelEdge;
        return image;
    }

    public static Text Label(string name, Transform parent, string content, float x, float y, float width, float height,
        float size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = Place(name, parent, x, y, width, height).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        // Keeps the text from catching the pointer, so a click on a toggle's caption reaches the
        // image behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A section heading: a short accent bar and the title beside it.</summary>
    public static void Heading(Transform parent, string title, float x, float y, float width)
    {
        // The 24-high bar starts 6 down, which centres it beside the 36-high title (6 + 24 + 6).
        // The title begins 16 in and is 16 narrower, so it ends at x + width; width must therefore
        // exceed 16.
        var bar = Place($"{title} Bar", parent, x, y + 6f, 5f, 24f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 2.5f;
        bar.RaycastTarget = false;
        Label($"{title} Heading", parent, title, x + 16f, y, width - 16f, 36f, 26f, TextPrimary);
    }

    public static Button Button(string name, Transform parent, string label, float x, float y, float width, float height,
        bool primary = false, float fontSize = 24f)
    {
        var rect = Place(name, parent, x, y, width, height);
        var image = rect.SceneObject.AddComponent<Image>();
        // White is only the base: the visible shade comes from the button's colour block, applied
        // through TargetGraphic.
        image.Color = Color.White;
        image.CornerRadius = 12f;
        var button = rect.SceneObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = image;
        button.Colors = primary ? AccentColors : SurfaceColors;
        // GalleryController finds this child by the name "Label" to show the control's caption;
        // under another name it would fall back to the object's name.
        var text = UiFactory.CreateText("Label", rect.Transform, label, fontSize, primary ? TextOnAccent : TextPrimary);
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    public static Toggle Toggle(string name, Transform parent, string label, float x, float y, float width, float height,
        ToggleGroup? group = null)
    {
        var rect = Place(name, parent, x, y, width, height);
        // This full-size image is the toggle's click area, which is why the box, mark and caption
        // drawn over it all ignore raycasts.
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = Color.White;
        hit.CornerRadius = 10f;
        var toggle = rect.SceneObject.AddComponent<Engine.UI.Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Colors = SurfaceColors;
        // Centres the 22-unit box vertically: a height of 44 puts it 11 down.
        var box = Place("Box", rect.Transform, 10f, (height - 22f) * 0.5f, 22f, 22f).SceneObject.AddComponent<Image>();
        box.Color = Color.FromBytes(16, 20, 30);
        box.CornerRadius = 6f;
        box.OutlineWidth = 1.5f;
        box.OutlineColor = Color.FromBytes(255, 255, 255, 60);
        box.RaycastTarget = false;
        // Insets of 4 on each side leave a 14-unit mark inside the 22-unit box.
        var check = UiFactory.CreateStretched("Checkmark", box.Transform, 4f, 4f, 4f, 4f).SceneObject.AddComponent<Image>();
        check.Color = Accent;
        check.CornerRadius = 3f;
        check.RaycastTarget = false;
        toggle.Graphic = check;
        // The box ends at 32, so starting at 42 leaves a gap of 10, and the width leaves 6 free at
        // the right edge.
        Label("Label", rect.Transform, label, 42f, 0f, width - 48f, height, 21f, TextPrimary);
        toggle.Group = group;
        return toggle;
    }
}
