using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.UI;

/// <summary>The pointer as the event system saw it for one event. Positions are screen pixels, bottom-left origin.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the top-most graphic's object), if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Set by a handler to stop a click after a drag, or by the event system when a drag starts elsewhere.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Set by a handler that dealt with the event (a scroll view consuming the wheel).</summary>
    public bool Used { get; set; }
}
