using System.Numerics;

namespace Vellmoor.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are window pixels, origin top-left, like the mouse.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
