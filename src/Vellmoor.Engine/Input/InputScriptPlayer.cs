using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> into the application's raw input at the top of each frame, after the
/// platform polled the devices: every entry whose time has come (real seconds since the first frame, less the time
/// spent in waits) is applied, and scripted keys, buttons and the scripted mouse position are held against the
/// devices' own state. A press never runs into the one before it: a key, button or pad button that went up this
/// frame, or was already pressed in it, is pressed again only in the next frame, and the mouse does not move in the
/// frame a click lets go, so two taps are two presses and a click lands where it was aimed however few frames a slow
/// machine draws between them. The entries after one held back wait with it, the script's clock losing that frame.
/// Disposing stops watching the log for the script's waits.
/// </summary>
public sealed class InputScriptPlayer : EngineSystem, IDisposable
{
    /// <summary>Real seconds a wait holds the script at most before it logs a warning and goes on.</summary>
    public const float WaitCapSeconds = 60f;

    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<Key> tapKeys = [];
    private readonly HashSet<Key> releasedKeys = [];
    private readonly HashSet<MouseButton> heldButtons = [];
    private readonly HashSet<MouseButton> clickButtons = [];
    private readonly HashSet<MouseButton> releasedButtons = [];
    private Vector2? mousePosition;
    private int next;
    private string? padName;
    private readonly HashSet<int> padHeld = [];
    private readonly HashSet<int> padTaps = [];
    private readonly HashSet<int> padReleased = [];
    private readonly float[] padAxes = NeutralAxes();
    private readonly Dictionary<int, (Vector2 Position, Vector2 Last, bool Began)> fingers = [];
    private readonly List<int> lifted = [];
    private readonly LogLineCounter? logLines;
    private readonly Dictionary<string, int> waitsPassed = [];
    private float clockOffsetSeconds;
    private float? waitingSince;
    private float? heldBackAt;

    public InputScriptPlayer(InputScript script)
    {
        Script = script;
        var waited = script.Events.Where(e => e.Action == InputScriptAction.Wait).Select(e => e.Path).Distinct().ToArray();
        if (waited.Length > 0)
        {
            // Watching from the start: the line a wait is for may well come before the script reaches the wait.
            logLines = new LogLineCounter(waited);
            Log.AddSink(logLines);
        }
    }

    /// <summary>Index of the virtual gamepad the script drives.</summary>
    public const int VirtualPad = 0;

    private static float[] NeutralAxes()
    {
        var axes = new float[GamepadState.AxisCount];
        // Triggers rest at −1 in the standard layout.
        axes[InputMap.PadAxis.LeftTrigger] = -1f;
        axes[InputMap.PadAxis.RightTrigger] = -1f;
        return axes;
    }

    public override int Order => -1000;

    public InputScript Script { get; }

    /// <summary>True once every entry was applied.</summary>
    public bool Finished => next >= Script.Events.Count;

    /// <summary>True while a wait holds the script.</summary>
    public bool Waiting => waitingSince is not null;

    public void Dispose()
    {
        if (logLines is not null)
        {
            Log.RemoveSink(logLines);
        }
    }

    protected internal override void FrameStart()
    {
        var input = App.Input;
        // A tap or click lasts exactly one frame: release what the previous frame pressed.
        releasedKeys.Clear();
        foreach (var key in tapKeys)
        {
            if (!heldKeys.Contains(key))
            {
                input.SetKey(key, false);
                releasedKeys.Add(key);
            }
        }
        tapKeys.Clear();
        releasedButtons.Clear();
        foreach (var button in clickButtons)
        {
            if (!heldButtons.Contains(button))
            {
                input.SetMouseButton(button, false);
                releasedButtons.Add(button);
            }
        }
        clickButtons.Clear();
        padReleased.Clear();
        foreach (var button in padTaps)
        {
            if (!padHeld.Contains(button))
            {
                padReleased.Add(button);
            }
        }
        padTaps.Clear();

        var now = App.Time.RealTime;
        if (heldBackAt is { } then)
        {
            // The frame an entry was held back for costs the script that much time, so the entries after it keep
            // their distance from it instead of bunching up into one frame with it.
            clockOffsetSeconds += now - then;
            heldBackAt = null;
        }
        var events = Script.Events;
        while (next < events.Count && events[next].TimeSeconds + clockOffsetSeconds <= now + 1e-4f)
        {
            var e = events[next];
            if (MustWaitAFrame(e))
            {
                heldBackAt = now;
                break;
            }
            if (e.Action == InputScriptAction.Wait && !WaitIsOver(e, now))
            {
                break;
            }
            next++;
            Apply(e, input);
        }

        foreach (var key in heldKeys)
        {
            input.SetKey(key, true);
        }
        foreach (var key in tapKeys)
        {
            input.SetKey(key, true);
        }
        foreach (var button in heldButtons)
        {
            input.SetMouseButton(button, true);
        }
        foreach (var button in clickButtons)
        {
            input.SetMouseButton(button, true);
        }
        if (mousePosition is { } position && input.MousePosition != position)
        {
            input.SetMouse(position, position - input.MousePosition);
        }
        ApplyPad(input);
        ApplyTouches(input);
    }

    /// <summary>
    /// True for a press of what went up this frame or was already pressed in it (the game would see one long press),
    /// and for a mouse move in the frame a mouse button went up (the release belongs where the button went down).
    /// </summary>
    private bool MustWaitAFrame(InputScriptEvent e) => e.Action switch
    {
        InputScriptAction.KeyTap or InputScriptAction.KeyDown => releasedKeys.Contains(e.Key) || tapKeys.Contains(e.Key),
        InputScriptAction.MouseClick or InputScriptAction.MouseDown => releasedButtons.Contains(e.Button) || clickButtons.Contains(e.Button),
        InputScriptAction.MouseMove => releasedButtons.Count > 0,
        InputScriptAction.PadButtonTap or InputScriptAction.PadButtonDown => padReleased.Contains(e.Index) || padTaps.Contains(e.Index),
        _ => false,
    };

