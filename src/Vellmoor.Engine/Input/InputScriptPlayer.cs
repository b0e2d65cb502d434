using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> into the application's raw input at the top of each frame, after the
/// platform polled the devices: every entry whose time has come (real seconds since the first frame) is applied,
/// and scripted keys, buttons and the scripted mouse position are held against the devices' own state.
/// </summary>
public sealed class InputScriptPlayer(InputScript script) : EngineSystem
{
    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<Key> tapKeys = [];
    private readonly HashSet<MouseButton> heldButtons = [];
    private readonly HashSet<MouseButton> clickButtons = [];
    private Vector2? mousePosition;
    private int next;

    public override int Order => -1000;

    public InputScript Script { get; } = script;

    /// <summary>True once every entry was applied.</summary>
    public bool Finished => next >= Script.Events.Count;

    protected internal override void FrameStart()
    {
        var input = App.Input;
        // A tap or click lasts exactly one frame: release what the previous frame pressed.
        foreach (var key in tapKeys)
        {
            if (!heldKeys.Contains(key))
            {
                input.SetKey(key, false);
            }
        }
        tapKeys.Clear();
        foreach (var button in clickButtons)
        {
            if (!heldButtons.Contains(button))
            {
                input.SetMouseButton(button, false);
            }
        }
        clickButtons.Clear();

        var now = App.Time.RealTime;
        var events = Script.Events;
        while (next < events.Count && events[next].TimeSeconds <= now + 1e-4f)
        {
            Apply(events[next++], input);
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
        }
    }
}
