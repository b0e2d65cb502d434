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
}
