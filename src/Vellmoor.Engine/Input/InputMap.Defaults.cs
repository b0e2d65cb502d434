/*
 * Builds a set of bindings that needs no content file: keyboard and mouse entries first, then two
 * lists of gamepad entries that read the same pad layout under different names. Defaults wraps
 * DefaultDefinitions in a map, and small factory methods fill in the tuning numbers so a row
 * states little more than a name and its inputs. Each name appears once, so keyboard and pad are
 * not merged: reading "Horizontal" does not see the stick, which answers to "HorizontalJoystick".
 */
namespace Vellmoor.Engine.Input;

public sealed partial class InputMap
{
    /// <summary>Gamepad buttons in the platform's numbering (the standard layout every mapped pad reports).</summary>
    public static class PadButton
    {
        public const int FaceUp = 5;
        public const int FaceRight = 6;
        public const int FaceDown = 7;
        public const int FaceLeft = 8;
        public const int LeftShoulder = 9;
        /// <summary>
        /// The numbering skips from 9 to 11 here, and the values go to the pad state unchanged, so
        /// one must not be computed from another.
        /// </summary>
        public const int RightShoulder = 11;
        public const int Select = 13;
        public const int Start = 15;
        public const int LeftStick = 16;
        public const int RightStick = 17;
    }

    /// <summary>Gamepad axes in the platform's numbering. Sticks read +y downward; triggers rest at −1.</summary>
    public static class PadAxis
    {
        public const int LeftX = 0;
        public const int LeftY = 1;
        public const int RightX = 2;
        public const int RightY = 3;
        public const int LeftTrigger = 4;
        public const int RightTrigger = 5;
    }

    /// <summary>
    /// The bindings the game ships with, used when the content file is missing or broken. Kept in step with
    /// <c>content/input.json</c> by a test.
    /// </summary>
    public static InputMap Defaults() => new(DefaultDefinitions());

    /// <summary>
    /// Builds a new list on each call, so a caller may change it without touching maps made later.
    /// </summary>
    public static IReadOnlyList<InputAxisDefinition> DefaultDefinitions()
    {
        var list = new List<InputAxisDefinition>
        {
            KeyAxis("Horizontal", Key.A, Key.D, Key.Left, Key.Right),
            KeyAxis("Vertical", Key.S, Key.W, Key.Down, Key.Up),
            Mouse("Mouse X", MouseAxis.X, 0.1f),
            Mouse("Mouse Y", MouseAxis.Y, 0.1f),
            Mouse("Mouse ScrollWheel", MouseAxis.ScrollWheel, 0.1f),
            Button("Jump", InputBinding.Of(Key.Space)),
            Button("Submit", InputBinding.Of(Key.Enter), InputBinding.Of(Key.KeypadEnter)),
            Button("Cancel", InputBinding.Of(Key.Escape)),
            Button("Interact", InputBinding.Of(Key.E)),
            Button("Fire1", InputBinding.Of(MouseButton.Left)),
            Button("Fire2", InputBinding.Of(MouseButton.Right)),
        };
        // Two families of names for the same standard pad layout: the game picks the family by the pad's name.
        Pad(list, horizontal: "HorizontalJoystick", vertical: "VerticalJoystick", lookX: "Mouse X Joystick", lookY: "Mouse Y Joystick",
            leftTrigger: "LeftTriggerJoystick", rightTrigger: "RightTriggerJoystick");
        list.Add(PadButtonEntry("SubmitJoystick", PadButton.FaceDown));
        list.Add(PadButtonEntry("Joystick Options", PadButton.Start));
        list.Add(PadButtonEntry("YJoystick", PadButton.FaceUp));
        list.Add(PadButtonEntry("AJoystick", PadButton.FaceDown));
        list.Add(PadButtonEntry("XJoystick", PadButton.FaceLeft));
        list.Add(PadButtonEntry("BJoystick", PadButton.FaceRight));
        list.Add(PadButtonEntry("BackJoystick", PadButton.FaceRight));
        list.Add(PadButtonEntry("LeftStickClickJoystick", PadButton.LeftStick));
        list.Add(PadButtonEntry("RightStickClickJoystick", PadButton.RightStick));
        Pad(list, horizontal: "PS Left Stick Horizontal", vertical: "PS Left Stick Vertical", lookX: "PS Right Stick Horizontal",
            lookY: "PS Right Stick Vertical", leftTrigger: "PSL2", rightTrigger: "PSR2");
        list.Add(PadButtonEntry("PSX", PadButton.FaceDown));
        list.Add(PadButtonEntry("PS Options", PadButton.Start));
        list.Add(PadButtonEntry("PSSquare", PadButton.FaceLeft));
        list.Add(PadButtonEntry("PSTriangle", PadButton.FaceUp));
        list.Add(PadButtonEntry("PSCircle", PadButton.FaceRight));
        list.Add(PadButtonEntry("PSL1", PadButton.LeftShoulder));
        list.Add(PadButtonEntry("PSL3", PadButton.LeftStick));
        list.Add(PadButtonEntry("PSR3", PadButton.RightStick));
        return list;
    }

