using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The car's on-screen pedals of a touch screen: steer left and right under the left thumb, throttle, brake (reverse at
/// a standstill), handbrake and horn under the right. Each is held while any finger rests on it, so a thumb may slide
/// from one to the next and both hands work at once; a finger that came down elsewhere counts too when it slides on.
/// </summary>
public sealed class CarTouchControls : Component
{
    public RectTransform? steerLeft;
    public RectTransform? steerRight;
    public RectTransform? throttle;
    public RectTransform? brake;
    public RectTransform? handbrake;
    public RectTransform? horn;

    /// <summary>Each −1 (left) .. 1 (right); 0 with both or neither held.</summary>
    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public bool Handbrake { get; private set; }

    public bool Horn { get; private set; }

    protected override void OnDisable() => Release();

    private void Release()
    {
        Steer = Throttle = Brake = 0f;
        Handbrake = Horn = false;
    }

    protected override void Update()
    {
        bool left = false, right = false, gas = false, stop = false, hand = false, honk = false;
        var height = App.ScreenHeight;
        foreach (var touch in App.GetSystem<InputSystem>().Touches)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }
            var screen = new Vector2(touch.Position.X, height - touch.Position.Y);
            left |= Over(steerLeft, screen);
            right |= Over(steerRight, screen);
            gas |= Over(throttle, screen);
            stop |= Over(brake, screen);
            hand |= Over(handbrake, screen);
            honk |= Over(horn, screen);
        }
        Steer = (right ? 1f : 0f) - (left ? 1f : 0f);
        Throttle = gas ? 1f : 0f;
        Brake = stop ? 1f : 0f;
        Handbrake = hand;
        Horn = honk;
    }

    private static bool Over(RectTransform? rect, Vector2 screen) =>
        rect is { IsAlive: true } r && r.SceneObject.ActiveInHierarchy && r.ContainsScreenPoint(screen);
}
