namespace Vellmoor.Engine.Input;

/// <summary>What one line of an input script does.</summary>
public enum InputScriptAction
{
    KeyDown,
    KeyUp,

    /// <summary>Key down for exactly one frame.</summary>
    KeyTap,

    /// <summary>Moves the mouse to a window pixel (origin top-left).</summary>
    MouseMove,
    MouseDown,
    MouseUp,

    /// <summary>Mouse button down for exactly one frame.</summary>
    MouseClick,
    Scroll,

    /// <summary>Saves a screenshot of that frame to a path.</summary>
    Screenshot,

    /// <summary>Quits the game as the window's close button would.</summary>
    Quit,

    /// <summary>Connects the virtual gamepad (pad 0) under a name.</summary>
    PadConnect,

    /// <summary>Disconnects the virtual gamepad.</summary>
    PadDisconnect,

    /// <summary>Holds a virtual gamepad button until "pad up".</summary>
    PadButtonDown,
    PadButtonUp,

    /// <summary>Presses a virtual gamepad button for exactly one frame.</summary>
    PadButtonTap,

    /// <summary>Sets a virtual gamepad axis (sticks −1..1, triggers 0..1 pressed).</summary>
    PadAxis,

    /// <summary>Puts a finger down (or moves it) at a window pixel.</summary>
    TouchMove,

    /// <summary>Lifts a finger.</summary>
    TouchLift,

    /// <summary>Sizes the window to <see cref="InputScriptEvent.Position"/> pixels, as dragging its border would.</summary>
    Resize,

    /// <summary>Holds the later entries until the log has a line containing a text (<see cref="InputScriptEvent.Path"/>).</summary>
    Wait,
}
