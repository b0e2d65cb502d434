using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>Sizes its rectangle to its own layout's needs (a scroll list's content grows with its entries).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (mode == FitMode.Unconstrained || rect is null)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
