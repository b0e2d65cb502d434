namespace Vellmoor.Engine.Input;

/// <summary>What drives a named axis or button.</summary>
public enum InputAxisType
{
    /// <summary>Keys, mouse buttons or gamepad buttons; the axis ramps toward −1, 0 or +1.</summary>
    Button = 0,

    /// <summary>Mouse movement or the wheel: this frame's delta times the sensitivity.</summary>
    Mouse = 1,

    /// <summary>A gamepad stick or trigger: the polled value through the dead zone.</summary>
    GamepadAxis = 2,
}
