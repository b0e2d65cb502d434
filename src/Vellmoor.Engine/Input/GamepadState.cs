namespace Vellmoor.Engine.Input;

/// <summary>One connected gamepad as polled this frame. Buttons and axes use the platform's numbering.</summary>
public sealed class GamepadState
{
    public const int ButtonCount = 32;
    public const int AxisCount = 8;

    public int Index { get; init; }

    public string Name { get; set; } = string.Empty;

    public bool Connected { get; set; }

    public bool[] Buttons { get; } = new bool[ButtonCount];

    public bool[] PreviousButtons { get; } = new bool[ButtonCount];

    /// <summary>Axis values in [-1, 1] (triggers in [-1, 1] or [0, 1] depending on the device).</summary>
    public float[] Axes { get; } = new float[AxisCount];

    public bool IsDown(int button) => button is >= 0 and < ButtonCount && Buttons[button];

    public bool WasPressed(int button) => button is >= 0 and < ButtonCount && Buttons[button] && !PreviousButtons[button];

    public bool WasReleased(int button) => button is >= 0 and < ButtonCount && !Buttons[button] && PreviousButtons[button];

    public float Axis(int axis) => axis is >= 0 and < AxisCount ? Axes[axis] : 0f;
}
