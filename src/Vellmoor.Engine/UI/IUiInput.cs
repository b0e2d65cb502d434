using System.Numerics;

namespace Vellmoor.Engine.UI;

/// <summary>
/// What the event system reads each frame: one pointer (mouse or first touch) in screen pixels with a
/// bottom-left origin, and named axes and buttons for navigation, submit and cancel.
/// </summary>
public interface IUiInput
{
    /// <summary>False while the pointer means nothing to the interface (the cursor is locked for mouse-look).</summary>
    bool PointerActive => true;

    Vector2 PointerPosition { get; }

    bool PointerHeld { get; }

    bool PointerPressedThisFrame { get; }

    bool PointerReleasedThisFrame { get; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    float Scroll { get; }

    /// <summary>An axis in −1..1; unknown names read 0.</summary>
    float GetAxisRaw(string name);

    /// <summary>True in the frame a named button went down; unknown names read false.</summary>
    bool GetButtonDown(string name);
}
