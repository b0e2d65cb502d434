using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>
/// Turns finger drags on a touch screen into camera look deltas. Touches that began over the interface (a button, the
/// joystick) do not turn the camera, unless a <see cref="HoldDragButton"/> injected its finger. Refreshed once per
/// frame; main thread only; <see cref="Init"/> resets it.
/// </summary>
public static class MobileDrag
{
    /// <summary>Look units per pixel of finger movement.</summary>
    public const float dragScale = 0.05f;

    private static Application? lastApp;
    private static long lastFrame = -1;

    /// <summary>This frame's look delta, x right and y up, blended half and half with the previous frame's.</summary>
    public static Vector2 DragDelta { get; private set; }

    /// <summary>The finger a held button lets turn the camera, if any.</summary>
    public static int? injectedFingerId { get; private set; }

    public static void Init()
    {
        DragDelta = Vector2.Zero;
        injectedFingerId = null;
        lastApp = null;
        lastFrame = -1;
    }

    public static void InjectFinger(PointerEventData pointer) => injectedFingerId = pointer.PointerId;

    public static void RemoveInjectedFinger() => injectedFingerId = null;

    /// <summary>Reads the touches of <paramref name="app"/>; a second call in the same frame changes nothing.</summary>
    public static void Refresh(Application app)
    {
        if (ReferenceEquals(app, lastApp) && app.Time.FrameCount == lastFrame)
        {
            return;
        }
        lastApp = app;
        lastFrame = app.Time.FrameCount;
        Refresh(app.GetSystem<InputSystem>().Touches);
    }

    /// <summary>Blends in the largest delta among <paramref name="touches"/> that may turn the camera.</summary>
    public static void Refresh(IReadOnlyList<Touch> touches)
    {
        var largest = Vector2.Zero;
        foreach (var touch in touches)
        {
            if (touch.StartedOverUi && touch.FingerId != injectedFingerId)
            {
                continue;
            }
            // Window pixels run down the screen; looking up is positive.
            var delta = new Vector2(touch.DeltaPosition.X, -touch.DeltaPosition.Y) * dragScale;
            if (delta.LengthSquared() > largest.LengthSquared())
            {
                largest = delta;
            }
        }
        DragDelta = 0.5f * largest + 0.5f * DragDelta;
    }
}
