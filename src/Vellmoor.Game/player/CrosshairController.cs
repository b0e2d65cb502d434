/*
 * Each late update derives one visibility flag from the marker and the main camera, applies it to
 * the image's object, then projects the marker's position to place the image.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Player;

/// <summary>The interface crosshair: shown exactly while the gun's world marker is, at the marker's point on the screen.</summary>
public sealed class CrosshairController : Component
{
    public Transform? gunCrosshairTransform;
    /// <summary>
    /// Hiding deactivates this image's whole object, so this component belongs on an object outside
    /// it.
    /// </summary>
    public Image? uiCrosshairImage;

    protected override void LateUpdate()
    {
        if (uiCrosshairImage is not { IsAlive: true } image)
        {
            return;
        }
        // A destroyed marker counts as none, which hides the image.
        var marker = gunCrosshairTransform is { SceneObject.IsAlive: true } t ? t : null;
        var shown = marker is not null && marker.SceneObject.ActiveInHierarchy && Camera.MainOf(App) is not null;
        if (image.SceneObject.ActiveSelf != shown)
        {
            image.SceneObject.SetActive(shown);
        }
        if (!shown || Camera.MainOf(App) is not { } camera)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(marker!.Position);
        // With zero or negative depth the point is not ahead of the camera, so X and Y are not
        // used.
        if (screen.Z <= 0f)
        {
            image.SceneObject.SetActive(false);
            return;
        }
        image.RectTransform.Position = new System.Numerics.Vector2(screen.X, screen.Y);
    }
}
