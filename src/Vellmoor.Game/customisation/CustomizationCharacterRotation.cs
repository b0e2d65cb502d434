using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Customisation;

/// <summary>
/// Lets the player spin the preview character: a drag (a finger on phones, the left mouse button pressed off the
/// interface elsewhere) turns it, and it coasts to a stop after. Runs on real time, as the screen does.
/// </summary>
public sealed class CustomizationCharacterRotation : Component
{
    public Transform? _characterTransform;
    public float _angularVelocityCoefficient = 25f;
    public float _angularDecelaration = 720f;
    public float _maxAngularVelocity = 900f;
    public EventSystem? eventSystem;

    public float _angularVelocity;
    public bool drag;

    /// <summary>Below this speed, in degrees a second, the preview stands still.</summary>
    public const float RestSpeed = 0.01f;

    protected override void OnDisable()
    {
        drag = false;
        _angularVelocity = 0f;
    }

    protected override void Update()
    {
        var dt = TimeHelper.UnscaledDeltaTime;
        float delta;
        if (PlatformFlags.Current.IsMobilePlatform)
        {
            delta = MobileDrag.DragDelta.X;
            drag = delta != 0f;
        }
        else
        {
            if (InputHelper.MouseButtonDown0 && eventSystem?.IsPointerOverUI() != true)
            {
                drag = true;
            }
            if (InputHelper.MouseButtonUp0)
            {
                drag = false;
            }
            delta = InputHelper.MouseX;
        }
        _angularVelocity = Step(_angularVelocity, drag, delta, dt, _angularVelocityCoefficient, _angularDecelaration, _maxAngularVelocity);
        if (MathF.Abs(_angularVelocity) > RestSpeed && _characterTransform is { SceneObject.IsAlive: true } turned)
        {
            turned.Rotation = Mathx.AngleAxis(_angularVelocity * dt, Vector3.UnitY) * turned.Rotation;
        }
    }

    /// <summary>
    /// The next angular velocity: set by the drag while dragging, otherwise slowed toward 0 without changing sign;
    /// limited to ±<paramref name="max"/> whenever it turns at all.
    /// </summary>
    public static float Step(float velocity, bool dragging, float dragDelta, float dt, float coefficient, float deceleration, float max)
    {
        if (dragging)
        {
            velocity = dragDelta * dt * coefficient;
        }
        else if (MathF.Abs(velocity) > RestSpeed)
        {
            var slower = MathF.Abs(velocity) - deceleration * dt;
            velocity = slower <= 0f ? 0f : MathF.CopySign(slower, velocity);
        }
        return MathF.Abs(velocity) > RestSpeed ? Math.Clamp(velocity, -max, max) : velocity;
    }
}