    /// <summary>
    /// Whether the wait <paramref name="e"/> may end now: its line was logged (once more than for the earlier waits
    /// for the same text), or it has held the script for <see cref="WaitCapSeconds"/>. When it ends, the script's
    /// clock goes on from the wait's own time.
    /// </summary>
    private bool WaitIsOver(InputScriptEvent e, float now)
    {
        waitingSince ??= now;
        waitsPassed.TryGetValue(e.Path, out var passed);
        var seen = logLines?.Count(e.Path) ?? 0;
        if (seen <= passed)
        {
            if (now - waitingSince.Value < WaitCapSeconds)
            {
                return false;
            }
            Log.Warning($"Input script line {e.Line}: no log line with \"{e.Path}\" after {WaitCapSeconds:0} s of waiting; the script goes on.");
        }
        waitsPassed[e.Path] = passed + 1;
        clockOffsetSeconds = now - e.TimeSeconds;
        waitingSince = null;
        return true;
    }

    private void ApplyPad(RawInput input)
    {
        if (padName is null)
        {
            return;
        }
        var pad = input.Gamepad(VirtualPad);
        pad.Connected = true;
        pad.Name = padName;
        for (var b = 0; b < GamepadState.ButtonCount; b++)
        {
            pad.Buttons[b] = padHeld.Contains(b) || padTaps.Contains(b);
        }
        Array.Copy(padAxes, pad.Axes, GamepadState.AxisCount);
    }

    private void ApplyTouches(RawInput input)
    {
        foreach (var (id, finger) in fingers)
        {
            var phase = finger.Began ? TouchPhase.Began : finger.Position == finger.Last ? TouchPhase.Stationary : TouchPhase.Moved;
            input.AddTouch(new Touch(id, finger.Position, finger.Began ? Vector2.Zero : finger.Position - finger.Last, phase));
        }
        foreach (var id in lifted)
        {
            if (fingers.Remove(id, out var gone))
            {
                input.AddTouch(new Touch(id, gone.Position, Vector2.Zero, TouchPhase.Ended));
            }
        }
        lifted.Clear();
        foreach (var id in fingers.Keys.ToArray())
        {
            var finger = fingers[id];
            fingers[id] = (finger.Position, finger.Position, false);
        }
    }

    private void Apply(InputScriptEvent e, RawInput input)
    {
        switch (e.Action)
        {
            case InputScriptAction.KeyDown:
                heldKeys.Add(e.Key);
                break;
            case InputScriptAction.KeyUp:
                heldKeys.Remove(e.Key);
                tapKeys.Remove(e.Key);
                input.SetKey(e.Key, false);
                releasedKeys.Add(e.Key);
                break;
            case InputScriptAction.KeyTap:
                tapKeys.Add(e.Key);
                break;
            case InputScriptAction.MouseMove:
                mousePosition = e.Position;
                break;
            case InputScriptAction.MouseDown:
                heldButtons.Add(e.Button);
                break;
            case InputScriptAction.MouseUp:
                heldButtons.Remove(e.Button);
                clickButtons.Remove(e.Button);
                input.SetMouseButton(e.Button, false);
                releasedButtons.Add(e.Button);
                break;
            case InputScriptAction.MouseClick:
                clickButtons.Add(e.Button);
                break;
            case InputScriptAction.Scroll:
                input.AddScroll(e.Amount);
                break;
            case InputScriptAction.Screenshot:
                App.GetSystem<RenderWorld>().Capture.Request(e.Path);
                break;
            case InputScriptAction.Quit:
                App.Quit();
                break;
            case InputScriptAction.Resize:
                if (App.Platform is IWindowSizeControl window)
                {
                    window.RequestWindowSize((int)e.Position.X, (int)e.Position.Y);
                }
                else
                {
                    Log.Warning($"Input script line {e.Line}: this platform's window cannot be resized; the line is skipped.");
                }
                break;
            case InputScriptAction.PadConnect:
                padName = e.Path;
                break;
            case InputScriptAction.PadDisconnect:
                padName = null;
                padHeld.Clear();
                Array.Copy(NeutralAxes(), padAxes, GamepadState.AxisCount);
                var pad = input.Gamepad(VirtualPad);
                pad.Connected = false;
                Array.Clear(pad.Buttons);
                Array.Clear(pad.Axes);
                break;
            case InputScriptAction.PadButtonDown:
                padHeld.Add(e.Index);
                break;
            case InputScriptAction.PadButtonUp:
                padHeld.Remove(e.Index);
                padTaps.Remove(e.Index);
                padReleased.Add(e.Index);
                break;
            case InputScriptAction.PadButtonTap:
                padTaps.Add(e.Index);
                break;
            case InputScriptAction.PadAxis:
                // A trigger reads 0..1 in the script (0 released) and rests at −1 in the pad's own numbering.
                padAxes[e.Index] = e.Index is InputMap.PadAxis.LeftTrigger or InputMap.PadAxis.RightTrigger ? e.Amount * 2f - 1f : e.Amount;
                break;
            case InputScriptAction.TouchMove:
                fingers[e.Index] = fingers.TryGetValue(e.Index, out var held) ? (e.Position, held.Last, held.Began) : (e.Position, e.Position, true);
                lifted.Remove(e.Index);
                break;
            case InputScriptAction.TouchLift:
                lifted.Add(e.Index);
                break;
        }
    }
}
