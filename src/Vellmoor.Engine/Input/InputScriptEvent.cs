using System.Numerics;

namespace Vellmoor.Engine.Input;

/// <summary>One timed entry of an <see cref="InputScript"/>; which fields matter depends on <see cref="Action"/>.</summary>
public sealed record InputScriptEvent(float TimeSeconds, InputScriptAction Action, int Line)
{
    public Key Key { get; init; }

    public MouseButton Button { get; init; }

    public Vector2 Position { get; init; }

    public float Amount { get; init; }

    /// <summary>A screenshot's file, the virtual pad's name, or the text of the log line a wait is for.</summary>
    public string Path { get; init; } = string.Empty;

    /// <summary>A gamepad button or axis number (the standard pad layout), or a finger id.</summary>
    public int Index { get; init; }
}
