using System.Numerics;

namespace Vellmoor.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are window pixels, origin top-left, like the mouse.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>The finger came down over an interface element (filled in by the input system for the whole touch).</summary>
    public bool StartedOverUi { get; init; }
}
