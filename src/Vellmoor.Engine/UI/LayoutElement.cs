using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>Sizes a layout group's child: values below 0 are unset. <see cref="IgnoreLayout"/> leaves the
/// child where it is and out of the group's arithmetic (a badge pinned to a corner).</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}
