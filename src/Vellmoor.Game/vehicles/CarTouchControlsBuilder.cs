using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// Builds the car's on-screen pedals onto the touch controls' canvas (1920 × 1080 reference): steering left and right
/// to the right of the HUD's bottom-left column, throttle and brake above the enter/leave button on the right, the
/// handbrake above the brake and the horn beside it. The touch controls show and hide them with the car's set.
/// </summary>
public static class CarTouchControlsBuilder
{
    public const string SteerLeftText = "左";
    public const string SteerRightText = "右";
    public const string ThrottleText = "油门";
    public const string BrakeText = "刹车";
    public const string HandbrakeText = "手刹";
    public const string HornText = "喇叭";

    private static readonly Color Face = new(0.1f, 0.11f, 0.15f, 0.6f);
    private static readonly Color ThrottleFace = new(0.12f, 0.42f, 0.2f, 0.65f);
    private static readonly Color BrakeFace = new(0.5f, 0.12f, 0.1f, 0.65f);
    private static readonly Color Label = new(0.97f, 0.97f, 0.98f);

    /// <summary>Adds the pedals under <paramref name="canvas"/>, hidden, and returns their reader and objects.</summary>
    public static (CarTouchControls Controls, List<SceneObject> Buttons) Build(Transform canvas)
    {
        var controls = canvas.SceneObject.AddComponent<CarTouchControls>();
        var buttons = new List<SceneObject>();
        RectTransform Pad(string name, string text, Vector2 position, Vector2 size, Vector2 anchor, Color face, float fontSize)
        {
            var image = UiFactory.CreateImage(name, canvas, face, position, size, MathF.Min(size.X, size.Y) * 0.22f);
            var rect = image.RectTransform;
            rect.AnchorMin = rect.AnchorMax = anchor;
            UiFactory.CreateText("Label", image.Transform, text, fontSize, Label);
            image.SceneObject.SetActive(false);
            buttons.Add(image.SceneObject);
            return rect;
        }
        var bottomLeft = Vector2.Zero;
        var bottomRight = Vector2.UnitX;
        controls.steerLeft = Pad("SteerLeft", SteerLeftText, new Vector2(560f, 300f), new Vector2(230f, 230f), bottomLeft, Face, 44f);
        controls.steerRight = Pad("SteerRight", SteerRightText, new Vector2(820f, 300f), new Vector2(230f, 230f), bottomLeft, Face, 44f);
        controls.throttle = Pad("Throttle", ThrottleText, new Vector2(-170f, 480f), new Vector2(220f, 300f), bottomRight, ThrottleFace, 40f);
        controls.brake = Pad("Brake", BrakeText, new Vector2(-420f, 420f), new Vector2(220f, 220f), bottomRight, BrakeFace, 40f);
        controls.handbrake = Pad("Handbrake", HandbrakeText, new Vector2(-420f, 640f), new Vector2(170f, 130f), bottomRight, Face, 34f);
        controls.horn = Pad("Horn", HornText, new Vector2(-650f, 380f), new Vector2(170f, 130f), bottomRight, Face, 34f);
        return (controls, buttons);
    }
}
