using System.Numerics;

namespace Vellmoor.Engine.Input;

/// <summary>
/// The raw device state of one frame, filled by the platform at the top of the frame. Game code may consume a key
/// press (<see cref="ConsumeKey"/>) so that nothing later in the same frame sees it.
/// </summary>
public sealed class RawInput
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> previous = [];
    private readonly HashSet<Key> consumed = [];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly List<GamepadState> gamepads = [];
    private readonly List<Touch> touches = [];

    /// <summary>Mouse position in window pixels, origin top-left (the UI converts to its bottom-left frame).</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    public float Scroll { get; private set; }

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    public IReadOnlyList<GamepadState> Gamepads => gamepads;

    /// <summary>Fingers on a touch screen this frame, as the platform reported them; empty on the desktop.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Starts a new frame: the last frame's state becomes the previous state.</summary>
    public void BeginFrame()
    {
        previous.Clear();
        previous.UnionWith(down);
        consumed.Clear();
        Array.Copy(mouse, previousMouse, mouse.Length);
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
        TypedText = string.Empty;
        touches.Clear();
        foreach (var pad in gamepads)
        {
            Array.Copy(pad.Buttons, pad.PreviousButtons, GamepadState.ButtonCount);
        }
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            down.Add(key);
        }
        else
        {
            down.Remove(key);
        }
    }

    public void SetMouseButton(MouseButton button, bool isDown) => mouse[(int)button] = isDown;

    public void SetMouse(Vector2 position, Vector2 delta)
    {
        MousePosition = position;
        MouseDelta += delta;
    }

    public void AddScroll(float amount) => Scroll += amount;

    public void AddTypedText(string text) => TypedText += text;

    public void AddTouch(Touch touch) => touches.Add(touch);

    public GamepadState Gamepad(int index)
    {
        while (gamepads.Count <= index)
        {
            gamepads.Add(new GamepadState { Index = gamepads.Count });
        }
        return gamepads[index];
    }

    public bool GetKey(Key key) => down.Contains(key) && !consumed.Contains(key);

    public bool GetKeyDown(Key key) => down.Contains(key) && !previous.Contains(key) && !consumed.Contains(key);

    public bool GetKeyUp(Key key) => !down.Contains(key) && previous.Contains(key) && !consumed.Contains(key);

    /// <summary>Hides the key from every later reader this frame.</summary>
    public void ConsumeKey(Key key) => consumed.Add(key);

    public bool AnyKey => down.Count > 0 || mouse.Any(b => b);

    public bool AnyKeyDown => down.Any(k => !previous.Contains(k)) || MouseButtonDown(MouseButton.Left) || MouseButtonDown(MouseButton.Right);

    public bool MouseButtonHeld(MouseButton button) => mouse[(int)button];

    public bool MouseButtonDown(MouseButton button) => mouse[(int)button] && !previousMouse[(int)button];

    public bool MouseButtonUp(MouseButton button) => !mouse[(int)button] && previousMouse[(int)button];

    public IEnumerable<Key> KeysDown => down;
}
