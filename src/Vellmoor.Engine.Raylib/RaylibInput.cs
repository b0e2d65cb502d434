/*
 * Polls keyboard, mouse, typed text and gamepads through raylib and writes the results into the
 * caller's RawInput. Data flows the other way for the cursor: Poll ends in ApplyCursor, which
 * reads the requested lock and visibility and calls raylib only when they differ from the state
 * remembered in two fields. Raylib's window must be open before polling.
 */
using System.Text;
using Raylib_cs;
using Vellmoor.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vellmoor.Engine.Raylib;

/// <summary>Copies raylib's device state into the engine's raw input once a frame. Mouse y stays top-left.</summary>
internal sealed class RaylibInput
{
    private const int MaxGamepads = 4;
    /// <summary>
    /// Distinct drops enum names that share a value, so no key is polled twice. Poll casts these
    /// values straight to KeyboardKey, so the two enums must agree numerically.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();
    private readonly StringBuilder typed = new();
    private bool cursorLocked;
    private bool cursorVisible = true;

    public void Poll(RawInput input)
    {
        foreach (var key in Keys)
        {
            input.SetKey(key, RL.IsKeyDown((KeyboardKey)(int)key));
        }
        input.SetMouseButton(Input.MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Input.MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Input.MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.SetMouse(RL.GetMousePosition(), RL.GetMouseDelta());
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }
        typed.Clear();
        // GetCharPressed takes one code point off raylib's queue per call and returns 0 once it is
        // empty.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // The Rune constructor throws on surrogates and out-of-range values, such as 0xD800.
            if (Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }
        if (typed.Length > 0)
        {
            input.AddTypedText(typed.ToString());
        }
        for (var i = 0; i < MaxGamepads; i++)
        {
            var available = RL.IsGamepadAvailable(i);
            // An absent pad is skipped only if the list has no entry for it; an existing entry
            // goes on to be marked disconnected and zeroed, so no button stays held.
            if (!available && input.Gamepads.Count <= i)
            {
                continue;
            }
            var pad = input.Gamepad(i);
            pad.Connected = available;
            if (!available)
            {
                Array.Clear(pad.Buttons);
                Array.Clear(pad.Axes);
                continue;
            }
            pad.Name = RL.GetGamepadName_(i) ?? string.Empty;
            for (var b = 0; b < GamepadState.ButtonCount; b++)
            {
                pad.Buttons[b] = b <= (int)GamepadButton.RightThumb && RL.IsGamepadButtonDown(i, (GamepadButton)b);
            }
            var axes = Math.Min(GamepadState.AxisCount, RL.GetGamepadAxisCount(i));
            for (var a = 0; a < GamepadState.AxisCount; a++)
            {
                pad.Axes[a] = a < axes ? RL.GetGamepadAxisMovement(i, (GamepadAxis)a) : 0f;
            }
        }
        ApplyCursor(input);
    }

    private void ApplyCursor(RawInput input)
    {
        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
            if (cursorLocked)
            {
                RL.DisableCursor();
            }
            else
            {
                RL.EnableCursor();
            }
            // DisableCursor also hides the cursor and EnableCursor shows it. Unlocking with
            // CursorVisible false therefore records true here, and the next check hides it again
            // in the same call.
            cursorVisible = !cursorLocked;
        }
        if (!cursorLocked && input.CursorVisible != cursorVisible)
        {
            cursorVisible = input.CursorVisible;
            if (cursorVisible)
            {
                RL.ShowCursor();
            }
            else
            {
                RL.HideCursor();
            }
        }
    }
}
