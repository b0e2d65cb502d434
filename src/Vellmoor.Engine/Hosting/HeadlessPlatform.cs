using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;

namespace Vellmoor.Engine.Hosting;

/// <summary>
/// The machine of the headless host: no window and no drawing; input comes from what the test (or an input
/// script) sets, applied at the top of each frame like real device polling. Held keys and mouse buttons stay down
/// until released; gamepads, touches and anything else are changed through <see cref="Queue"/> or <see cref="Poll"/>.
/// Main thread only.
/// </summary>
public sealed class HeadlessPlatform(int width = 1280, int height = 720) : IPlatform, IWindowSizeControl
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> releaseAfterFrame = [];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly List<Action<Application>> pending = [];
    private Vector2 mousePosition;
    private Vector2 pendingMouseDelta;
    private float pendingScroll;

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    public bool CloseRequested { get; set; }

    /// <summary>Takes the new size at the top of the next frame, as a window system would a frame or so later.</summary>
    public void RequestWindowSize(int width, int height) => Queue(_ =>
    {
        ScreenWidth = width;
        ScreenHeight = height;
    });

    public bool HasFocus { get; set; } = true;

    /// <summary>Frames drawn (nothing is drawn, but the render step ran).</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Optional extra input source polled every frame, after the held keys and buttons (an input script).</summary>
    public Action<Application>? Poll { get; set; }

    /// <summary>A one-off change to the devices (a pad's stick, a touch), applied at the top of the next frame.</summary>
    public void Queue(Action<Application> change) => pending.Add(change);

    public void KeyDown(Key key) => held.Add(key);

    public void KeyUp(Key key) => held.Remove(key);

    /// <summary>Down for exactly the next frame.</summary>
    public void Tap(Key key)
    {
        held.Add(key);
        releaseAfterFrame.Add(key);
    }

    public void MouseButton(MouseButton button, bool down) => mouseHeld[(int)button] = down;

    public void MoveMouse(Vector2 position)
    {
        pendingMouseDelta += position - mousePosition;
        mousePosition = position;
    }

    public void Scroll(float amount) => pendingScroll += amount;

    public void BeginFrame(Application app)
    {
        var input = app.Input;
        foreach (var key in input.KeysDown.ToArray())
        {
            if (!held.Contains(key))
            {
                input.SetKey(key, false);
            }
        }
        foreach (var key in held)
        {
            input.SetKey(key, true);
        }
        foreach (var key in releaseAfterFrame)
        {
            held.Remove(key);
        }
        releaseAfterFrame.Clear();
        for (var i = 0; i < mouseHeld.Length; i++)
        {
            input.SetMouseButton((MouseButton)i, mouseHeld[i]);
        }
        input.SetMouse(mousePosition, pendingMouseDelta);
        pendingMouseDelta = Vector2.Zero;
        if (pendingScroll != 0f)
        {
            input.AddScroll(pendingScroll);
            pendingScroll = 0f;
        }
        foreach (var change in pending)
        {
            change(app);
        }
        pending.Clear();
        Poll?.Invoke(app);
    }

    public void Render(Application app) => RenderedFrames++;

    public void Dispose()
    {
    }
}
