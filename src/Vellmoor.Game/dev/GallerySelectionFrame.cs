using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Dev;

/// <summary>
/// An accent frame that glides to the event system's selected control, so keyboard and gamepad players always
/// see where they are; it keeps a control inside a scroll list in view. Hidden while nothing is selected.
/// </summary>
internal sealed class GallerySelectionFrame : Component
{
    private const float Margin = 5f;
    private const float GlideSeconds = 0.09f;

    public EventSystem? Events { get; set; }

    public Image? Frame { get; set; }

    protected override void LateUpdate()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || Frame is null)
        {
            return;
        }
        var target = Events?.Selected;
        var targetRect = target?.GetComponent<RectTransform>();
        if (target is null || targetRect is null || targetRect.Canvas != rect.Canvas)
        {
            Frame.Enabled = false;
            return;
        }
        KeepInView(targetRect);
        var screen = targetRect.ScreenRect;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var size = screen.Size / scale + new Vector2(Margin * 2f);
        var centre = screen.Center;
        if (Frame.Enabled)
        {
            // Glide from where the frame is; a frame that was hidden appears on its target at once.
            var t = Math.Clamp(Time.UnscaledDeltaTime / GlideSeconds, 0f, 1f);
            centre = Vector2.Lerp(rect.Position, centre, t);
            size = Vector2.Lerp(rect.SizeDelta, size, t);
        }
        rect.SizeDelta = size;
        rect.Position = centre;
        Frame.Enabled = true;
    }

    /// <summary>Scrolls the list holding <paramref name="target"/> just far enough to show it whole.</summary>
    private static void KeepInView(RectTransform target)
    {
        var scroll = target.GetComponentInParent<ScrollRect>();
        if (scroll?.Content is not { } content || !target.Transform.IsChildOf(content.Transform))
        {
            return;
        }
        var view = (scroll.Viewport ?? scroll.SceneObject.GetComponent<RectTransform>())!.ScreenRect;
        var item = target.ScreenRect;
        var scale = target.Canvas?.ScaleFactor ?? 1f;
        var shift = 0f;
        if (item.YMax > view.YMax)
        {
            shift = item.YMax - view.YMax + 8f * scale;
        }
        else if (item.Y < view.Y)
        {
            shift = item.Y - view.Y - 8f * scale;
        }
        if (shift != 0f)
        {
            content.AnchoredPosition -= new Vector2(0f, shift / scale);
            scroll.Velocity = Vector2.Zero;
        }
    }
}