    /// <summary>
    /// Type is not set, so these entries rely on the definition's default type. With Gravity and
    /// Sensitivity at 3, a held key takes a third of a second to go from 0 to 1 and as long to fall
    /// back. Snap makes a reversal start from 0 instead of first ramping down through the old
    /// direction.
    /// </summary>
    private static InputAxisDefinition KeyAxis(string name, Key negative, Key positive, Key altNegative, Key altPositive) => new()
    {
        Name = name,
        Negative = InputBinding.Of(negative),
        Positive = InputBinding.Of(positive),
        AltNegative = InputBinding.Of(altNegative),
        AltPositive = InputBinding.Of(altPositive),
        Gravity = 3f,
        Sensitivity = 3f,
        Dead = 0.001f,
        Snap = true,
    };

    /// <summary>
    /// Sensitivity scales the movement directly: a delta of 30 at 0.1 reads 3, so mouse entries are
    /// not limited to 1.
    /// </summary>
    private static InputAxisDefinition Mouse(string name, MouseAxis axis, float sensitivity) => new()
    {
        Name = name,
        Type = InputAxisType.Mouse,
        MouseAxis = axis,
        Sensitivity = sensitivity,
        Dead = 0f,
    };

    /// <summary>
    /// Sensitivity and Gravity of 1000 move the value by 1 in a millisecond, so in any frame at
    /// least that long the axis goes fully on or off. An omitted alt is the default binding, whose
    /// kind None never matches.
    /// </summary>
    private static InputAxisDefinition Button(string name, InputBinding positive, InputBinding alt = default) => new()
    {
        Name = name,
        Positive = positive,
        AltPositive = alt,
        Gravity = 1000f,
        Sensitivity = 1000f,
        Dead = 0.001f,
    };

    private static InputAxisDefinition PadButtonEntry(string name, int button) => Button(name, InputBinding.GamepadButton(button));

    /// <summary>
    /// A trigger's dead zone is measured after its range has become 0 to 1, a stick's on its raw -1
    /// to 1. A trigger halfway down reads 0, becomes 0.5, then (0.5 - 0.05) / 0.95, about 0.47.
    /// </summary>
    private static InputAxisDefinition PadStick(string name, int axis, bool invert = false, bool trigger = false) => new()
    {
        Name = name,
        Type = InputAxisType.GamepadAxis,
        Axis = axis,
        Dead = trigger ? 0.05f : 0.19f,
        Sensitivity = 1f,
        Invert = invert,
        Trigger = trigger,
    };

    /// <summary>
    /// The six names are all strings, so swapping two still compiles and binds the wrong axis;
    /// named arguments at the calls make a swap visible.
    /// </summary>
    private static void Pad(List<InputAxisDefinition> list, string horizontal, string vertical, string lookX, string lookY,
        string leftTrigger, string rightTrigger)
    {
        list.Add(PadStick(horizontal, PadAxis.LeftX));
        // Up on the stick reads positive, like W on the keyboard.
        list.Add(PadStick(vertical, PadAxis.LeftY, invert: true));
        list.Add(PadStick(lookX, PadAxis.RightX));
        // Left as the pad reports it (down positive): the look code negates it to match the mouse.
        list.Add(PadStick(lookY, PadAxis.RightY));
        list.Add(PadStick(leftTrigger, PadAxis.LeftTrigger, trigger: true));
        list.Add(PadStick(rightTrigger, PadAxis.RightTrigger, trigger: true));
    }
}
