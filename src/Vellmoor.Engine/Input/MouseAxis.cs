namespace Vellmoor.Engine.Input;

public enum MouseAxis
{
    /// <summary>Horizontal movement, positive to the right.</summary>
    X = 0,

    /// <summary>Vertical movement, positive up (the window's y grows downward; the map flips it).</summary>
    Y = 1,

    /// <summary>The wheel, positive away from the user.</summary>
    ScrollWheel = 2,
}
