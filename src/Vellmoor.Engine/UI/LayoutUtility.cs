/*
 * Works out the sizes LayoutGroup uses to place its children. A value of 0 or more on an enabled
 * LayoutElement comes first; minimum and preferred sizes otherwise fall back to the object's own
 * content. A nested LayoutGroup is asked for its totals, which call back in here for its children,
 * so one query can descend through several groups. Nothing is cached, so each call reads the
 * components again.
 */
namespace Vellmoor.Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of a rectangle along an axis (0 = width, 1 = height).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var min = axis == 0 ? element?.MinWidth ?? -1f : element?.MinHeight ?? -1f;
        if (min >= 0f)
        {
            return min;
        }
        var group = Group(rect);
        return group is not null ? group.GetMinSize(axis) : 0f;
    }

    /// <summary>
    /// Uses the first source present: element, group, enabled text, then enabled image with a
    /// sprite. Each is raised to the minimum, so a minimum of 50 with a preferred size of 30 gives
    /// 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var min = GetMinSize(rect, axis);
        var preferred = axis == 0 ? element?.PreferredWidth ?? -1f : element?.PreferredHeight ?? -1f;
        if (preferred >= 0f)
        {
            return MathF.Max(min, preferred);
        }
        var group = Group(rect);
        if (group is not null)
        {
            return MathF.Max(min, group.GetPreferredSize(axis));
        }
        var text = rect.SceneObject.GetComponent<Text>();
        if (text is not null && text.Enabled)
        {
            return MathF.Max(min, axis == 0 ? text.PreferredWidth : text.PreferredHeight);
        }
        var image = rect.SceneObject.GetComponent<Image>();
        if (image is not null && image.Enabled && image.Sprite is not null)
        {
            return MathF.Max(min, axis == 0 ? image.PreferredSize.X : image.PreferredSize.Y);
        }
        return min;
    }

    /// <summary>
    /// An unset value becomes 0, so LayoutGroup can add it straight into the sum it shares spare
    /// room by.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var flexible = axis == 0 ? element?.FlexibleWidth ?? -1f : element?.FlexibleHeight ?? -1f;
        return flexible >= 0f ? flexible : 0f;
    }

    /// <summary>True when a layout group should leave this child alone.</summary>
    public static bool IsIgnored(RectTransform rect) => Element(rect)?.IgnoreLayout ?? false;

    private static LayoutElement? Element(RectTransform rect)
    {
        var e = rect.SceneObject.GetComponent<LayoutElement>();
        return e is not null && e.Enabled ? e : null;
    }

    private static LayoutGroup? Group(RectTransform rect)
    {
        var g = rect.SceneObject.GetComponent<LayoutGroup>();
        return g is not null && g.Enabled ? g : null;
    }
}
