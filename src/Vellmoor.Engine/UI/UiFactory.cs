using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Builds the usual UI objects with their parts wired: canvases, panels, labels, buttons with a label, toggles
/// with a check mark, sliders with fill and handle, and scroll views with a masked viewport and a content
/// column that grows with its entries. Objects are made in the active scene (or as template parts when there
/// is none), under <c>parent</c>.
/// </summary>
public static class UiFactory
{
    public static SceneObject CreateObject(string name, Transform? parent)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>An overlay canvas scaled from <paramref name="referenceResolution"/> (matching halfway between
    /// width and height), or a world-space canvas of that size in canvas units.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Vector2? referenceResolution = null,
        RenderMode mode = RenderMode.ScreenSpaceOverlay, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortOrder = sortOrder;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
        }
        else
        {
            rect.SizeDelta = referenceResolution ?? new Vector2(100f, 100f);
        }
        return canvas;
    }

    public static EventSystem CreateEventSystem(string name = "EventSystem") => new SceneObject(name).AddComponent<EventSystem>();

    /// <summary>A rectangle at <paramref name="position"/> (from the anchor) of <paramref name="size"/>, anchored
    /// at the parent's centre unless anchors are given.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rect = CreateObject(name, parent).GetComponent<RectTransform>()!;
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rect.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0f, float bottom = 0f,
        float right = 0f, float top = 0f)
    {
        var rect = CreateObject(name, parent).GetComponent<RectTransform>()!;
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Vector2 position, Vector2 size,
        float cornerRadius = 0f)
    {
        var rect = CreateRect(name, parent, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A full-size panel over its parent.</summary>
    public static Image CreatePanel(string name, Transform parent, Color color, float cornerRadius = 0f)
    {
        var rect = CreateStretched(name, parent);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text CreateText(string name, Transform parent, string content, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = CreateStretched(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a rounded background and a centred label child named "Label".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 position, Vector2 size,
        Color background, Color labelColor, float fontSize = 28f, float cornerRadius = 12f)
    {
        var image = CreateImage(name, parent, background, position, size, cornerRadius);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateText("Label", image.Transform, label, fontSize, labelColor);
        return button;
    }

    /// <summary>A toggle: a box (its target graphic) with a check mark child, and a label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, Vector2 position, Vector2 size,
        Color box, Color check, Color labelColor, float fontSize = 26f)
    {
        var root = CreateRect(name, parent, position, size);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var boxSide = size.Y;
        var boxRect = CreateRect("Box", root.Transform, new Vector2(boxSide * 0.5f, 0f), new Vector2(boxSide, boxSide),
            new Vector2(0f, 0.5f));
        var boxImage = boxRect.SceneObject.AddComponent<Image>();
        boxImage.Color = box;
        boxImage.CornerRadius = boxSide * 0.22f;
        var checkRect = CreateStretched("Checkmark", boxRect.Transform, boxSide * 0.22f, boxSide * 0.22f, boxSide * 0.22f, boxSide * 0.22f);
        var checkImage = checkRect.SceneObject.AddComponent<Image>();
        checkImage.Color = check;
        checkImage.CornerRadius = boxSide * 0.12f;
        checkImage.RaycastTarget = false;
        var labelRect = CreateStretched("Label", root.Transform, boxSide * 1.4f);
        var text = labelRect.SceneObject.AddComponent<Text>();
        text.Content = label;
        text.FontSize = fontSize;
        text.Color = labelColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = checkImage;
        return toggle;
    }

    /// <summary>A horizontal slider: a rounded track, a fill area with the fill, and a handle area with a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 position, Vector2 size, Color track,
        Color fill, Color handle)
    {
        var root = CreateRect(name, parent, position, size);
        var background = CreateStretched("Background", root.Transform, 0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        var bg = background.SceneObject.AddComponent<Image>();
        bg.Color = track;
        bg.CornerRadius = size.Y * 0.2f;
        var fillArea = CreateStretched("Fill Area", root.Transform, 0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        var fillRect = CreateStretched("Fill", fillArea.Transform);
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.CornerRadius = size.Y * 0.2f;
        fillImage.RaycastTarget = false;
        var handleArea = CreateStretched("Handle Slide Area", root.Transform);
        var handleRect = CreateRect("Handle", handleArea.Transform, Vector2.Zero, new Vector2(size.Y, 0f));
        var handleImage = handleRect.SceneObject.AddComponent<Image>();
        handleImage.Color = handle;
        handleImage.CornerRadius = size.Y * 0.5f;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// A vertical scroll view: a background, a masked viewport and a content column (vertical layout, width
    /// controlled, height grown to fit) anchored to the top. Add entries under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 position, Vector2 size,
        Color background, float spacing = 8f, Padding padding = default)
    {
        var root = CreateImage(name, parent, background, position, size);
        var viewport = CreateStretched("Viewport", root.Transform);
        viewport.SceneObject.AddComponent<RectMask>();
        var viewportImage = viewport.SceneObject.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        var content = CreateRect("Content", viewport.Transform, Vector2.Zero, new Vector2(0f, 0f),
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return scroll;
    }
}
