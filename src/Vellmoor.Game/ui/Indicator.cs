using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.UI;

/// <summary>One pooled screen indicator: its image (box or arrow), a distance read-out and a description.</summary>
public sealed class Indicator : Component
{
    public Image? indicatorImage;
    public Text? distanceText;
    public Text? descriptionText;

    /// <summary>The whole metres shown last; the text is rebuilt only when this changes.</summary>
    public int lastDistanceValue = int.MinValue;

    public bool Active => SceneObject.ActiveSelf;

    public void Activate(bool active) => SceneObject.SetActive(active);

    /// <summary>
    /// Slides the two texts sideways so they stay inside a window <paramref name="screenWidth"/> pixels wide when the
    /// indicator sits at <paramref name="x"/>: an arrow on the left or right edge would otherwise cut its words off.
    /// </summary>
    public void KeepTextsInside(float x, float screenWidth)
    {
        Shift(descriptionText, x, screenWidth);
        Shift(distanceText, x, screenWidth);
    }

    /// <summary>
    /// As <see cref="KeepTextsInside(float, float)"/>, and lifts (or lowers) both texts together so they stay inside a
    /// window <paramref name="screenHeight"/> pixels high: an arrow on the bottom edge would otherwise cut its distance
    /// off below the window, one on the top edge its description above it.
    /// </summary>
    public void KeepTextsInside(float x, float screenWidth, float screenHeight)
    {
        KeepTextsInside(x, screenWidth);
        var distance = Holder(distanceText);
        var description = Holder(descriptionText);
        if (distance is null && description is null)
        {
            return;
        }
        if (float.IsNaN(distanceBaseY))
        {
            distanceBaseY = distance?.AnchoredPosition.Y ?? 0f;
            descriptionBaseY = description?.AnchoredPosition.Y ?? 0f;
        }
        // Where the holders reach on screen without the lift they carry from the last frame (the indicators' canvas is
        // unscaled, so its units are the window's pixels).
        var bottom = float.MaxValue;
        var top = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        Reach(distance, distanceBaseY, corners, ref bottom, ref top);
        Reach(description, descriptionBaseY, corners, ref bottom, ref top);
        var lift = bottom < EdgeMarginPixels ? EdgeMarginPixels - bottom
            : top > screenHeight - EdgeMarginPixels ? screenHeight - EdgeMarginPixels - top
            : 0f;
        if (distance is not null)
        {
            distance.AnchoredPosition = new Vector2(distance.AnchoredPosition.X, distanceBaseY + lift);
        }
        if (description is not null)
        {
            description.AnchoredPosition = new Vector2(description.AnchoredPosition.X, descriptionBaseY + lift);
        }
    }

    /// <summary>The authored heights of the two texts' holders, taken at the first vertical fit.</summary>
    private float distanceBaseY = float.NaN;
    private float descriptionBaseY = float.NaN;

    private static void Reach(RectTransform? holder, float baseY, Span<Vector2> corners, ref float bottom, ref float top)
    {
        if (holder is null)
        {
            return;
        }
        holder.GetScreenCorners(corners);
        var carried = holder.AnchoredPosition.Y - baseY;
        foreach (var c in corners)
        {
            bottom = MathF.Min(bottom, c.Y - carried);
            top = MathF.Max(top, c.Y - carried);
        }
    }

    private static RectTransform? Holder(Text? text) =>
        text is { IsAlive: true } ? text.Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;

    private const float EdgeMarginPixels = 8f;

    private static void Shift(Text? text, float x, float screenWidth)
    {
        if (text is not { IsAlive: true } || text.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } holder)
        {
            return;
        }
        var half = MathF.Min(text.Content.Length == 0 ? 0f : text.PreferredWidth, holder.SizeDelta.X) / 2f + EdgeMarginPixels;
        var offset = 0f;
        if (x - half < 0f)
        {
            offset = half - x;
        }
        else if (x + half > screenWidth)
        {
            offset = screenWidth - half - x;
        }
        holder.AnchoredPosition = new Vector2(offset, holder.AnchoredPosition.Y);
    }

    /// <summary>
    /// Shows <paramref name="value"/> metres rounded down, or nothing for a negative value. A negative value clears
    /// the text whatever was cached: "no distance" floors to the same integer a fresh indicator starts with, and
    /// the cache alone would leave the template's text showing.
    /// </summary>
    public void SetDistanceText(float value)
    {
        if (value < 0f || !float.IsFinite(value))
        {
            lastDistanceValue = int.MinValue;
            if (distanceText is { IsAlive: true } empty && empty.Content.Length > 0)
            {
                empty.Content = "";
            }
            return;
        }
        var metres = (int)MathF.Floor(MathF.Min(value, int.MaxValue / 2f));
        if (metres == lastDistanceValue)
        {
            return;
        }
        lastDistanceValue = metres;
        if (distanceText is { IsAlive: true } text)
        {
            text.Content = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }
}
