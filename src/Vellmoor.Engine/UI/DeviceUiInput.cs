using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;

namespace Vellmoor.Engine.UI;

/// <summary>
/// UI input from the devices. A name the game's input map defines reads the map; on top of that (and for names
/// the map lacks) fixed bindings always work for the event system's own names: "Horizontal"/"Vertical" from the
/// arrow keys, WASD, the left stick and the d-pad; "Submit" from Enter, Space and the gamepad's bottom face button;
/// "Cancel" from Escape and the right face button. Names the game gives with <see cref="ReadFromPadOnly"/> (the ones
/// it switches to while a pad is active) read only the pad. Gamepad numbering follows the platform. The map is
/// consulted only when the game runs an <see cref="InputSystem"/>.
/// </summary>
public sealed class DeviceUiInput(Application app) : IUiInput
{
    // The platform's gamepad numbering: face buttons and d-pad, and the left stick axes (y grows downwards).
    private const int DpadUp = 1;
    private const int DpadRight = 2;
    private const int DpadDown = 3;
    private const int DpadLeft = 4;
    private const int FaceRight = InputMap.PadButton.FaceRight;
    private const int FaceDown = InputMap.PadButton.FaceDown;
    private const int LeftStickX = InputMap.PadAxis.LeftX;
    private const int LeftStickY = InputMap.PadAxis.LeftY;

    private readonly Dictionary<string, UiPadControl> padOnly = new(StringComparer.Ordinal);

    private RawInput Input => app.Input;

    /// <summary>Makes <paramref name="name"/> read <paramref name="control"/> from the gamepads only (keyboard never counts).</summary>
    public void ReadFromPadOnly(string name, UiPadControl control) => padOnly[name] = control;

    public bool PointerActive => !Input.CursorLocked;

    public Vector2 PointerPosition => new(Input.MousePosition.X, app.ScreenHeight - Input.MousePosition.Y);

    public bool PointerHeld => Input.MouseButtonHeld(MouseButton.Left);

    public bool PointerPressedThisFrame => Input.MouseButtonDown(MouseButton.Left);

    public bool PointerReleasedThisFrame => Input.MouseButtonUp(MouseButton.Left);

    public float Scroll => Input.Scroll;

    private InputMap? Map => app.FindSystem<InputSystem>()?.Map;

    public float GetAxisRaw(string name)
    {
        var fixedValue = FixedAxis(name);
        var map = Map;
        if (map is null || !map.HasAxis(name))
        {
            return fixedValue;
        }
        var mapped = map.GetAxisRaw(name);
        return MathF.Abs(mapped) > MathF.Abs(fixedValue) ? mapped : fixedValue;
    }

    public bool GetButtonDown(string name)
    {
        if (FixedButtonDown(name))
        {
            return true;
        }
        var map = Map;
        return map is not null && map.HasAxis(name) && map.GetButtonDown(name);
    }

    private float FixedAxis(string name)
    {
        if (padOnly.TryGetValue(name, out var control))
        {
            return control switch
            {
                UiPadControl.Horizontal => Math.Clamp(PadAxis(LeftStickX, DpadRight, DpadLeft), -1f, 1f),
                UiPadControl.Vertical => Math.Clamp(-PadAxis(LeftStickY, DpadDown, DpadUp), -1f, 1f),
                _ => 0f,
            };
        }
        return name switch
        {
            "Horizontal" => Math.Clamp(Keys(Key.Right, Key.D) - Keys(Key.Left, Key.A) + PadAxis(LeftStickX, DpadRight, DpadLeft), -1f, 1f),
            "Vertical" => Math.Clamp(Keys(Key.Up, Key.W) - Keys(Key.Down, Key.S) - PadAxis(LeftStickY, DpadDown, DpadUp), -1f, 1f),
            _ => 0f,
        };
    }

    private bool FixedButtonDown(string name)
    {
        if (padOnly.TryGetValue(name, out var control))
        {
            return control switch
            {
                UiPadControl.Submit => PadDown(FaceDown),
                UiPadControl.Cancel => PadDown(FaceRight),
                _ => false,
            };
        }
        return name switch
        {
            "Submit" => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space) || PadDown(FaceDown),
            "Cancel" => Input.GetKeyDown(Key.Escape) || PadDown(FaceRight),
            _ => false,
        };
    }

    private float Keys(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    /// <summary>The strongest reading over connected pads of a stick axis, with the d-pad as full deflection.</summary>
    private float PadAxis(int axis, int positiveButton, int negativeButton)
    {
        var best = 0f;
        foreach (var pad in Input.Gamepads)
        {
            if (!pad.Connected)
            {
                continue;
            }
            var v = pad.Axis(axis);
            if (pad.IsDown(positiveButton))
            {
                v = 1f;
            }
            else if (pad.IsDown(negativeButton))
            {
                v = -1f;
            }
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return best;
    }

    private bool PadDown(int button)
    {
        foreach (var pad in Input.Gamepads)
        {
            if (pad.Connected && pad.WasPressed(button))
            {
                return true;
            }
        }
        return false;
    }
}
