using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>
/// Lines up the active children of its object in sibling order, one after another along its axis, with
/// <see cref="Padding"/> and <see cref="Spacing"/>. With child size control on an axis the children get their
/// preferred sizes (plus a share of any spare room by their flexible sizes, or evenly with force-expand);
/// without it they keep their own sizes and are only moved. Inactive children and children whose
/// <see cref="LayoutElement.IgnoreLayout"/> is set take no room. The layout runs every frame before input and
/// again before drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Lays the children out last-to-first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a horizontal group, 1 for a vertical one.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool ForceExpands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>The children the layout places, in placement order.</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            var obj = child.SceneObject;
            if (!obj.ActiveSelf || !obj.IsAlive)
            {
                continue;
            }
            var rt = obj.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IsIgnored(rt))
            {
                continue;
            }
            list.Add(rt);
        }
        if (ReverseArrangement)
        {
            list.Reverse();
        }
        return list;
    }

    private float ChildPreferred(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(child, axis) : (axis == 0 ? child.Size.X : child.Size.Y);

    private float ChildMin(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetMinSize(child, axis) : (axis == 0 ? child.Size.X : child.Size.Y);

    public float GetPreferredSize(int axis) => Total(axis, ChildPreferred);

    public float GetMinSize(int axis) => Total(axis, ChildMin);

    private float Total(int axis, Func<RectTransform, int, float> size)
    {
        var children = LayoutChildren();
        var total = 0f;
        if (axis == MainAxis)
        {
            foreach (var c in children)
            {
                total += size(c, axis);
            }
            total += Spacing * Math.Max(0, children.Count - 1);
        }
        else
        {
            foreach (var c in children)
            {
                total = MathF.Max(total, size(c, axis));
            }
        }
        return total + PaddingAlong(axis);
    }

    /// <summary>Sizes and places the children along one axis (widths first, so wrapped text can report heights).</summary>
    internal void Arrange(int axis)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        var children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        var inner = (axis == 0 ? rect.Size.X : rect.Size.Y) - PaddingAlong(axis);
        var leading = axis == 0 ? Padding.Left : Padding.Top;
        var sizes = new float[children.Count];
        if (axis == MainAxis)
        {
            var sumPreferred = 0f;
            var sumMin = 0f;
            var sumFlexible = 0f;
            var flexible = new float[children.Count];
            for (var i = 0; i < children.Count; i++)
            {
                sizes[i] = ChildPreferred(children[i], axis);
                sumPreferred += sizes[i];
                sumMin += ChildMin(children[i], axis);
                var f = Controls(axis) ? LayoutUtility.GetFlexibleSize(children[i], axis) : 0f;
                flexible[i] = Controls(axis) && ForceExpands(axis) ? MathF.Max(f, 1f) : f;
                sumFlexible += flexible[i];
            }
            var spacing = Spacing * (children.Count - 1);
            var spare = inner - spacing - sumPreferred;
            if (Controls(axis) && spare > 0f && sumFlexible > 0f)
            {
                for (var i = 0; i < children.Count; i++)
                {
                    sizes[i] += spare * flexible[i] / sumFlexible;
                }
            }
            else if (Controls(axis) && spare < 0f && sumPreferred > sumMin)
            {
                var t = Math.Clamp((inner - spacing - sumMin) / (sumPreferred - sumMin), 0f, 1f);
                for (var i = 0; i < children.Count; i++)
                {
                    var min = ChildMin(children[i], axis);
                    sizes[i] = min + (sizes[i] - min) * t;
                }
            }
            var total = spacing;
            foreach (var s in sizes)
            {
                total += s;
            }
            var align = axis == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
            var position = leading + MathF.Max(0f, inner - total) * align;
            for (var i = 0; i < children.Count; i++)
            {
                Place(children[i], axis, position, sizes[i]);
                position += sizes[i] + Spacing;
            }
        }
        else
        {
            var align = axis == 0 ? ChildAlignment.Horizontal() : 1f - ChildAlignment.Vertical();
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                float size;
                if (Controls(axis))
                {
                    var flexible = LayoutUtility.GetFlexibleSize(child, axis) > 0f || ForceExpands(axis);
                    size = flexible ? inner : MathF.Min(inner, ChildPreferred(child, axis));
                    size = MathF.Max(size, ChildMin(child, axis));
                }
                else
                {
                    size = axis == 0 ? child.Size.X : child.Size.Y;
                }
                Place(child, axis, leading + (inner - size) * align, size);
            }
        }
    }

    /// <summary>Anchors the child at the parent's left (x) or top (y) edge and puts its near edge at
    /// <paramref name="offset"/> from there.</summary>
    private void Place(RectTransform child, int axis, float offset, float size)
    {
        var controls = Controls(axis);
        if (axis == 0)
        {
            var current = child.Size.X;
            var width = controls ? size : current;
            child.AnchorMin = child.AnchorMin with { X = 0f };
            child.AnchorMax = child.AnchorMax with { X = 0f };
            child.SizeDelta = child.SizeDelta with { X = width };
            child.AnchoredPosition = child.AnchoredPosition with { X = offset + child.Pivot.X * width };
        }
        else
        {
            var current = child.Size.Y;
            var height = controls ? size : current;
            child.AnchorMin = child.AnchorMin with { Y = 1f };
            child.AnchorMax = child.AnchorMax with { Y = 1f };
            child.SizeDelta = child.SizeDelta with { Y = height };
            child.AnchoredPosition = child.AnchoredPosition with { Y = -(offset + (1f - child.Pivot.Y) * height) };
        }
    }
}
