using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>Clips the drawing and hit-testing of its children to this rectangle (a scroll view's viewport).
/// The clip uses the screen rectangle around the corners, so a rotated mask clips to its bounding box.</summary>
public sealed class RectMask : Component
{
}
