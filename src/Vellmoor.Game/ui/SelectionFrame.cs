using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>
/// An accent frame that glides to the selected control of its canvas, so keyboard and gamepad players always see
/// where they are. Hidden while nothing on its canvas is selected, and while the pad is in use, when the pad's own
/// frame (<see cref="NavigationFrame"/>) takes over.
/// </summary>
public sealed class SelectionFrame : Component
{
    private const float Margin = 5f;
    private const float GlideSeconds = 0.09f;

    public EventSystem? events;
    public Image? frame;

    protected override void LateUpdate()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || frame is null)
        {
            return;
        }
        var target = events?.Selected;
        var targetRect = target?.GetComponent<RectTransform>();
        if (target is null || targetRect is null || Player.InputHelper.ControllerInputActive || targetRect.Canvas != rect.Canvas || !target.ActiveInHierarchy)
        {
            frame.Enabled = false;
            return;
        }
        var screen = targetRect.ScreenRect;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var size = screen.Size / scale + new Vector2(Margin * 2f);
        var centre = screen.Center;
        if (frame.Enabled)
        {
            var t = Math.Clamp(Time.UnscaledDeltaTime / GlideSeconds, 0f, 1f);
            centre = Vector2.Lerp(rect.Position, centre, t);
            size = Vector2.Lerp(rect.SizeDelta, size, t);
        }
        rect.SizeDelta = size;
        rect.Position = centre;
        frame.Enabled = true;
    }
}
