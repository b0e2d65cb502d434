namespace Vellmoor.Engine.UI;

/// <summary>Lines up the active children from left to right (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
