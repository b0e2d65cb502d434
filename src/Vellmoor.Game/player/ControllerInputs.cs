namespace Vellmoor.Game.Player;

/// <summary>
/// The names of the fourteen gamepad inputs in the input map, for one family of pads. Both families read the same
/// standard pad layout; the game chooses by the pad's name so that prompts can show the matching buttons.
/// </summary>
public sealed record ControllerInputs(
    string Horizontal,
    string Vertical,
    string Submit,
    string Options,
    string MouseX,
    string MouseY,
    string Jump,
    string Interact,
    string ChangeWeapon,
    string LeftStickClick,
    string RightStickClick,
    string LeftTrigger,
    string RightTrigger,
    string Back)
{
    public static readonly ControllerInputs XboxInputs = new(
        Horizontal: "HorizontalJoystick",
        Vertical: "VerticalJoystick",
        Submit: "SubmitJoystick",
        Options: "Joystick Options",
        MouseX: "Mouse X Joystick",
        MouseY: "Mouse Y Joystick",
        Jump: "YJoystick",
        Interact: "AJoystick",
        ChangeWeapon: "XJoystick",
        LeftStickClick: "LeftStickClickJoystick",
        RightStickClick: "RightStickClickJoystick",
        LeftTrigger: "LeftTriggerJoystick",
        RightTrigger: "RightTriggerJoystick",
        Back: "BJoystick");

    public static readonly ControllerInputs PlayStationInputs = new(
        Horizontal: "PS Left Stick Horizontal",
        Vertical: "PS Left Stick Vertical",
        Submit: "PSX",
        Options: "PS Options",
        MouseX: "PS Right Stick Horizontal",
        MouseY: "PS Right Stick Vertical",
        Jump: "PSSquare",
        Interact: "PSTriangle",
        ChangeWeapon: "PSL1",
        LeftStickClick: "PSL3",
        RightStickClick: "PSR3",
        LeftTrigger: "PSL2",
        RightTrigger: "PSR2",
        Back: "PSCircle");
}
