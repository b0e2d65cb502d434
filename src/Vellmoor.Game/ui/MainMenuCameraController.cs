using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.UI;

/// <summary>
/// The menu camera. Start glides it from the menu view into the player's camera over <see cref="moveDuration"/>
/// seconds of game time, reading the target every frame so it lands even on a moving camera; the callback runs when
/// the time is up, in the same frame as the landing.
/// </summary>
public sealed class MainMenuCameraController : Component
{
    /// <summary>Where the move ends: the player's camera (set by the scene, or handed over later).</summary>
    public Transform? playerCameraTransform;

    public float moveDuration = 2f;

    private Camera? _camera;
    private float? animationStartTime;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    public bool IsMoving => animationStartTime is not null;

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>
    /// Starts the move; <paramref name="callback"/> runs when it ends. A second move restarts from where the camera
    /// is; the first callback still runs at its own time.
    /// </summary>
    public void AnimateToPlayerCamera(Action? callback)
    {
        Invoke(() => Finish(callback), Math.Max(0f, moveDuration));
        animationStartTime = TimeHelper.Time;
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        if (moveDuration <= 0f)
        {
            Step();
        }
    }

    private void Finish(Action? action)
    {
        // Land exactly on the target in the frame the hand-over happens.
        Place(1f);
        action?.Invoke();
        animationStartTime = null;
    }

    protected override void LateUpdate()
    {
        if (animationStartTime is not null)
        {
            Step();
        }
    }

    private void Step()
    {
        if (animationStartTime is not { } started)
        {
            return;
        }
        // A zero duration lands at once instead of dividing by zero.
        var t = moveDuration > 0f ? Math.Clamp((TimeHelper.Time - started) / moveDuration, 0f, 1f) : 1f;
        Place(t);
    }

    private void Place(float t)
    {
        if (playerCameraTransform is not { SceneObject.IsAlive: true } target)
        {
            return;
        }
        var position = startPosition + (target.Position - startPosition) * t;
        var rotation = Quaternion.Slerp(startRotation, target.Rotation, t);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
