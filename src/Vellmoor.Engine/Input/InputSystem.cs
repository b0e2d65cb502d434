using System.Numerics;
using Vellmoor.Engine.Core;

namespace Vellmoor.Engine.Input;

/// <summary>
/// The input map of one running game, stepped at the top of each frame after the platform polled the devices.
/// Reach it with <c>app.GetSystem&lt;InputSystem&gt;()</c>. The map is read from <c>content/input.json</c> beside the
/// executable the first time it is needed, unless one was set; when that file is missing or broken the game's
/// <see cref="Fallback"/> bindings are used.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<Touch> touches = [];
    private readonly List<string> gamepadNames = [];
    private InputMap? map;
    private readonly Dictionary<int, bool> fingerStartedOverUi = [];
    private bool mouseTouchDown;
    private Vector2 lastMouseTouch;

    /// <summary>After input scripts (−1000), so a scripted press counts in the frame it is applied; before the UI and the rest.</summary>
    public override int Order => -900;

    /// <summary>Where the map is read from when none was set.</summary>
    public static string DefaultMapPath => Path.Combine(AppContext.BaseDirectory, "content", "input.json");

    /// <summary>The bindings the game ships with, used when the map file is missing or broken; none when null.</summary>
    public Func<InputMap>? Fallback { get; set; }

    public InputMap Map
    {
        get => map ??= InputMap.Load(DefaultMapPath, Fallback);
        set => map = value;
    }

    public RawInput Raw => App.Input;

    /// <summary>Current touches: the platform's, or on a desktop run as a touch device the left mouse button as finger 0.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Names of the connected gamepads, in pad order (a pad that reports no name gives an empty text).</summary>
    public IReadOnlyList<string> GamepadNames => gamepadNames;

    public Vector2 MousePosition => App.Input.MousePosition;

    public bool CursorLocked
    {
        get => App.Input.CursorLocked;
        set => App.Input.CursorLocked = value;
    }

    public bool CursorVisible
    {
        get => App.Input.CursorVisible;
        set => App.Input.CursorVisible = value;
    }

    public float GetAxis(string name) => Map.GetAxis(name);

    public float GetAxisRaw(string name) => Map.GetAxisRaw(name);

    public bool GetButton(string name) => Map.GetButton(name);

    public bool GetButtonDown(string name) => Map.GetButtonDown(name);

    public bool GetButtonUp(string name) => Map.GetButtonUp(name);

    public bool GetKey(Key key) => App.Input.GetKey(key);

    public bool GetKeyDown(Key key) => App.Input.GetKeyDown(key);

    public bool GetKeyUp(Key key) => App.Input.GetKeyUp(key);

    protected internal override void FrameStart()
    {
        var raw = App.Input;
        Map.Update(raw, App.Time.UnscaledDeltaTime);

        gamepadNames.Clear();
        foreach (var pad in raw.Gamepads)
        {
            if (pad.Connected)
            {
                gamepadNames.Add(pad.Name ?? string.Empty);
            }
        }

        touches.Clear();
        touches.AddRange(raw.Touches);
        if (touches.Count == 0 && App.Options.ForceMobile)
        {
            AddMouseTouch(raw);
        }
        else
        {
            mouseTouchDown = false;
        }
        MarkTouchesOverUi();
    }

    /// <summary>
    /// Remembers for each finger whether it came down over an interface element (so a drag that begins on a button never
    /// turns the camera), and writes that on every touch of the finger until it lifts.
    /// </summary>
    private void MarkTouchesOverUi()
    {
        if (touches.Count == 0)
        {
            fingerStartedOverUi.Clear();
            return;
        }
        var ui = App.FindSystem<UI.UiSystem>();
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began || !fingerStartedOverUi.ContainsKey(touch.FingerId))
            {
                // The interface counts pixels from the bottom of the window.
                var point = new Vector2(touch.Position.X, App.ScreenHeight - touch.Position.Y);
                fingerStartedOverUi[touch.FingerId] = ui?.IsPointOverUI(point) ?? false;
            }
            touches[i] = touch with { StartedOverUi = fingerStartedOverUi[touch.FingerId] };
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                fingerStartedOverUi.Remove(touch.FingerId);
            }
        }
    }

    private void AddMouseTouch(RawInput raw)
    {
        var position = raw.MousePosition;
        if (raw.MouseButtonDown(MouseButton.Left))
        {
            mouseTouchDown = true;
            lastMouseTouch = position;
            touches.Add(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
            return;
        }
        if (!mouseTouchDown)
        {
            return;
        }
        var delta = position - lastMouseTouch;
        lastMouseTouch = position;
        if (!raw.MouseButtonHeld(MouseButton.Left))
        {
            mouseTouchDown = false;
            touches.Add(new Touch(0, position, delta, TouchPhase.Ended));
            return;
        }
        touches.Add(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }
}
