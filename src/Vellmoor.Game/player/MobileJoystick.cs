using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>
/// The on-screen movement stick of a touch screen. A finger that comes down on the stick's background is followed
/// until it lifts; its offset from the centre, over the handle's range, is <see cref="Input"/> (at most length 1), and
/// the knob follows it. Other fingers are left alone, so one thumb walks while the other looks around.
/// </summary>
public sealed class MobileJoystick : Component
{
    public RectTransform? Background;
    public RectTransform? Knob;
    public float deadZone;
    public float handleRange = 1f;
    public bool blockVerticalInput;
    public bool blockHorizontalInput;
    public int pointerId = -1;

    /// <summary>Each component −1..1; zero while no finger holds the stick.</summary>
    public Vector2 Input { get; private set; }

    public bool IsHeld => pointerId >= 0;

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        if (Background is not { IsAlive: true } background)
        {
            return;
        }
        var height = App.ScreenHeight;
        var tracked = false;
        foreach (var touch in App.GetSystem<InputSystem>().Touches)
        {
            var screen = new Vector2(touch.Position.X, height - touch.Position.Y);
            if (pointerId < 0 && touch.Phase == TouchPhase.Began && background.ContainsScreenPoint(screen))
            {
                pointerId = touch.FingerId;
            }
            if (touch.FingerId != pointerId)
            {
                continue;
            }
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release();
                return;
            }
            tracked = true;
            Drag(background, screen);
        }
        if (!tracked && pointerId >= 0)
        {
            // The finger is gone without an end (a lost touch): let go.
            Release();
        }
    }

    /// <summary>Moves the stick to the screen point <paramref name="screen"/> (bottom-left origin).</summary>
    public void Drag(RectTransform background, Vector2 screen)
    {
        if (!background.ScreenPointToLocal(screen, out var local))
        {
            return;
        }
        var rect = background.Rect;
        var offset = local - rect.Center;
        var rx = handleRange * rect.Size.X * 0.5f;
        var ry = handleRange * rect.Size.Y * 0.5f;
        var input = new Vector2(rx > 0f ? offset.X / rx : 0f, ry > 0f ? offset.Y / ry : 0f);
        if (blockHorizontalInput)
        {
            input.X = 0f;
        }
        if (blockVerticalInput)
        {
            input.Y = 0f;
        }
        var length = input.Length();
        if (length > 1f)
        {
            input /= length;
        }
        if (Knob is { IsAlive: true } knob)
        {
            knob.AnchoredPosition = new Vector2(rx * input.X, ry * input.Y);
        }
        // The knob shows the push even inside the dead zone; only the reading is cut.
        Input = length < deadZone ? Vector2.Zero : input;
    }

    public void Release()
    {
        pointerId = -1;
        Input = Vector2.Zero;
        if (Knob is { IsAlive: true } knob)
        {
            knob.AnchoredPosition = Vector2.Zero;
        }
    }
}
