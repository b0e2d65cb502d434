using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Boot;

namespace Vellmoor.Game.Missions;

/// <summary>The sign over the mission giver: it turns to the main camera every frame, and its star spins on game time.</summary>
public sealed class QuestGiverCanvas : Component
{
    public RectTransform? starTransform;

    /// <summary>Degrees a second about the star's own forward axis.</summary>
    public float rotationSpeed = 90f;

    protected override void LateUpdate()
    {
        if (GameController.Instance?.mainCameraTransform is { SceneObject.IsAlive: true } camera)
        {
            Transform.LookAt(camera.Position);
        }
        if (starTransform is { IsAlive: true } star)
        {
            star.LocalRotation = (star.LocalRotation + rotationSpeed * Time.DeltaTime) % 360f;
        }
    }
}
