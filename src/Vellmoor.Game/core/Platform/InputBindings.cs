using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Core.Platform;

/// <summary>The game's axes and buttons: <c>content/input.json</c> is the source, this is its built-in copy.</summary>
public static class InputBindings
{
    /// <summary>
    /// The bindings the game ships with, used when the content file is missing or broken. Kept in step with
    /// <c>content/input.json</c> by a test.
    /// </summary>
    public static InputMap Defaults() => new(DefaultDefinitions());

    /// <summary>Reads the map from <paramref name="path"/>, falling back to <see cref="Defaults"/>.</summary>
    public static InputMap Load(string path) => InputMap.Load(path, Defaults);

    /// <summary>
    /// The interface names the game switches to while a pad is active, each read from the pad only even where the map
    /// lacks it: both pad families' left stick, submit and back.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, UiPadControl> PadOnlyUiNames = new Dictionary<string, UiPadControl>(StringComparer.Ordinal)
    {
        ["HorizontalJoystick"] = UiPadControl.Horizontal,
        ["VerticalJoystick"] = UiPadControl.Vertical,
        ["SubmitJoystick"] = UiPadControl.Submit,
        ["BackJoystick"] = UiPadControl.Cancel,
        ["PS Left Stick Horizontal"] = UiPadControl.Horizontal,
        ["PS Left Stick Vertical"] = UiPadControl.Vertical,
        ["PSX"] = UiPadControl.Submit,
        ["PSCircle"] = UiPadControl.Cancel,
    };

    /// <summary>Teaches an event system's device input the game's pad-only interface names.</summary>
    public static void InstallUi(DeviceUiInput input)
    {
        foreach (var (name, control) in PadOnlyUiNames)
        {
            input.ReadFromPadOnly(name, control);
        }
    }

    /// <summary>Makes the built-in bindings the fallback of the application's input map.</summary>
    public static void Install(Application app) => app.GetSystem<InputSystem>().Fallback = Defaults;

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
        list.Add(PadButtonEntry("SubmitJoystick", InputMap.PadButton.FaceDown));
        list.Add(PadButtonEntry("Joystick Options", InputMap.PadButton.Start));
        list.Add(PadButtonEntry("YJoystick", InputMap.PadButton.FaceUp));
        list.Add(PadButtonEntry("AJoystick", InputMap.PadButton.FaceDown));
        list.Add(PadButtonEntry("XJoystick", InputMap.PadButton.FaceLeft));
        list.Add(PadButtonEntry("BJoystick", InputMap.PadButton.FaceRight));
        list.Add(PadButtonEntry("BackJoystick", InputMap.PadButton.FaceRight));
        list.Add(PadButtonEntry("LeftStickClickJoystick", InputMap.PadButton.LeftStick));
        list.Add(PadButtonEntry("RightStickClickJoystick", InputMap.PadButton.RightStick));
        Pad(list, horizontal: "PS Left Stick Horizontal", vertical: "PS Left Stick Vertical", lookX: "PS Right Stick Horizontal",
            lookY: "PS Right Stick Vertical", leftTrigger: "PSL2", rightTrigger: "PSR2");
        list.Add(PadButtonEntry("PSX", InputMap.PadButton.FaceDown));
        list.Add(PadButtonEntry("PS Options", InputMap.PadButton.Start));
        list.Add(PadButtonEntry("PSSquare", InputMap.PadButton.FaceLeft));
        list.Add(PadButtonEntry("PSTriangle", InputMap.PadButton.FaceUp));
        list.Add(PadButtonEntry("PSCircle", InputMap.PadButton.FaceRight));
        list.Add(PadButtonEntry("PSL1", InputMap.PadButton.LeftShoulder));
        list.Add(PadButtonEntry("PSL3", InputMap.PadButton.LeftStick));
        list.Add(PadButtonEntry("PSR3", InputMap.PadButton.RightStick));
        return list;
    }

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

    private static InputAxisDefinition Mouse(string name, MouseAxis axis, float sensitivity) => new()
    {
        Name = name,
        Type = InputAxisType.Mouse,
        MouseAxis = axis,
        Sensitivity = sensitivity,
        Dead = 0f,
    };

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

    private static void Pad(List<InputAxisDefinition> list, string horizontal, string vertical, string lookX, string lookY,
        string leftTrigger, string rightTrigger)
    {
        list.Add(PadStick(horizontal, InputMap.PadAxis.LeftX));
        // Up on the stick reads positive, like W on the keyboard.
        list.Add(PadStick(vertical, InputMap.PadAxis.LeftY, invert: true));
        list.Add(PadStick(lookX, InputMap.PadAxis.RightX));
        // Left as the pad reports it (down positive): the look code negates it to match the mouse.
        list.Add(PadStick(lookY, InputMap.PadAxis.RightY));
        list.Add(PadStick(leftTrigger, InputMap.PadAxis.LeftTrigger, trigger: true));
        list.Add(PadStick(rightTrigger, InputMap.PadAxis.RightTrigger, trigger: true));
    }
}
